using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Content.Sample;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Testing;

namespace Trazul.Bench.World;

/// <summary>
/// A steady headless frame of the island as a first start leaves it (nothing moving, the pointer still), the island
/// loaded from a save with every tile unlocked (every station, shelf and helper at work, customers shopping, the price
/// panels gone), and the engine sample scene's frame as the reference both are read against. Steady frames allocate
/// nothing.
/// </summary>
/// <remarks>
/// The full island is loaded from a save the testing kit's <see cref="SavedGame"/> builds, as a returning player's
/// game starts: unlocking every tile of a running first start instead leaves the customers where they spawn, off the
/// walkable ground, so that frame measured a crowd searching for ground rather than a market at work.
/// </remarks>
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
        var data = Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
        _dataFolders.Add(data);
        if (unlockAll) SavedGame.In(data).UnlockEveryTile().Coins(5000).Save();
        _host = new HeadlessHost(dataPath: data);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        _host.Step(600); // past the scene-start grace, the first customers' arrival and the first pool growth
        // The case is only worth its name while the island is really full.
        int locked = (GameManager._pTiles ?? []).Count(t => t != null && !t._pIsUnlocked);
        if (unlockAll && locked > 0) throw new InvalidOperationException($"{locked} tiles are still locked after unlocking every tile");
    }

    readonly List<string> _dataFolders = new();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        foreach (var folder in _dataFolders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
        }
    }

    [Benchmark(Baseline = true)]
    public void SampleFrame() => _host.Step();

    [Benchmark]
    public void FirstStartFrame() => _host.Step();

    [Benchmark]
    public void AllUnlockedFrame() => _host.Step();
}
