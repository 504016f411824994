using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Testing;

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

    HeadlessHost _host = null!;
    string _data = null!;
    StackBackpack _pack = null!;
    int _flip;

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
        _pack = EngineObject.FindObjectOfType<StackBackpack>() ?? throw new InvalidOperationException("no backpack on the island");
        ResourceManager._resources[GlobalDefines.EResourceType.ROPE] = ROPE_ABOVE_CELLS;
        _pack.UpdateStack();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
    }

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
