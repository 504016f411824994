using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Bench.World;
using Trazul.Engine;

namespace Trazul.Bench.Characters;

/// <summary>
/// The questions a waiting stocker's frame asks on the full island (loaded from a save of every tile, 3 000 frames
/// in): whether each of the twelve stock rooms has goods lying on its floor and whether each of the twelve stockers
/// holds goods. The reference looks over every room's and every stocker's children, as each question did; the other
/// case asks the rooms and stockers, which look again only after their children changed. Both give the same answers.
/// </summary>
[MemoryDiagnoser]
public class WaitingStockerBenchmarks
{
    FullIsland _island = null!;
    StockRefill[] _rooms = [];
    Helper[] _stockers = [];

    [GlobalSetup]
    public void Setup()
    {
        _island = FullIsland.Start(3000);
        _rooms = EngineObject.FindObjectsOfType<StockRefill>();
        var stockers = new List<Helper>();
        foreach (var h in EngineObject.FindObjectsOfType<Helper>())
            if (h._pHelperType == Helper.eHelperType.STOCKER) stockers.Add(h);
        _stockers = stockers.ToArray();
        if (Looked() != Asked()) throw new InvalidOperationException("the kept answers differ from a look at the children");
    }

    [GlobalCleanup]
    public void Cleanup() => _island.Dispose();

    [Benchmark(Baseline = true)]
    public int Looked()
    {
        int n = 0;
        for (int i = 0; i < _rooms.Length; i++) if (_rooms[i].FloorHoldsStock()) n++;
        for (int i = 0; i < _stockers.Length; i++) if (_stockers[i].ChildrenHoldStock()) n += 100;
        return n;
    }

    [Benchmark]
    public int Asked()
    {
        int n = 0;
        for (int i = 0; i < _rooms.Length; i++) if (_rooms[i].HoldsStock()) n++;
        for (int i = 0; i < _stockers.Length; i++) if (_stockers[i].HoldsStock()) n += 100;
        return n;
    }
}
