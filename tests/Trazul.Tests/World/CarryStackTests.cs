/*
 * Checks how a player's left, right and centre carry stacks track their height, their items and
 * the animator's "IsCarrying" flag. MakePlayer wires a player with its carry points and Box makes
 * items of known height; the tests then add and remove items and read the player's fields. Side
 * stacks move by a fixed 0.25 per item, while the centre stack moves by an amount that depends on
 * the item. Several tests destroy or detach items behind the player's back to see how leftover
 * list entries are treated.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;

namespace Trazul.Tests.World;

public class CarryStackTests
{
    static Player MakePlayer()
    {
        var go = new GameObject("Player");
        // Inactive while the fields are filled, so the components wake with the animator and carry
        // points already assigned.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidRig.CreateDefaultController();
        var player = go.AddComponent<Player>();
        player._animator = animator;
        player._carryPoint = go.transform;
        player._carryLeftPoint = new GameObject("Left").transform;
        player._carryLeftPoint.SetParent(go.transform, false);
        player._carryRightPoint = new GameObject("Right").transform;
        player._carryRightPoint.SetParent(go.transform, false);
        go.SetActive(true);
        return player;
    }

    /// <summary>
    /// Scales a cube so that its rendered height equals the argument, and hands its renderer to
    /// ProducedItem as the active one to measure.
    /// </summary>
    static GameObject Box(float height)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.localScale = new Vector3(1f, height, 1f);
        var produced = go.AddComponent<ProducedItem>();
        produced._activeMeshRend = go.GetComponent<MeshRenderer>();
        return go;
    }

    [Theory]
    [InlineData(Player.CarryItemPlacement.Left)]
    [InlineData(Player.CarryItemPlacement.Right)]
    public void Side_stacks_rise_a_quarter_per_item_after_the_first_and_fall_back_on_removal(Player.CarryItemPlacement side)
    {
        using var host = new HeadlessFixture();
        var player = MakePlayer();
        var items = new[] { new GameObject("a"), new GameObject("b"), new GameObject("c") };
        foreach (var item in items) player.AddCarryItem(item, side);
        float Height() => side == Player.CarryItemPlacement.Left ? player._stackLeftHeight : player._stackRightHeight;

        // The first item lies at the base and adds nothing, so three items give 2 × 0.25 = 0.5.
        Assert.Equal(0.5f, Height(), 5);
        Assert.True(player._animator!.GetBool("IsCarrying"));

        player.RemoveCarryItem(items[2], side);
        Assert.Equal(0.25f, Height(), 5);
        // Removing an object that was never carried must not lower the stack.
        player.RemoveCarryItem(new GameObject("stranger"), side);
        Assert.Equal(0.25f, Height(), 5);
        player.RemoveCarryItem(items[1], side);
        player.RemoveCarryItem(items[0], side);
        // The height reaches 0 with one item left, and removing that last item must not take it to
        // -0.25.
        Assert.Equal(0f, Height(), 5);
        Assert.False(player._animator.GetBool("IsCarrying"));
    }

    [Fact]
    public void Centre_stack_steps_by_each_items_half_height_and_never_goes_below_zero()
    {
        using var host = new HeadlessFixture();
        var player = MakePlayer();
        // Half heights are 0.25 for the low box and 1 for the tall one; the object without a mesh
        // moves the stack by 1.
        var low = Box(0.5f);
        var tall = Box(2f);
        var bare = new GameObject("no mesh");

        player.AddCarryItem(low, Player.CarryItemPlacement.Center);
        Assert.Equal(0f, player._stackHeight, 5);
        player.AddCarryItem(tall, Player.CarryItemPlacement.Center);
        // The first box left the height at 0, and the second raises it by its own half height, 1.
        Assert.Equal(1f, player._stackHeight, 4);
        player.AddCarryItem(bare, Player.CarryItemPlacement.Center);
        Assert.Equal(2f, player._stackHeight, 4);
        Assert.Equal(3, player._pProducedItemsCarried);

        // Taking the top item lowers the stack by that item only; the rest of the picture stays.
        player.RemoveCarryItem(bare, Player.CarryItemPlacement.Center);
        Assert.Equal(1f, player._stackHeight, 4);
        // A step larger than what is left floors at 0.
        player.RemoveCarryItem(low, Player.CarryItemPlacement.Center);
        // The low box added nothing when it went in first, yet its removal takes off its half
        // height: 1 - 0.25 = 0.75. Taking off the tall box's 1 would then give -0.25, hence the
        // floor.
        Assert.Equal(0.75f, player._stackHeight, 4);
        player.RemoveCarryItem(tall, Player.CarryItemPlacement.Center);
        Assert.Equal(0f, player._stackHeight, 4);
    }

    [Fact]
    public void Last_side_item_skips_items_already_sent_off_and_destroyed_entries()
    {
        using var host = new HeadlessFixture();
        var player = MakePlayer();
        var first = new GameObject("first");
        var second = new GameObject("second");
        var third = new GameObject("third");
        foreach (var item in new[] { first, second, third })
        {
            player.AddCarryItem(item, Player.CarryItemPlacement.Right);
            // The lookup goes by parent as well as by list, so items must hang under the carry
            // point to count as still held.
            item.transform.SetParent(player._carryRightPoint, false);
        }
        Assert.Same(third, player._pLastCarryRightItem);

        third.transform.SetParent(null, true);   // in flight to a belt
        EngineObject.DestroyImmediate(second);
        // The search runs from the newest entry back: the third is no longer under the carry point
        // and the second is destroyed, which leaves the first.
        Assert.Same(first, player._pLastCarryRightItem);
        Assert.Null(player._pLastCarryLeftItem);
    }

    [Fact]
    public void Emptying_one_stack_with_only_destroyed_entries_left_clears_the_carrying_flag()
    {
        using var host = new HeadlessFixture();
        var player = MakePlayer();
        var kept = new GameObject("kept");
        var gone = new GameObject("gone");
        player.AddCarryItem(gone, Player.CarryItemPlacement.Left);
        player.AddCarryItem(kept, Player.CarryItemPlacement.Left);
        EngineObject.DestroyImmediate(gone);

        player.RemoveCarryItem(kept, Player.CarryItemPlacement.Left);
        Assert.False(player._animator!.GetBool("IsCarrying"));
        // The destroyed entry stays in the list, so the flag cannot depend on the list's count
        // alone; it has to ignore dead entries.
        Assert.Single(player._carryLeftItems);
    }

    [Fact]
    public void Increasing_a_resource_stack_touches_only_the_side_stacks()
    {
        using var host = new HeadlessFixture();
        var player = MakePlayer();
        player.IncResourceStackHeight(Player.CarryItemPlacement.Left);
        player.IncResourceStackHeight(Player.CarryItemPlacement.Right);
        player.IncResourceStackHeight(Player.CarryItemPlacement.Right);
        player.IncResourceStackHeight(Player.CarryItemPlacement.Center);
        // Unlike AddCarryItem, the first call already raises the stack: one call gives 0.25 and
        // two give 0.5. Center is accepted but changes nothing.
        Assert.Equal((0.25f, 0.5f, 0f), (player._stackLeftHeight, player._stackRightHeight, player._stackHeight));
    }
    [Theory]
    [InlineData(Player.CarryItemPlacement.Left)]
    [InlineData(Player.CarryItemPlacement.Right)]
    [InlineData(Player.CarryItemPlacement.Center)]
    public void An_item_added_twice_is_listed_once_and_raises_its_stack_once(Player.CarryItemPlacement placement)
    {
        using var host = new HeadlessFixture();
        var player = MakePlayer();
        // Two boxes are needed because the first adds no height; the second brings each kind of
        // stack to 0.25, so a repeated add would show.
        var first = Box(0.5f);
        var second = Box(0.5f);
        player.AddCarryItem(first, placement);
        player.AddCarryItem(second, placement);
        float height = Height(player, placement);
        player.AddCarryItem(second, placement);
        var list = placement switch
        {
            Player.CarryItemPlacement.Left => player._carryLeftItems,
            Player.CarryItemPlacement.Right => player._carryRightItems,
            _ => player._carryItems,
        };
        Assert.Equal(2, list.Count);
        Assert.Equal(height, Height(player, placement));
    }

    /// <summary>
    /// Any placement other than Left or Right reads the centre stack.
    /// </summary>
    static float Height(Player p, Player.CarryItemPlacement placement) => placement switch
    {
        Player.CarryItemPlacement.Left => p._stackLeftHeight,
        Player.CarryItemPlacement.Right => p._stackRightHeight,
        _ => p._stackHeight,
    };
}
