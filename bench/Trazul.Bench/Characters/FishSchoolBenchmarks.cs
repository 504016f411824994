using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Characters;

/// <summary>
/// A pond's school of six fish as the island has it: a trigger box walled by four rims, the fish roaming it with
/// 2-unit look-ahead rays. <see cref="Frame"/> steps the whole frame with the school swimming; the reference,
/// <see cref="RaysAlone"/>, casts only the six rays the school casts, from where its fish are, so the difference is
/// the steering, the pose writes and the frame's other passes.
/// </summary>
[MemoryDiagnoser]
public class FishSchoolBenchmarks
{
    const int Fishes = 6;
    HeadlessHost _host = null!;
    FishArea _area = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineRandom.InitState(1);
        var pond = new Vector3(40f, 0f, 40f);
        Box("rim N", pond + new Vector3(0f, 0f, 4.5f), new Vector3(13f, 3f, 1f));
        Box("rim S", pond + new Vector3(0f, 0f, -4.5f), new Vector3(13f, 3f, 1f));
        Box("rim E", pond + new Vector3(6.5f, 0f, 0f), new Vector3(1f, 3f, 9f));
        Box("rim W", pond + new Vector3(-6.5f, 0f, 0f), new Vector3(1f, 3f, 9f));
        var go = new GameObject("School");
        go.SetActive(false);
        go.transform.position = pond;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(12f, 1.4f, 8f);
        _area = go.AddComponent<FishArea>();
        _area._speed = 3f;
        _area._rotationSpeed = 3f;
        _area._raycastDistance = 2f;
        for (int i = 0; i < Fishes; i++)
        {
            var fish = IslandRigs.Fish(go.transform, "Fish " + i, Color.red, Vector3.Zero, 0f, 1f);
            fish.AddComponent<Fish>();
            fish.transform.localPosition = new Vector3(-4f + i * 1.5f, 0f, (i % 3 - 1) * 2f);
        }
        go.SetActive(true);
        _host.Step(120);
    }

    static void Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The school's six look-ahead rays from the fish's poses now; returns how many hit.</summary>
    [Benchmark(Baseline = true)]
    public int RaysAlone()
    {
        var fishes = _area._fishes;
        int hits = 0;
        for (int i = 0; i < fishes.Length; i++)
        {
            var t = fishes[i].transform;
            if (Physics.Raycast(t.position, t.forward, _area._raycastDistance, Physics.DefaultRaycastLayers)) hits++;
        }
        return hits;
    }

    /// <summary>One headless frame with the school swimming.</summary>
    [Benchmark]
    public void Frame() => _host.Step();
}
