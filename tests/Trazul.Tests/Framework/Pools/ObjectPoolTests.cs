/*
 * Tests two fixed-size object pools, one that is handed plain items and one whose items carry
 * their own list node. The tests number items in creation order and read those numbers back to
 * check which item is handed out, freed or released next. Free items queue up: a freed item goes
 * behind those already waiting.
 */
using KelvoEngine;

namespace Trazul.Tests.Framework.Pools;

public class ObjectPoolTests
{
    sealed class Item { public int Id; public override string ToString() => "#" + Id; }

    sealed class FFItem : IObjectPoolFFItem<FFItem>
    {
        public int Id;
        LinkedListNode<FFItem?>? _node;
        public LinkedListNode<FFItem?> _pObjectPoolListNode => _node ??= new(this);
    }

    /// <summary>
    /// Ids count up from 0 for each pool. Every item made goes into made, and items the pool lets
    /// go of are added to released when a list is given.
    /// </summary>
    static ObjectPool<Item> Make(int size, List<Item> made, List<Item?>? released = null)
    {
        int next = 0;
        return new ObjectPool<Item>(size, () => { var i = new Item { Id = next++ }; made.Add(i); return i; }, i => released?.Add(i));
    }

    [Fact]
    public void Items_come_out_in_creation_order_and_the_longest_free_goes_next()
    {
        var made = new List<Item>();
        var pool = Make(2, made);
        var a = pool.Allocate(); var b = pool.Allocate();
        Assert.Same(made[0], a); Assert.Same(made[1], b);
        Assert.Null(pool.Allocate());
        pool.Free(a);
        // The second Free must change nothing; a duplicate entry would make FreeCount 2.
        pool.Free(a);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(a, pool.Allocate());
        pool.Free(new Item());
        Assert.Equal(2, pool.ActiveCount);
    }

    [Fact]
    public void FreeOldest_FreeSome_and_iteration_that_frees()
    {
        var made = new List<Item>();
        var pool = Make(4, made);
        for (int i = 0; i < 3; i++) pool.Allocate();
        // Asking for more than the three active items just frees them all. Item 3 was never handed
        // out, so it leads the free queue, followed by 0, 1 and 2.
        pool.FreeOldest(5);
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(new[] { 3, 0, 1, 2 }, FreeOrder(pool));

        var fresh = Make(4, new List<Item>());
        for (int i = 0; i < 4; i++) fresh.Allocate();
        fresh.FreeSome(i => i!.Id % 2 == 0);
        Assert.Equal(new[] { 1, 3 }, fresh.ActiveObjects.Select(i => i!.Id).ToArray());
        int seen = 0;
        // Freeing the current item inside the loop must neither throw nor skip the next one.
        foreach (var i in fresh.ActiveObjects) { fresh.Free(i); seen++; }
        Assert.Equal(2, seen);
    }

    /// <summary>
    /// Drains the pool to learn its order, so every item is active afterwards.
    /// </summary>
    static int[] FreeOrder(ObjectPool<Item> pool)
    {
        var order = new List<int>();
        Item? i;
        while ((i = pool.Allocate()) is not null) order.Add(i.Id);
        return order.ToArray();
    }

    [Fact]
    public void Resizing_makes_new_items_at_the_end_and_releases_free_then_newest_active()
    {
        var made = new List<Item>();
        var pool = Make(4, made);
        pool.Size = 6;
        Assert.Equal(6, made.Count);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, FreeOrder(pool));

        var released = new List<Item?>();
        var small = Make(5, made = new List<Item>(), released);
        for (int i = 0; i < 3; i++) small.Allocate();
        // Items 0 to 2 are active, 3 and 4 free. Four must go: the free ones from the end (4, 3),
        // then the newest active (2, 1), leaving 0.
        small.Size = 1;
        Assert.Equal(new[] { 4, 3, 2, 1 }, released.Select(i => i!.Id).ToArray());
        Assert.Equal(0, small.ActiveList.First!.Value!.Id);
        Assert.Equal(1, small.Size);
    }

    [Fact]
    public void The_FF_pool_frees_through_the_items_own_node_and_ignores_a_free_item()
    {
        int next = 0;
        var pool = new ObjectPoolFF<FFItem>(3, () => new FFItem { Id = next++ }, null);
        var a = pool.Allocate()!; var b = pool.Allocate()!;
        pool.Free(a);
        pool.Free(a);
        Assert.Equal(2, pool.FreeCount);
        Assert.Equal(1, pool.ActiveCount);
        Assert.Same(b, pool.ActiveList.First!.Value);
        // The free queue is now 2, then the returned 0, so the unused item comes out before a.
        Assert.Equal(2, pool.Allocate()!.Id);
        Assert.Same(a, pool.Allocate());
    }
}
