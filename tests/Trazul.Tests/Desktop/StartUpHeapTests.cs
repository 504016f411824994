/*
 * Checks that StartUpHeap holds off garbage collection while allocations stay within a byte
 * budget, and that releasing it restores the earlier latency mode. The evidence is
 * GCSettings.LatencyMode and GC.CollectionCount, which belong to the whole process, so a hold left
 * in force would carry over into later tests.
 */
using System.Runtime;
using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class StartUpHeapTests
{
    static long Allocate(int megabytes)
    {
        // Kept reachable until the end, as a start's objects are.
        var kept = new List<byte[]>();
        // Sixteen blocks of 64 KB make one megabyte, so 24 megabytes is 384 blocks, each below the
        // large object threshold.
        for (int i = 0; i < megabytes * 16; i++) kept.Add(new byte[64 * 1024]);
        return kept.Count;
    }

    [Fact]
    public void A_start_within_the_budget_runs_without_a_collection_and_gets_the_collector_back_when_released()
    {
        var before = GCSettings.LatencyMode;
        var heap = StartUpHeap.Hold(64L * 1024 * 1024);
        Assert.True(heap.Holding);
        // Counted after the hold begins, since entering it may itself collect.
        int collections = GC.CollectionCount(0);
        Allocate(24);
        Assert.Equal(collections, GC.CollectionCount(0));
        heap.Release();
        Assert.False(heap.Holding);
        Assert.Equal(before, GCSettings.LatencyMode);
        heap.Release(); // the run's end releases again: nothing happens
        Assert.Equal(before, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_start_past_the_budget_gets_its_collections_back_and_the_release_does_not_throw()
    {
        var before = GCSettings.LatencyMode;
        using var heap = StartUpHeap.Hold(4L * 1024 * 1024);
        int collections = GC.CollectionCount(0);
        // Eight times the budget, so the hold is lost during the loop, before Release is called.
        Allocate(32);
        Assert.False(heap.Holding);
        Assert.True(GC.CollectionCount(0) > collections);
        heap.Release();
        Assert.Equal(before, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_hold_asked_for_inside_another_is_none_and_its_release_leaves_the_first_in_force()
    {
        using var outer = StartUpHeap.Hold(64L * 1024 * 1024);
        Assert.True(outer.Holding);
        var inner = StartUpHeap.Hold(64L * 1024 * 1024);
        Assert.False(inner.Holding);
        inner.Release();
        Assert.True(outer.Holding);
        outer.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
