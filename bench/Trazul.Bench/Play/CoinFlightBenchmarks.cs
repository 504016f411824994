using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.Play;

/// <summary>
/// The authored island with 20 coins in the air from a point on the island to the HUD's coin counter, each flight
/// long enough (a time factor of a million) to last the whole run: one whole headless frame (world, HUD and effects layer). Steady frames
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CoinFlightBenchmarks
{
    const int FLIGHTS = 20;
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(dataPath: Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N")));
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        _host.Step(600);
        var layer = ScreenLayerEffects._pInstance ?? throw new InvalidOperationException("the island has no effects layer");
        var hud = ScreenGame._pInstance ?? throw new InvalidOperationException("the island has no HUD");
        var from = GameManager._pPlayer!.transform.position;
        for (int i = 0; i < FLIGHTS; i++)
            _ = layer.StartMover(from + new System.Numerics.Vector3(i, 0f, 0f), hud._pCoinPosition, 0.1f, 0.2f, 1e6f, 0f,
                ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.WORLD_TO_UI, null);
        _host.Step(60);
        if (UIFromToMover._pActiveCount < FLIGHTS) throw new InvalidOperationException($"only {UIFromToMover._pActiveCount} coins are flying");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithTwentyCoinsFlying() => _host.Step();
}
