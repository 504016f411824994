using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Engine;

/// <summary>
/// The render phase's draw-list work for 2 000 mesh renderers (four meshes, eight materials, a tenth of them
/// transparent, a quarter moving every frame) plus 300 copies of one mesh that should become one instanced batch,
/// seen by one camera, with a particle system, a trail and a few labels. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    HeadlessHost _host = null!;
    RenderSystem _render = null!;
    readonly List<Transform> _moving = new();
    float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _render = _host.Runtime.GetSystem<RenderSystem>();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.farClipPlane = 500f;
        cam.transform.position = new Vector3(0, 120, -120);
        cam.transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(50, -30, 0);

        Mesh[] meshes = [PrimitiveMeshes.Cube, PrimitiveMeshes.Sphere, PrimitiveMeshes.Cylinder, PrimitiveMeshes.Capsule];
        var materials = new Material[8];
        for (int i = 0; i < materials.Length; i++) materials[i] = Material.CreateLit(Color.HSVToRGB(i / 8f, 0.6f, 0.9f));
        var glass = new Material(Shader.Find("Transparent")!) { color = new Color(1, 1, 1, 0.5f) };
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("R");
            go.transform.position = new Vector3(i % 50 * 3 - 75, 0, i / 50 * 3 - 60);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            go.AddComponent<MeshRenderer>().sharedMaterial = i % 10 == 0 ? glass : materials[i % materials.Length];
            if (i % 4 == 0) _moving.Add(go.transform);
        }
        var block = Material.CreateLit(Color.white);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Copy");
            go.transform.position = new Vector3(i % 20 * 2 - 20, 5, i / 20 * 2);
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
            go.AddComponent<MeshRenderer>().sharedMaterial = block;
        }
        var ps = new GameObject("Particles").AddComponent<ParticleSystem>();
        ps.rateOverTime = 200f;
        new GameObject("Trail").AddComponent<TrailRenderer>();
        for (int i = 0; i < 10; i++)
        {
            var label = new GameObject("Label").AddComponent<WorldText>();
            label.text = "Label";
            label.transform.position = new Vector3(i * 5, 3, 0);
        }
        _host.Step(30); // warm up: buffers grow to size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Moves a quarter of the renderers, then builds the frame's draw list.</summary>
    [Benchmark]
    public int BuildDrawList()
    {
        _t += 0.016f;
        var offset = new Vector3(0, MathF.Sin(_t) * 0.01f, 0);
        for (int i = 0; i < _moving.Count; i++) _moving[i].localPosition += offset;
        _render.Build();
        return _render.Frame.Batches.Count;
    }

    /// <summary>A whole headless frame with the same scene (update, particles, render phase into the null back end).</summary>
    [Benchmark]
    public void WholeFrame() => _host.Step();
}
