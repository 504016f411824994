using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.World;

/// <summary>
/// The frame in which the market gate ("SOUTH_ISLAND_UNLOCK") unlocks during play on the authored island: the gate
/// and the 29 cells that open with it, the board's lock visuals and every panel's fade. Each iteration starts a fresh
/// island (the unlock happens once per island) and steps it past the scene-start grace, so the unlock plays its
/// effects as in play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class MarketGateUnlockBenchmarks
{
    public const string GATE = "SOUTH_ISLAND_UNLOCK";

    HeadlessHost? _host;
    Tile _gate = null!;
    int _refreshesBefore;

    [IterationSetup]
    public void StartIsland()
    {
        _host?.Dispose();
        _host = new HeadlessHost(dataPath: Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N")));
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        _host.Step(360); // past the scene-start grace of 5 s
        _gate = GameManager.GetTileById(GATE) ?? throw new InvalidOperationException("the island has no market gate");
        if (_gate._pIsUnlocked) throw new InvalidOperationException("the market gate is open at start-up");
        _refreshesBefore = GameManager._pBoardRefreshCount;
    }

    /// <summary>The measured frame refreshed the board's lock visuals exactly once (a run that did not is no figure).</summary>
    [IterationCleanup]
    public void CheckOneRefresh()
    {
        int refreshes = GameManager._pBoardRefreshCount - _refreshesBefore;
        if (refreshes != 1) throw new InvalidOperationException($"the unlock frame refreshed the board {refreshes} times");
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void UnlockFrame()
    {
        _gate.Unlock(true, false);
        _host!.Step();
    }
}
