using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

using Trazul.Bench.World;

namespace Trazul.Bench.Play;

/// <summary>
/// The cost of coins in the air: one whole headless frame of the authored island (world, HUD and effects layer)
/// with 20 coins flying from a point on the island to the HUD's coin counter, each flight long enough (a time factor
/// of a million) to last the whole run, against the same frame of the same island with none. The island frame is the
/// baseline, so the ratio is what the flights add. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CoinFlightBenchmarks
{
    const int FLIGHTS = 20;
    HeadlessHost _host = null!;
    IslandRun _run = null!;

    void StartIsland()
    {
        _run = new IslandRun();
        _host = _run.Host;
        if (ScreenLayerEffects._pInstance == null) throw new InvalidOperationException("the island has no effects layer");
    }

    // Both cases run the same frames before measuring, so they differ only in the flights.
    [GlobalSetup(Target = nameof(IslandFrameWithNoCoinsFlying))]
    public void SetupIsland()
    {
        StartIsland();
        _host.Step(60);
    }

    [GlobalSetup(Target = nameof(FrameWithTwentyCoinsFlying))]
    public void SetupFlights()
    {
        StartIsland();
        var layer = ScreenLayerEffects._pInstance!;
        var hud = ScreenGame._pInstance ?? throw new InvalidOperationException("the island has no HUD");
        var from = GameManager._pPlayer!.transform.position;
        for (int i = 0; i < FLIGHTS; i++)
            _ = layer.StartMover(from + new System.Numerics.Vector3(i, 0f, 0f), hud._pCoinPosition, 0.1f, 0.2f, 1e6f, 0f,
                ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.WORLD_TO_UI, null);
        _host.Step(60);
        if (UIFromToMover._pActiveCount < FLIGHTS) throw new InvalidOperationException($"only {UIFromToMover._pActiveCount} coins are flying");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void IslandFrameWithNoCoinsFlying() => _host.Step();

    [Benchmark]
    public void FrameWithTwentyCoinsFlying() => _host.Step();
}
