using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Engine;

/// <summary>
/// A frame of figures that sway as they stand, a joint turning every frame, so every part is read again each frame:
/// 24 in the camera's view (held by both kept passes) and 48 beside it, inside the shadow's box where no seen surface
/// takes their shadows, as the full island's player, stockers near the start and garden tufts are. With six parts to a
/// figure the shadow pass answers each figure's parts on one test of the box around them; the reference has the same
/// number of parts standing alone (one to a figure), each answered by its own test.
/// </summary>
[MemoryDiagnoser]
public class SwayingFiguresBenchmarks
{
    HeadlessHost _host = null!;
    readonly List<Transform> _roots = new(), _joints = new();
    int _frame;

    [Params(6, 1)]
    public int PartsPerFigure;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -30);
        cam.transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(50, 0, 0);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
        ground.AddComponent<MeshRenderer>().sharedMaterial = Material.CreateLit(Color.grey);
        ground.transform.localScale = new Vector3(30, 0.2f, 30);
        var body = Material.CreateLit(Color.white);
        int figures = 72 * 6 / PartsPerFigure;
        for (int i = 0; i < figures; i++)
        {
            // A third in view, the rest beside it (x 40 and more), their shadows falling further aside.
            bool inView = i % 3 == 0;
            var at = inView ? new Vector3(i % 12 - 6, 1, i / 12 % 6) : new Vector3(40 + i % 12 * 2, 4, i / 12 % 6 * 2);
            _roots.Add(Figure(at, PartsPerFigure, body));
        }
        for (int i = 0; i < 60; i++) Step();
        var render = _host.Runtime.GetSystem<RenderSystem>();
        // The scene must be what it says: every part read each frame, and (six to a figure) those beside the view
        // answered by their figure's box.
        if (render.LastRereadCount < 72 * 6) throw new InvalidOperationException($"only {render.LastRereadCount} parts were read");
        if (PartsPerFigure > 1 && render.LastSurelyUnseen < 200) throw new InvalidOperationException($"only {render.LastSurelyUnseen} parts were left out on their figure's test");
    }

    Transform Figure(Vector3 at, int parts, Material material)
    {
        var root = new GameObject("Figure").transform;
        root.position = at;
        var parent = root;
        for (int p = 0; p < parts; p++)
        {
            var part = new GameObject("Part");
            part.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
            part.transform.SetParent(p % 3 == 0 ? root : parent, false);
            part.transform.localPosition = new Vector3(0.2f * (p % 3 - 1), 0.3f, 0);
            part.transform.localScale = new Vector3(0.3f);
            parent = part.transform;
            if (p == parts - 1) _joints.Add(part.transform);
        }
        return root;
    }

    void Step()
    {
        _frame++;
        var step = new Vector3((_frame / 30 % 2 == 0 ? 1f : -1f) * 0.01f, 0, 0);
        var sway = Quaternions.Euler(0, 0, 4f * (_frame % 9 - 4));
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].position += step;
            _joints[i].localRotation = sway;
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => Step();
}
