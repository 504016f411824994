using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Engine;

/// <summary>
/// A frame of figures of square parts walking and turning beside the camera's view, left unread while they are out of
/// sight: close beside its edge, where a bound that holds a part's box at every turn reaches further than the part's
/// box as read, or (the reference) far beside it, where neither reaches.
/// </summary>
[MemoryDiagnoser]
public class TurningBesideTheViewBenchmarks
{
    HeadlessHost _host = null!;
    readonly List<Transform> _roots = new();
    int _frame;

    /// <summary>How far beside the view's right edge the figures walk (its edge is near x = 10 at z = 0).</summary>
    [Params(2f, 30f)]
    public float Beside;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -30);
        cam.transform.LookAt(Vector3.Zero);
        cam.fieldOfView = 20f;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(50, 0, 0);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
        ground.AddComponent<MeshRenderer>().sharedMaterial = Material.CreateLit(Color.grey);
        ground.transform.localScale = new Vector3(20, 0.2f, 20);
        var body = Material.CreateLit(Color.white);
        for (int i = 0; i < 96; i++)
        {
            var root = new GameObject("Figure").transform;
            // Along the view's right edge, which leans outwards with the depth.
            float z = i % 24 - 12;
            root.position = new Vector3(10.5f + 0.18f * z + Beside + i / 24 * 1.5f, 0.5f, z);
            for (int p = 0; p < 4; p++)
            {
                var part = new GameObject("Part");
                part.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
                part.AddComponent<MeshRenderer>().sharedMaterial = body;
                part.transform.SetParent(root, false);
                part.transform.localPosition = new Vector3(0, 0.4f * p, 0);
                part.transform.localScale = new Vector3(0.4f);
            }
            _roots.Add(root);
        }
        for (int i = 0; i < 60; i++) Step();
    }

    void Step()
    {
        _frame++;
        var step = new Vector3(0, 0, (_frame / 30 % 2 == 0 ? 1f : -1f) * 0.02f);
        var turn = Quaternions.Euler(0, 3f, 0);
        for (int i = 0; i < _roots.Count; i++)
        {
            var t = _roots[i];
            t.SetPositionAndRotation(t.position + step, turn * t.rotation);
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => Step();
}
