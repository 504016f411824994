using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;
using Trazul.Engine.Scenes;
using Trazul.Testing;

namespace Trazul.Bench.Characters;

/// <summary>
/// The player's ray down onto the cell under foot on the full island (loaded from a save of every tile, 3 000 frames
/// in), the player standing: the reference casts it afresh, as every frame did; the other asks the kept ray, which
/// answers from the colliders' version while the ray and the cells stay as they were.
/// </summary>
[MemoryDiagnoser]
public class CellRayBenchmarks
{
    HeadlessHost _host = null!;
    string _data = null!;
    Vector3 _origin, _down;
    KeptRaycast _kept;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
        SavedGame.In(_data).UnlockEveryTile().Coins(5000).Save();
        _host = new HeadlessHost(dataPath: _data);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        _host.StepUntil(() => GameManager._pIsInitialised, 600);
        _host.Step(3000);
        var player = (GameManager._pPlayer ?? throw new InvalidOperationException("no player on the island")).transform;
        _origin = player.position + Vector3.UnitY * 3f;
        _down = -player.up;
        if (!_kept.Cast(_origin, _down, out _, Player.TILE_RAY_DOWN_DIST, Player.TILE_LAYER_MASK, QueryTriggerInteraction.Collide))
            throw new InvalidOperationException("the player stands on no cell");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { /* the system's temporary folder is cleaned anyway */ }
    }

    [Benchmark(Baseline = true)]
    public bool FreshCast() => Physics.Raycast(_origin, _down, out _, Player.TILE_RAY_DOWN_DIST, Player.TILE_LAYER_MASK, QueryTriggerInteraction.Collide);

    [Benchmark]
    public bool KeptCast() => _kept.Cast(_origin, _down, out _, Player.TILE_RAY_DOWN_DIST, Player.TILE_LAYER_MASK, QueryTriggerInteraction.Collide);
}
