using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>A headless host whose render system draws into a recording back end, with the log captured.</summary>
internal sealed class RenderFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly RecordingRenderBackend Backend = new();
    public readonly List<(LogType Type, string Message)> Logs = new();

    public RenderFixture()
    {
        System.Backend = Backend;
        Application.logMessageReceived += (m, _, t) => Logs.Add((t, m));
    }

    public RenderSystem System => Host.Runtime.GetSystem<RenderSystem>();

    public void Step(int frames = 1) => Host.Step(frames);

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

    public bool Logged(LogType type, string fragment) => Logs.Exists(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
