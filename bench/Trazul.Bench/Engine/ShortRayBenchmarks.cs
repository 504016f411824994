using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// Short look-ahead rays as a pond's school casts them: 64 rays of 2 units from points inside a pond (a trigger box
/// walled by four turned rims, a perch volume and a few stones in its cells), in the same world as a turned ground
/// slab and a wide trigger that every ray meets in the list of large colliders. Beside it, as the reference, the same
/// 64 rays over an empty stretch of the same world, where a ray meets only the large list and cells with nothing in
/// them: what a ray costs before it tests any shape of its own cells. Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShortRayBenchmarks
{
    const int Rays = 64;
    const float Reach = 2f;
    HeadlessHost _host = null!;
    readonly Vector3[] _pond = new Vector3[Rays], _empty = new Vector3[Rays], _ahead = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new System.Random(5);
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        Box("ground", new Vector3(0f, -1f, 0f), new Vector3(400f, 1f, 400f), Quaternion.CreateFromYawPitchRoll(0.2f, 0.01f, 0f));
        Box("detection", new Vector3(0f, 2f, 0f), new Vector3(300f, 6f, 300f), Quaternion.Identity, trigger: true);
        var pond = new Vector3(40f, 0f, 40f);
        Box("pond", pond, new Vector3(12f, 3f, 8f), Quaternion.Identity, trigger: true);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
        Box("rim N", pond + new Vector3(0f, 0f, 4.5f), new Vector3(13f, 3f, 1f), turn);
        Box("rim S", pond + new Vector3(0f, 0f, -4.5f), new Vector3(13f, 3f, 1f), turn);
        Box("rim E", pond + new Vector3(6.5f, 0f, 0f), new Vector3(1f, 3f, 9f), turn);
        Box("rim W", pond + new Vector3(-6.5f, 0f, 0f), new Vector3(1f, 3f, 9f), turn);
        Box("perch", pond + new Vector3(3f, 1f, 2f), new Vector3(1.5f, 2f, 1.5f), Quaternion.Identity, trigger: true);
        for (int i = 0; i < 6; i++)
            Box("stone" + i, pond + new Vector3(Next(-5f, 5f), -1.2f, Next(-3f, 3f)), new Vector3(0.6f, 0.4f, 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(0f, 3f)));
        for (int i = 0; i < Rays; i++)
        {
            _pond[i] = pond + new Vector3(Next(-5.5f, 5.5f), Next(-1f, 1f), Next(-3.5f, 3.5f));
            _empty[i] = _pond[i] + new Vector3(-100f, 0f, -100f);
            _ahead[i] = Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-0.2f, 0.2f), Next(-1f, 1f)));
        }
        _host.Step(2);
        Empty();
        Pond();
    }

    static void Box(string name, Vector3 at, Vector3 size, Quaternion turn, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = turn;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int Empty() => Cast(_empty);

    [Benchmark]
    public int Pond() => Cast(_pond);

    int Cast(Vector3[] from)
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (Trazul.Engine.Physics.Physics.Raycast(from[i], _ahead[i], Reach, Trazul.Engine.Physics.Physics.DefaultRaycastLayers)) hits++;
        return hits;
    }
}
