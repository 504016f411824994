/*
 * Checks the player's three carried stacks against the resource and ammunition stores. Both tests
 * change a store through its manager, or let a tile take payment from it, and then count what is
 * attached to the player with Settled. The first goes through a chain of changes in which every
 * step builds on the amounts left by the one before; the second lets the player pay for a tile.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;
using Trazul.Tests.World.Production;

namespace Trazul.Tests.Characters;

/// <summary>The carried stacks show the stores: one side item per started stack of 5, one pack per started 8 bullets.</summary>
public class CarriedPictureTests
{
    /// <summary>
    /// Counts only items that are alive, active and parented to the stack's own point, so an entry
    /// that is still in the list but hangs elsewhere is left out.
    /// </summary>
    static int Settled(Player player, Player.CarryItemPlacement placement)
    {
        var (list, point) = placement switch
        {
            Player.CarryItemPlacement.Left => (player._carryLeftItems, player._carryLeftPoint),
            Player.CarryItemPlacement.Right => (player._carryRightItems, player._carryRightPoint),
            _ => (player._carryItems, player._carryPoint),
        };
        int n = 0;
        foreach (var item in list) if (item != null && item.activeSelf && item.transform.parent == point) n++;
        return n;
    }

    [Fact]
    public void Every_change_of_the_stores_brings_the_stacks_in_line()
    {
        // Partly filled stacks count as whole ones: 12 dynamite make 3 items on the left, and the
        // 7 left after taking 5 make 2. In the centre, 17 bullets make 3 packs, and the 8 left
        // after deducting 9 make exactly 1.
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        (Action change, int right, int left, int centre)[] steps =
        [
            (() => _ = ResourceManager.AddResource(GlobalDefines.EResourceType.DYNAMITE, 12, Vector3.Zero, false), 0, 3, 0),
            (() => ResourceManager.TryGetResource(GlobalDefines.EResourceType.DYNAMITE, 5), 0, 2, 0),
            (() => _ = ResourceManager.AddResource(GlobalDefines.EResourceType.SCRAP, 1, Vector3.Zero, false), 1, 2, 0),
            (() => CurrencyManager.AddAmmo(17), 1, 2, 3),
            (() => CurrencyManager.DeductAmmo(9), 1, 2, 1),
            (() => ResourceManager.TryGetResource(GlobalDefines.EResourceType.DYNAMITE, 7), 1, 0, 1),
        ];
        foreach (var (change, right, left, centre) in steps)
        {
            change();
            // Checked before the host steps, so the stacks have to match within the call that
            // changed the store, without waiting for a frame.
            Assert.Equal((right, left, centre), (Settled(player, Player.CarryItemPlacement.Right), Settled(player, Player.CarryItemPlacement.Left), Settled(player, Player.CarryItemPlacement.Center)));
            host.Step();
        }
    }

    [Fact]
    public void A_tile_paid_in_scrap_takes_the_paid_items_off_the_right_stack()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var tile = IslandPlay.Tile(IslandPlay.ASSEMBLER);
        // The price is replaced so that only scrap is asked: 15 of the 30 carried, which should
        // shrink the stack from 6 items to 3.
        tile.OverrideResourcesForFtue(new[] { new Tile.ResourceRequirement(GlobalDefines.EResourceType.SCRAP, 15) });
        tile.TryUnlockOrRefreshUI(false);
        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.SCRAP, 30, Vector3.Zero, false);
        Assert.Equal(6, Settled(player, Player.CarryItemPlacement.Right));

        IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
        Assert.True(host.StepUntil(() => tile._pIsUnlocked, 900), "the assembler was not paid");
        host.StepSeconds(0.5f);

        Assert.Equal(15, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.Equal(3, Settled(player, Player.CarryItemPlacement.Right));
        // Settled skips entries that are no longer on the stack, so the list's own length is
        // compared too: paid items must leave the list and not just the player's back.
        Assert.Equal(3, player._carryRightItems.Count);
    }
}
