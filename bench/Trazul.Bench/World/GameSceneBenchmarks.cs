using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.World;

/// <summary>
/// The island's game scene: its start-up up to the game manager's initialised event (scene build, every start-up
/// job, tiles in id order, the player and its stacks) from a fresh data folder, and a steady headless frame of the
/// full island once play has begun and nothing is moving, and a frame with the player walking (the camera following
/// it). Each runs with the frame-rate read-out off and on, as the save record sets it.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    HeadlessHost _host = null!;
    string _dataDir = "";
    readonly List<string> _startUpDirs = new();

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
        if (!_host.StepUntil(() => GameManager._pIsInitialised, 600)) throw new InvalidOperationException("the island did not start");
        _host.Step(600); // past the scene-start grace, the tutorial's first moves and the first pool growth
    }

    [GlobalCleanup(Targets = [nameof(SteadyFrame), nameof(WalkingFrame)])]
    public void CleanupFrame()
    {
        _host.Dispose();
        DeleteDataDir(_dataDir);
    }

    [Benchmark]
    public void SteadyFrame() => _host.Step();

    readonly StickInput _stick = new();
    float _heading;

    /// <summary>
    /// The player walks in a tight circle on the start plaza (the stick turns a little every frame), with no coins
    /// to spend, so it keeps facing locked cells and turning away from them but never buys one; the camera follows.
    /// </summary>
    [GlobalSetup(Target = nameof(WalkingFrame))]
    public void SetupWalking()
    {
        SetupFrame();
        _host.Runtime.InputSources.Add(_stick);
        CurrencyManager.DeductCoins(CurrencyManager._coins);
        // Round the circle a few times first: every cell the walk faces has been faced once, every pool has grown.
        for (int i = 0; i < 600; i++) WalkingFrame();
    }

    [Benchmark]
    public void WalkingFrame()
    {
        _heading += 0.05f;
        if (_heading > MathF.Tau) _heading -= MathF.Tau;
        _stick.Axes = new System.Numerics.Vector2(MathF.Cos(_heading), MathF.Sin(_heading));
        _host.Step();
    }

    /// <summary>A first start: a fresh data folder each call (all deleted after the run, not inside it).</summary>
    [Benchmark]
    public void StartUpToInitialised()
    {
        var dir = NewDataDir();
        _startUpDirs.Add(dir);
        using var host = new HeadlessHost(dataPath: dir);
        GameScenes.Register();
        GameManager._pSaveData._data._showFPS = ShowFps;
        SceneManager.LoadScene(GameScenes.GAME);
        if (!host.StepUntil(() => GameManager._pIsInitialised, 600)) throw new InvalidOperationException("the island did not start");
    }

    [GlobalCleanup(Target = nameof(StartUpToInitialised))]
    public void CleanupStartUps()
    {
        foreach (var dir in _startUpDirs) DeleteDataDir(dir);
        _startUpDirs.Clear();
    }

    static void DeleteDataDir(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
    }

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
}
