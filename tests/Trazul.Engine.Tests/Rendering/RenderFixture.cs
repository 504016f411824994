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

    public static GameObject Renderer(Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject("R");
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
