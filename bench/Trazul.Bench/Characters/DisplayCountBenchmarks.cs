using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Testing;

namespace Trazul.Bench.Characters;

/// <summary>
/// The count of unlocked displays a customer's spawn asks for on the full island (loaded from a save of every tile,
/// 3 000 frames in). The reference looks at every tile's components, as the count did; the other case asks the guest
/// manager, which keeps the display each tile carries. Both give the same count.
/// </summary>
[MemoryDiagnoser]
public class DisplayCountBenchmarks
{
    HeadlessHost _host = null!;
    string _data = null!;
    GuestManager _guests = null!;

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
        _guests = GuestManager._instance ?? throw new InvalidOperationException("no guest manager on the island");
        if (Looked() != Asked()) throw new InvalidOperationException("the kept count differs from a look at every tile");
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
