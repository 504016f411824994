using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Bench.World;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Play;

/// <summary>
/// The piles' part of the player's sweep probe on the full island (loaded from a save of every tile, 600 frames in),
/// where the player stands: every pile's colliders read and their boxes tested (the reference, the look the probe made
/// every frame) against the boxes kept while the waste layer's colliders version holds. Both answer no.
/// </summary>
[MemoryDiagnoser]
public class KeptPileBoxesBenchmarks
{
    FullIsland _island = null!;
    Vector3 _origin, _min, _max;
    float _radius;
    WastePile[] _piles = [];
    readonly List<Collider> _colliders = new();

    [GlobalSetup]
    public void Setup()
    {
        _island = FullIsland.Start(600);
        var player = (Player)GameManager._pPlayer!;
        var t = player.transform;
        _radius = 2f * player.DIG_OFFSET;
        _origin = t.position + t.forward * player.DIG_OFFSET + Vector3.UnitY * Player.SWEEP_PROBE_HEIGHT;
        var grow = new Vector3(_radius + Player.SWEEP_PROBE_MARGIN);
        _min = _origin - grow - Vector3.UnitY * Player.SWEEP_PROBE_LENGTH;
        _max = _origin + grow;
        _piles = EngineObject.FindObjectsOfType<WastePile>();
        if (_piles.Length == 0) throw new InvalidOperationException("the island has no piles");
        if (EveryPileRead() || Player.ProbeMayHit(_origin, _radius)) throw new InvalidOperationException("a pile stands under the player's probe");
    }

    [GlobalCleanup]
    public void Cleanup() => _island.Dispose();

    [Benchmark(Baseline = true)]
    public bool EveryPileRead()
    {
        Physics.SyncTransforms();
        for (int i = 0; i < _piles.Length; i++)
        {
            _piles[i].GetComponents(_colliders);
            for (int k = 0; k < _colliders.Count; k++)
            {
                var b = _colliders[k].bounds;
                if (b.min.X <= _max.X && b.max.X >= _min.X && b.min.Y <= _max.Y && b.max.Y >= _min.Y && b.min.Z <= _max.Z && b.max.Z >= _min.Z)
                {
                    _colliders.Clear();
                    return true;
                }
            }
        }
        _colliders.Clear();
        return false;
    }

    [Benchmark]
    public bool KeptBoxes() => Player.ProbeMayHit(_origin, _radius);
}
