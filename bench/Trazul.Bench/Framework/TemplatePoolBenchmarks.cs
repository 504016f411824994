using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Framework;

/// <summary>
/// Template-clone pools at play rates: 100 clones handed out (placed, switched on, their callbacks told) and taken
/// back per operation, from a pool of 256 clones of a small template with one callback component. The goal is
/// 10 000 clones a second with nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class TemplatePoolBenchmarks
{
    public sealed class Coin : Behaviour, PrefabPool.IPoolCallbacks
    {
        public int Out;
        public void OnInstantiated(PrefabPool pool) { }
        public void OnAllocatedFromPool() => Out++;
        public void OnReturnToPool() => Out--;
    }

    HeadlessHost _host = null!;
    PrefabPool _pool = null!;
    readonly GameObject?[] _out = new GameObject?[100];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.RegisterTemplate("BenchCoin", () =>
        {
            var go = new GameObject("BenchCoin");
            go.AddComponent<Coin>();
            new GameObject("Shine").transform.SetParent(go.transform);
            return go;
        });
        _pool = new GameObject("BenchPool").AddComponent<PrefabPool>();
        _pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("BenchCoin"), _count = 256 } };
        _pool.Initialize();
        AllocateAndReturn100();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = 100)]
    public void AllocateAndReturn100()
    {
        for (int i = 0; i < _out.Length; i++) _out[i] = _pool.AllocateFromPool(new Vector3(i, 0, 0), Quaternion.Identity);
        for (int i = 0; i < _out.Length; i++) _pool.ReturnToPool(_out[i]);
    }
}
