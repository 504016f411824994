using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Tests.Play;

/// <summary>
/// When the player buys the cell its forward ray finds. The cell's box lies wide in front of the player, so the ray
/// finds it at every yaw used here, while the cell's own position (which the facing is measured from) is put where
/// a chosen facing value comes out; the facing rule is then seen apart from the ray.
/// </summary>
public class TileFacingTests
{
    /// <summary>A cell whose cost panel is shown or hidden by the test.</summary>
    sealed class FacedTile : Tile
    {
        public bool PanelShowing = true;
        public override bool GetLockedVisible() => PanelShowing;
    }

    sealed class Rig
    {
        public Player Player = null!;
        public FacedTile Tile = null!;
    }

    // The player stands at the origin; the cell's position is 10 away along direction u from the player, where
    // u . north = -(1 - facing at yaw 0), so at yaw 0 the facing is the given value.
    static Rig Build(float facingAtNorth, Vector3? exactCellPosition = null)
    {
        var rig = new Rig();
        var playerGo = new GameObject("Player") { tag = GlobalDefines.TAG_PLAYER };
        rig.Player = playerGo.AddComponent<Player>();

        float c = 1f - facingAtNorth;
        var awayFromCell = new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - c * c)), 0f, c);
        var cellPosition = exactCellPosition ?? -10f * awayFromCell;
        var tileGo = new GameObject("Faced cell") { layer = 6 };
        tileGo.transform.position = cellPosition;
        var box = tileGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(40f, 3f, 2f);
        box.center = new Vector3(0f, 0f, 2.5f) - cellPosition;   // world z 1.5 .. 3.5 in front of the player
        rig.Tile = tileGo.AddComponent<FacedTile>();
        rig.Tile._runtimeResourceRequirements = new[] { new Tile.ResourceRequirement(GlobalDefines.EResourceType.COIN, 10) };

        Assert.True(rig.Player.TryStartBehaviour(BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD));
        return rig;
    }

    static void Turn(Player player, float yaw) => player.transform.rotation = Quaternions.Euler(0f, yaw, 0f);

    [Theory]
    [InlineData(1.9f, true)]      // squarely facing the cell
    [InlineData(0.75f, true)]
    [InlineData(0.65f, false)]    // the ray finds the cell but the player looks past it
    [InlineData(0.2f, false)]
    public void Buying_starts_only_while_the_facing_value_is_above_seven_tenths(float facing, bool buys)
    {
        using var host = new HeadlessFixture();
        var rig = Build(facing);
        Assert.Equal(facing, Player.FacingValue(rig.Player.transform.forward, rig.Player._pPosition, rig.Tile.transform.position), 3);
        host.Step(2);
        Assert.Equal(buys, rig.Tile._pIsPurchasing);
        Assert.Equal(buys ? rig.Tile : null, rig.Player._pPurchasingTile);
    }

    [Fact]
    public void A_facing_value_of_exactly_seven_tenths_does_not_buy()
    {
        // Walk the cell's position along a circle until the facing comes out as 0.7 to the last bit.
        Vector3? exact = null;
        for (int i = -2000; i <= 2000 && exact == null; i++)
        {
            float c = 0.3f + i * 1e-7f;
            var away = new Vector3(MathF.Sqrt(1f - c * c), 0f, c);
            if (Player.FacingValue(Vector3.UnitZ, Vector3.Zero, -10f * away) == 0.7f) exact = -10f * away;
        }
        Assert.NotNull(exact);

        using var host = new HeadlessFixture();
        var rig = Build(0.7f, exact);
        host.Step(2);
        Assert.False(rig.Tile._pIsPurchasing);
    }

    [Fact]
    public void A_cell_whose_cost_panel_is_hidden_is_not_bought_even_when_faced()
    {
        using var host = new HeadlessFixture();
        var rig = Build(1.9f);
        rig.Tile.PanelShowing = false;
        host.Step(3);
        Assert.False(rig.Tile._pIsPurchasing);
        rig.Tile.PanelShowing = true;
        host.Step();
        Assert.True(rig.Tile._pIsPurchasing);
    }

    // At yaw -20 the facing is about 1.1 (buying); at +20 about 0.43 (the ray still finds the cell); at 180 the
    // ray finds nothing.
    [Theory]
    [InlineData(20f)]
    [InlineData(180f)]
    public void Turning_away_stops_the_purchase_in_the_same_frame(float turnTo)
    {
        using var host = new HeadlessFixture();
        var rig = Build(0.75f);
        Turn(rig.Player, -20f);
        host.Step(2);
        Assert.True(rig.Tile._pIsPurchasing);

        Turn(rig.Player, turnTo);
        host.Step();
        Assert.False(rig.Tile._pIsPurchasing);
        Assert.Null(rig.Player._pPurchasingTile);
        Assert.False(rig.Player._pHasStartedPurchasing);
    }

    [Fact]
    public void An_unlocked_or_disabled_cell_is_never_bought()
    {
        using var host = new HeadlessFixture();
        var rig = Build(1.9f);
        rig.Tile._isPurchasingDisabled = true;
        host.Step(2);
        Assert.False(rig.Tile._pIsPurchasing);
        rig.Tile._isPurchasingDisabled = false;
        rig.Tile._isUnlocked = true;
        host.Step(2);
        Assert.False(rig.Tile._pIsPurchasing);
    }
}
