using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Testing;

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
    HeadlessHost _host = null!;
    string _data = null!;
    StockRefill[] _rooms = [];
    Helper[] _stockers = [];

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
        SavedGame.In(_data).UnlockEveryTile().Coins(5000).Save();
        _host = new HeadlessHost(dataPath: _data);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        _host.Step(3000);
        _rooms = EngineObject.FindObjectsOfType<StockRefill>();
        var stockers = new List<Helper>();
        foreach (var h in EngineObject.FindObjectsOfType<Helper>())
            if (h._pHelperType == Helper.eHelperType.STOCKER) stockers.Add(h);
        _stockers = stockers.ToArray();
        if (Looked() != Asked()) throw new InvalidOperationException("the kept answers differ from a look at the children");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
    }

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
