using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Engine;

/// <summary>
/// A frame of 40 figures walking and turning (each a root carrying a twelve-part rig three joints deep, as the island's
/// customers and stockers are), far outside the camera's view and the shadow's box, against the same frame with the
/// figures walking in the middle of the view (the reference: parts in sight must be read, culled and written every
/// frame). What a figure out of sight costs is what is left of the moving parts' reading and marking.
/// </summary>
[MemoryDiagnoser]
public class FiguresOutOfSightBenchmarks
{
    HeadlessHost _host = null!;
    readonly List<Transform> _roots = new();
    int _frame;

    [Params(false, true)]
    public bool OutOfSight;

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
        float offset = OutOfSight ? 600f : 0f;
        for (int i = 0; i < 40; i++)
        {
            var root = new GameObject("Figure").transform;
            root.position = new Vector3(offset + i % 8 * 3 - 12, 0, i / 8 * 3 - 6);
            var parent = root;
            for (int p = 0; p < 12; p++)
            {
                var part = new GameObject("Part");
                part.AddComponent<MeshFilter>().sharedMesh = p % 3 == 0 ? PrimitiveMeshes.Cube : PrimitiveMeshes.Capsule;
                part.AddComponent<MeshRenderer>().sharedMaterial = p % 2 == 0 ? body : limbs;
                part.transform.SetParent(p % 4 == 0 ? root : parent, false);
                part.transform.localPosition = new Vector3(0.2f * (p % 3 - 1), 0.3f, 0);
                part.transform.localScale = new Vector3(0.3f);
                parent = part.transform;
            }
            _roots.Add(root);
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    void Frame()
    {
        _frame++;
        float step = (_frame / 60 % 2 == 0 ? 1f : -1f) * 0.05f;
        var turn = Quaternions.Euler(0, 2f, 0);
        for (int i = 0; i < _roots.Count; i++)
        {
            var t = _roots[i];
            t.SetPositionAndRotation(t.position + new Vector3(step, 0, 0), turn * t.rotation);
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void WalkingFrame() => Frame();
}
