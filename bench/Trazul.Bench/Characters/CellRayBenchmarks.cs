using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Bench.World;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Characters;

/// <summary>
/// The player's ray down onto the cell under foot on the full island (loaded from a save of every tile, 3 000 frames
/// in), the player standing: the reference casts it afresh, as every frame did; the other asks the kept ray, which
/// answers from the colliders' version while the ray and the cells stay as they were.
/// </summary>
[MemoryDiagnoser]
public class CellRayBenchmarks
{
    FullIsland _island = null!;
    Vector3 _origin, _down;
    KeptRaycast _kept;

    [GlobalSetup]
    public void Setup()
    {
        _island = FullIsland.Start(3000);
        var player = (GameManager._pPlayer ?? throw new InvalidOperationException("no player on the island")).transform;
        _origin = player.position + Vector3.UnitY * 3f;
        _down = -player.up;
        if (!_kept.Cast(_origin, _down, out _, Player.TILE_RAY_DOWN_DIST, Player.TILE_LAYER_MASK, QueryTriggerInteraction.Collide))
            throw new InvalidOperationException("the player stands on no cell");
    }

    [GlobalCleanup]
    public void Cleanup() => _island.Dispose();

    [Benchmark(Baseline = true)]
    public bool FreshCast() => Physics.Raycast(_origin, _down, out _, Player.TILE_RAY_DOWN_DIST, Player.TILE_LAYER_MASK, QueryTriggerInteraction.Collide);

    [Benchmark]
    public bool KeptCast() => _kept.Cast(_origin, _down, out _, Player.TILE_RAY_DOWN_DIST, Player.TILE_LAYER_MASK, QueryTriggerInteraction.Collide);
}
