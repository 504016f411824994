using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Engine;

/// <summary>
/// A frame of 120 figures (a root carrying six parts, two joints deep) that walked out of the camera's view and the
/// shadow's box and now stand there, as most of the full island's customers and stockers out of sight do, beside a
/// few walking in view; against the same frame with all 120 walking on out of sight (the reference: each walker's
/// group is looked at every frame). What a standing figure out of sight costs the render build is what is left of
/// looking at its group of unread parts.
/// </summary>
[MemoryDiagnoser]
public class RestingFiguresBenchmarks
{
    HeadlessHost _host = null!;
    readonly List<Transform> _away = new(), _near = new();
    int _frame;

    [Params(true, false)]
    public bool Standing;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 30, -40);
        cam.transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(50, -30, 0);
        var body = Material.CreateLit(Color.white);
        var limbs = Material.CreateLit(Color.red);
        for (int i = 0; i < 120; i++) _away.Add(Figure(new Vector3(400 + i % 12 * 6, 0, i / 12 * 6 - 30), body, limbs));
        for (int i = 0; i < 4; i++) _near.Add(Figure(new Vector3(i * 3 - 6, 0, 0), body, limbs));
        for (int i = 0; i < 60; i++) Frame(walkAway: true);
    }

    static Transform Figure(Vector3 at, Material body, Material limbs)
    {
        var root = new GameObject("Figure").transform;
        root.position = at;
        var parent = root;
        for (int p = 0; p < 6; p++)
        {
            var part = new GameObject("Part");
            part.AddComponent<MeshFilter>().sharedMesh = p % 3 == 0 ? PrimitiveMeshes.Cube : PrimitiveMeshes.Capsule;
            part.AddComponent<MeshRenderer>().sharedMaterial = p % 2 == 0 ? body : limbs;
            part.transform.SetParent(p % 3 == 0 ? root : parent, false);
            part.transform.localPosition = new Vector3(0.2f * (p % 3 - 1), 0.3f, 0);
            part.transform.localScale = new Vector3(0.3f);
            parent = part.transform;
        }
        return root;
    }

    void Frame(bool walkAway)
    {
        _frame++;
        float step = (_frame / 60 % 2 == 0 ? 1f : -1f) * 0.05f;
        var turn = Quaternions.Euler(0, 2f, 0);
        if (walkAway) Walk(_away, step, turn);
        Walk(_near, step, turn);
        _host.Step();
    }

    static void Walk(List<Transform> figures, float step, Quaternion turn)
    {
        for (int i = 0; i < figures.Count; i++)
        {
            var t = figures[i];
            t.SetPositionAndRotation(t.position + new Vector3(step, 0, 0), turn * t.rotation);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => Frame(walkAway: !Standing);
}
