using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.World;

/// <summary>
/// The defence line at full load: the largest wave (18 enemies advancing, stopping and throwing) against all four
/// turrets firing without pause, each with a full cash pile (300 notes) and notes flying in; a headless frame of
/// the whole island's game work.
/// </summary>
[MemoryDiagnoser]
public class DefenceBenchmarks
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataPath: Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N")));
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        // The last and largest preset from now on.
        GameManager._pSaveData._data._currentWave = WavePresets.Formations.Length - 1;
        var manager = WaveManager.FindInScene()!;
        manager.WaveComplete();
        foreach (var id in new[] { "FTUE_UNLOCK_TURRET", "POLICE_STATION_UNLOCK", "TURRET4_YARD" })
            GameManager.GetTileById(id)!.Unlock(false, false);
        _host.Step(2);
        foreach (var t in GameSceneBuilder._pLastBuild!.Turrets)
        {
            t._infiniteAmmo = true;
            t.ReloadAmmo(8);
            t.AddCashToPile(300);
        }
        // Past the spawn-in and the first stops, with every pool clone and note used once.
        _host.Step(60 * 30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FullWaveFrame() => _host.Step();
}
