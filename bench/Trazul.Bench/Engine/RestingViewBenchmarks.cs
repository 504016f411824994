using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Engine;

/// <summary>
/// The render build of a frame whose cameras and light rest, as the full island's do: a main camera over 600 still
/// crates with six movers in view, the sun's shadows, a second camera that sees no layer anything is drawn on, and
/// figures standing out of sight (each a group of unread parts the build checks). With no figures standing (the
/// reference) what is left is the views' and the light's set-up and the movers; with 150 standing, their groups' check
/// on top. Only the render build is timed: the host's other phases are stepped in the setup.
/// </summary>
[MemoryDiagnoser]
public class RestingViewBenchmarks
{
    HeadlessHost _host = null!;
    RenderSystem _render = null!;
    readonly List<Transform> _movers = new();
    int _frame;

    [Params(0, 150)]
    public int Standing;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _render = _host.Runtime.GetSystem<RenderSystem>();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 30, -40);
        cam.transform.LookAt(Vector3.Zero);
        var second = new GameObject("Second").AddComponent<Camera>();
        second.depth = 1;
        second.cullingMask = 1 << 5;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(50, -30, 0);
        var crate = Material.CreateLit(Color.white);
        var body = Material.CreateLit(Color.red);
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("Crate");
            go.AddComponent<MeshFilter>().sharedMesh = i % 2 == 0 ? PrimitiveMeshes.Cube : PrimitiveMeshes.Cylinder;
            go.AddComponent<MeshRenderer>().sharedMaterial = crate;
            go.transform.position = new Vector3(i % 30 * 2 - 30, 0, i / 30 * 2 - 20);
        }
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("Mover");
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Capsule;
            go.AddComponent<MeshRenderer>().sharedMaterial = body;
            go.transform.position = new Vector3(i * 3 - 9, 1, 0);
            _movers.Add(go.transform);
        }
        var away = new List<Transform>();
        for (int i = 0; i < Standing; i++)
        {
            var root = new GameObject("Figure").transform;
            root.position = new Vector3(500 + i % 12 * 6, 0, i / 12 * 6);
            for (int p = 0; p < 4; p++)
            {
                var part = new GameObject("Part");
                part.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
                part.AddComponent<MeshRenderer>().sharedMaterial = body;
                part.transform.SetParent(root, false);
                part.transform.localPosition = new Vector3(0.3f * p, 0.5f, 0);
            }
            away.Add(root);
        }
        // The figures walk out there a while, so their parts are grouped unread, then stand.
        for (int f = 0; f < 30; f++)
        {
            for (int i = 0; i < away.Count; i++) away[i].position += new Vector3(0.05f, 0, 0);
            _host.Step();
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Build()
    {
        _frame++;
        float step = (_frame / 60 % 2 == 0 ? 1f : -1f) * 0.05f;
        for (int i = 0; i < _movers.Count; i++) _movers[i].position += new Vector3(step, 0, 0);
        _render.Build();
    }
}
