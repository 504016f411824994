using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Engine;

/// <summary>
/// A resting camera over 720 still crates in twelve kinds (mesh and material), in view and casting, with twelve
/// movers: all twelve of one kind, or one of each kind (the reference: every batch has an instance written every
/// frame, so every batch of both kept passes is copied into the frame). What a still batch costs the frame is what
/// is left of copying it into the frame's draw list.
/// </summary>
[MemoryDiagnoser]
public class StillBatchesBenchmarks
{
    const int Kinds = 12, PerKind = 60;
    HeadlessHost _host = null!;
    readonly List<Transform> _movers = new();
    int _frame;

    [Params(true, false)]
    public bool MoversOfOneKind;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 40, -50);
        cam.transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(50, -30, 0);
        var meshes = new[] { PrimitiveMeshes.Cube, PrimitiveMeshes.Capsule, PrimitiveMeshes.Cylinder };
        var materials = new Material[Kinds / meshes.Length];
        for (int m = 0; m < materials.Length; m++) materials[m] = Material.CreateLit(new Color(0.2f * m, 0.5f, 0.8f, 1f));
        for (int k = 0; k < Kinds; k++)
            for (int i = 0; i < PerKind; i++)
                Crate(new Vector3(i % 10 * 2.5f - 12, 0, k * 2.5f + i / 10 * 0.4f - 15), meshes[k % meshes.Length], materials[k / meshes.Length]);
        for (int i = 0; i < Kinds; i++)
        {
            int k = MoversOfOneKind ? 0 : i;
            _movers.Add(Crate(new Vector3(i * 2f - 12, 2, 0), meshes[k % meshes.Length], materials[k / meshes.Length]));
        }
        for (int i = 0; i < 30; i++) Frame();
    }

    static Transform Crate(Vector3 at, Mesh mesh, Material material)
    {
        var go = new GameObject("Crate");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = at;
        go.transform.localScale = new Vector3(0.4f);
        return go.transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        float step = (_frame / 40 % 2 == 0 ? 1f : -1f) * 0.02f;
        for (int i = 0; i < _movers.Count; i++) _movers[i].position += new Vector3(0, 0, step);
        _host.Step();
    }
}
