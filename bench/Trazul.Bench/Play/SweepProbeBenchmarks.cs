using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Bench.World;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Play;

/// <summary>
/// The player's sweep probe on the full island (loaded from a save of every tile, 600 frames in), where the player
/// stands: the broad phase's cast the probe made every frame (the reference) against the probe as the player runs it
/// now, which asks the island's piles first. Both answer the same (no pile is near where the player starts).
/// </summary>
[MemoryDiagnoser]
public class SweepProbeBenchmarks
{
    FullIsland _island = null!;
    Vector3 _origin;
    float _radius;
    readonly RaycastHit[] _hits = new RaycastHit[8];

    [GlobalSetup]
    public void Setup()
    {
        _island = FullIsland.Start(600);
        var player = (Player)GameManager._pPlayer!;
        var t = player.transform;
        _radius = 2f * player.DIG_OFFSET;
        _origin = t.position + t.forward * player.DIG_OFFSET + Vector3.UnitY * Player.SWEEP_PROBE_HEIGHT;
        if (Cast() != 0 || Player.ProbeMayHit(_origin, _radius)) throw new InvalidOperationException("a pile stands under the player's probe");
    }

    int Cast() => Physics.SphereCastNonAlloc(_origin, _radius, -Vector3.UnitY, _hits, Player.SWEEP_PROBE_LENGTH, Player.SWEEP_LAYER_MASK, QueryTriggerInteraction.Collide);

    [GlobalCleanup]
    public void Cleanup() => _island.Dispose();

    [Benchmark(Baseline = true)]
    public int BroadPhaseCast() => Cast();

    [Benchmark]
    public int PilesAskedFirst() => Player.ProbeMayHit(_origin, _radius) ? Cast() : 0;
}
