using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.World;

/// <summary>
/// The island's game scene: its start-up up to the game manager's initialised event (scene build, every start-up
/// job, tiles in id order, the player and its stacks), and a steady headless frame of the full island once play
/// has begun and nothing is moving.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    HeadlessHost _host = null!;
    string _dataDir = "";

    /// <summary>With the frame-rate read-out switched on by the save record.</summary>
    [Params(false, true)]
    public bool ShowFps;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupFrame()
    {
        _dataDir = NewDataDir();
        _host = new HeadlessHost(dataPath: _dataDir);
        GameScenes.Register();
        GameManager._pSaveData._data._showFPS = ShowFps;
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        _host.Step(600); // past the scene-start grace, the tutorial's first moves and the first pool growth
    }

    [GlobalCleanup(Target = nameof(SteadyFrame))]
    public void CleanupFrame() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame() => _host.Step();

    [Benchmark]
    public bool StartUpToInitialised()
    {
        using var host = new HeadlessHost(dataPath: NewDataDir());
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        return host.StepUntil(() => GameManager._pIsInitialised, 600);
    }

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
}
