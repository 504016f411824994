using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Desktop;

public class WindowRenderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trazul-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_window_keeps_the_worlds_handedness_and_draws_instanced_and_single_meshes()
    {
        var shot = Path.Combine(_dir, "handedness.png");
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            host.ScreenshotPath = shot;
            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0, 0, -10);   // looking along +Z
            RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.LookRotation(new Vector3(0, 0, 1));

            // Red on +X (must appear on the right), a block of green copies on −X (instanced, left).
            var red = Material.CreateLit(Color.red);
            var right = GameObject.CreatePrimitive(PrimitiveType.Cube);
            right.transform.position = new Vector3(3, 0, 0);
            right.transform.localScale = new Vector3(2f);
            right.GetComponent<MeshRenderer>()!.sharedMaterial = red;
            var green = Material.CreateLit(Color.green);
            for (int i = 0; i < 9; i++)
            {
                var c = GameObject.CreatePrimitive(PrimitiveType.Cube);
                c.transform.position = new Vector3(-4 + i % 3 * 0.8f, -0.8f + i / 3 * 0.8f, 0);
                c.transform.localScale = new Vector3(0.7f);
                c.GetComponent<MeshRenderer>()!.sharedMaterial = green;
            }
            Assert.Equal(0, host.Run(5));
            Assert.Equal(2, host.Runtime.GetSystem<RenderSystem>().Frame.Views[0].BatchCount);
        }

        var png = PngImage.Read(shot);
        var (rr, rg, _) = png.At(png.Width / 2 + (int)(png.Width * 0.145f), png.Height / 2);
        Assert.True(rr > 150 && rg < 60, $"expected red on the right, got {rr},{rg}");
        var (lr, lg, _) = png.At(png.Width / 2 - (int)(png.Width * 0.156f), png.Height / 2);
        Assert.True(lg > 150 && lr < 60, $"expected green on the left, got {lr},{lg}");
        var (br, bg, bb) = png.At(4, 4);
        Assert.True(br + bg + bb < 30, "the background is the camera's clear colour");
    }
}
