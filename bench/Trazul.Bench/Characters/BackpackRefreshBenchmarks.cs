using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Bench.World;
using Trazul.Engine;

namespace Trazul.Bench.Characters;

/// <summary>
/// One refresh of the player's backpack (60 cells) on the full island (loaded from a save of every tile, 3 000 frames
/// in). The reference moves the rope count between two values above the cells' reach before each refresh, so every
/// cell is looked at, as every refresh did, and none shows or hides; the other case refreshes with the counts as
/// they were, which is what most of the backpack's 7.5 refreshes a second find.
/// </summary>
[MemoryDiagnoser]
public class BackpackRefreshBenchmarks
{
    const int ROPE_ABOVE_CELLS = 40;

    FullIsland _island = null!;
    StackBackpack _pack = null!;
    int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _island = FullIsland.Start(3000);
        _pack = EngineObject.FindObjectOfType<StackBackpack>() ?? throw new InvalidOperationException("no backpack on the island");
        ResourceManager._resources[GlobalDefines.EResourceType.ROPE] = ROPE_ABOVE_CELLS;
        _pack.UpdateStack();
    }

    [GlobalCleanup]
    public void Cleanup() => _island.Dispose();

    [Benchmark(Baseline = true)]
    public void CountChanged()
    {
        _flip ^= 1;
        ResourceManager._resources[GlobalDefines.EResourceType.ROPE] = ROPE_ABOVE_CELLS + _flip;
        _pack.UpdateStack();
    }

    [Benchmark]
    public void CountsAsBefore()
    {
        ResourceManager._resources[GlobalDefines.EResourceType.ROPE] = ROPE_ABOVE_CELLS + _flip;
        _pack.UpdateStack();
    }
}
