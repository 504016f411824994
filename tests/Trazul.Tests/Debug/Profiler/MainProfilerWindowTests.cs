/*
 * Runs the main profiler in a real window for five frames and checks the saved screenshot pixel by
 * pixel. The camera clears to white, so the profiler's half-transparent box, its text and the
 * untouched background can be told apart by brightness alone. It needs a display.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Debug.Profiler;

public class MainProfilerWindowTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [DisplayFact]
    public void Switched_on_the_main_profiler_draws_its_tree_in_a_dark_box_over_the_frame()
    {
        var shot = Path.Combine(_data.Path, "profiler.png");
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            // The environment variable sends the picture to a path of the caller's choice, where
            // it outlives the temporary folder; shot then follows whichever path was used.
            host.ScreenshotPath = Environment.GetEnvironmentVariable("TRAZUL_PROFILER_SHOT") ?? shot;
            shot = host.ScreenshotPath;
            var camera = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Color.white;
            var profiler = MainProfiler._pInstance;
            // The rectangle is a fraction of the window: half of 640 by 360 is a box of 320 by
            // 180. The pixel at (300, 170) therefore lies inside it and (500, 300) outside.
            profiler._outputRectNorm = new Rect(0f, 0f, 0.5f, 0.5f);
            profiler._pIsEnabled = true;
            Assert.Equal(0, host.Run(5));
        }

        var png = PngImage.Read(shot);
        // Half-transparent black over the white clear colour inside the box, the clear colour outside it.
        var (r, g, b) = png.At(300, 170);
        // Black at half opacity over white gives about 128; the range leaves room for blending,
        // and the three channels must be nearly equal.
        Assert.True(r is > 90 and < 170 && Math.Abs(r - g) < 12 && Math.Abs(r - b) < 12, $"the box's grey: {r},{g},{b}");
        var (or, og, ob) = png.At(500, 300);
        Assert.True(or + og + ob > 700, $"white outside the box: {or},{og},{ob}");
        // Somewhere along the box's first line the white text of "root:…ms".
        bool text = false;
        // The text's exact place depends on the font, so the area is searched until one pixel is
        // found that is far brighter than the box's grey.
        for (int x = 2; x < 150 && !text; x++)
            for (int y = 2; y < 20 && !text; y++)
                text = png.At(x, y) is { R: > 220, G: > 220, B: > 220 };
        Assert.True(text, "the root line's text");
    }
}
