using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Bench.World;
using Trazul.Engine;

namespace Trazul.Bench.Characters;

/// <summary>
/// The count of unlocked displays a customer's spawn asks for on the full island (loaded from a save of every tile,
/// 3 000 frames in). The reference looks at every tile's components, as the count did; the other case asks the guest
/// manager, which keeps the display each tile carries. Both give the same count.
/// </summary>
[MemoryDiagnoser]
public class DisplayCountBenchmarks
{
    FullIsland _island = null!;
    GuestManager _guests = null!;

    [GlobalSetup]
    public void Setup()
    {
        _island = FullIsland.Start(3000);
        _guests = GuestManager._instance ?? throw new InvalidOperationException("no guest manager on the island");
        if (Looked() != Asked()) throw new InvalidOperationException("the kept count differs from a look at every tile");
    }

    [GlobalCleanup]
    public void Cleanup() => _island.Dispose();

    [Benchmark(Baseline = true)]
    public int Looked()
    {
        var tiles = GameManager._pTiles!;
        int d = 0;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile != null && tile._pIsUnlocked && tile.GetComponent<StockDisplay>() != null) d++;
        }
        return d;
    }

    [Benchmark]
    public int Asked() => _guests.UnlockedDisplays();
}
