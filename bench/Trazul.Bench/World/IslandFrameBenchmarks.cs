using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Content.Sample;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.World;

/// <summary>
/// A steady headless frame of the island as a first start leaves it (nothing moving, the pointer still), the same
/// island with every tile unlocked (every station, shelf and price panel gone, the unlocked props standing), and the
/// engine sample scene's frame as the reference both are read against. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class IslandFrameBenchmarks
{
    HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(SampleFrame))]
    public void SetupSample()
    {
        _host = new HeadlessHost();
        SampleScene.Register();
        SceneManager.LoadScene(SampleScene.Name);
        _host.Step(300);
    }

    [GlobalSetup(Target = nameof(FirstStartFrame))]
    public void SetupFirstStart() => StartIsland(unlockAll: false);

    [GlobalSetup(Target = nameof(AllUnlockedFrame))]
    public void SetupAllUnlocked() => StartIsland(unlockAll: true);

    void StartIsland(bool unlockAll)
    {
        _host = new HeadlessHost(dataPath: Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N")));
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        if (unlockAll)
        {
            foreach (var tile in GameManager._pTiles ?? [])
                if (tile != null && !tile._pIsUnlocked) tile.Unlock(false, false);
        }
        _host.Step(600); // past the scene-start grace, the unlock effects and the first pool growth
        // The case is only worth its name while the island is really full.
        int locked = (GameManager._pTiles ?? []).Count(t => t != null && !t._pIsUnlocked);
        if (unlockAll && locked > 0) throw new InvalidOperationException($"{locked} tiles are still locked after unlocking every tile");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SampleFrame() => _host.Step();

    [Benchmark]
    public void FirstStartFrame() => _host.Step();

    [Benchmark]
    public void AllUnlockedFrame() => _host.Step();
}
