using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>A headless fixture whose render system draws into a recording back end.</summary>
internal sealed class RenderFixture : HeadlessFixture
{
    public readonly RecordingRenderBackend Backend = new();

    public RenderFixture()
    {
        System.Backend = Backend;
    }

    public RenderSystem System => Host.Runtime.GetSystem<RenderSystem>();

    /// <summary>A main camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public Camera AddCamera(Vector3 position, Vector3 target, float fov = 60f)
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = position;
        go.transform.LookAt(target);
        return cam;
    }

    /// <summary>Every instance the first camera's batches (or the shadow batches) of a draw list draw, with its batch's mesh, material and casting.</summary>
    public static List<(Mesh Mesh, Material Material, bool Casts, Matrix4x4 World)> Instances(DrawList list, bool shadows = false)
    {
        int start = shadows ? list.ShadowBatchStart : list.Views[0].BatchStart;
        int count = shadows ? list.ShadowBatchCount : list.Views[0].BatchCount;
        var drawn = new List<(Mesh, Material, bool, Matrix4x4)>();
        for (int b = start; b < start + count; b++)
        {
            ref var batch = ref list.Batches[b];
            for (int i = 0; i < batch.InstanceCount; i++)
                drawn.Add((batch.Mesh, batch.Material, batch.CastShadows, list.Instances[batch.InstanceStart + i]));
        }
        return drawn;
    }

    public static GameObject Renderer(Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject("R");
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
