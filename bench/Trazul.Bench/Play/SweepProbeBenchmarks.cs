using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;
using Trazul.Engine.Scenes;
using Trazul.Testing;

namespace Trazul.Bench.Play;

/// <summary>
/// The player's sweep probe on the full island (loaded from a save of every tile, 600 frames in), where the player
/// stands: the broad phase's cast the probe made every frame (the reference) against the probe as the player runs it
/// now, which asks the island's piles first. Both answer the same (no pile is near where the player starts).
/// </summary>
[MemoryDiagnoser]
public class SweepProbeBenchmarks
{
    HeadlessHost _host = null!;
    string _data = null!;
    Vector3 _origin;
    float _radius;
    readonly RaycastHit[] _hits = new RaycastHit[8];

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
        SavedGame.In(_data).UnlockEveryTile().Coins(5000).Save();
        _host = new HeadlessHost(dataPath: _data);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        _host.Step(600);
        var player = (Player)GameManager._pPlayer!;
        var t = player.transform;
        _radius = 2f * player.DIG_OFFSET;
        _origin = t.position + t.forward * player.DIG_OFFSET + Vector3.UnitY * Player.SWEEP_PROBE_HEIGHT;
        if (Cast() != 0 || Player.ProbeMayHit(_origin, _radius)) throw new InvalidOperationException("a pile stands under the player's probe");
    }

    int Cast() => Physics.SphereCastNonAlloc(_origin, _radius, -Vector3.UnitY, _hits, Player.SWEEP_PROBE_LENGTH, Player.SWEEP_LAYER_MASK, QueryTriggerInteraction.Collide);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
    }

    [Benchmark(Baseline = true)]
    public int BroadPhaseCast() => Cast();

    [Benchmark]
    public int PilesAskedFirst() => Player.ProbeMayHit(_origin, _radius) ? Cast() : 0;
}
