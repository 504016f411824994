/*
 * Checks how Raylib's messages reach the engine's log and how fonts are made, shared and measured.
 * The plain tests drive RaylibLog and Font under a HeadlessFixture, while the DisplayFact tests
 * open a small RaylibHost window to reach the native logger and loaded faces. Each log is set up
 * before the calls it has to witness. Font services are declared after their window, so they are
 * disposed before it.
 */
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Desktop;

/// <summary>Raylib's own log reaches the engine's log; system fonts are made from their names; the window opens behind the display check's connection.</summary>
public class RaylibLogAndFontTests
{
    // Raylib's levels: 3 info, 4 warning, 5 error, 6 fatal.
    [Theory]
    [InlineData(3, LogType.Log)]
    [InlineData(4, LogType.Warning)]
    [InlineData(5, LogType.Error)]
    [InlineData(6, LogType.Error)]
    public void A_raylib_message_is_logged_tagged_at_the_matching_level(int level, LogType type)
    {
        using var host = new HeadlessFixture();
        // Forward is called directly, so the level mapping is checked without the native logger:
        // level 4 must give a Warning reading "[Raylib] TEXTURE: something".
        RaylibLog.Forward(level, "TEXTURE: something");
        Assert.True(host.Log.Has(type, "[Raylib] TEXTURE: something"));
    }

    [Fact]
    public void A_silenced_thread_loses_its_raylib_messages_and_no_other_thread_does()
    {
        using var host = new HeadlessFixture();
        RaylibLog.Install();
        var probe = new Thread(() =>
        {
            // One message falls inside the probe's silenced spell and one after it, which shows
            // that disposing the spell turns the thread's messages back on.
            using (RaylibLog.SilenceThisThread()) RaylibLog.TraceThroughRaylib(4, "from the silenced probe");
            RaylibLog.TraceThroughRaylib(4, "from the probe after its spell");
        });
        // The main thread stays silenced for the probe's whole life, because Join returns before
        // the spell ends. Were silence shared between threads, the probe's second message would be
        // lost too.
        using (RaylibLog.SilenceThisThread())
        {
            probe.Start();
            probe.Join();
        }
        RaylibLog.TraceThroughRaylib(4, "from the main thread");
        host.Runtime.RunFrame(0f); // messages from other threads are delivered in the frame
        Assert.False(host.Log.Has(LogType.Warning, "from the silenced probe"), host.Log.ToString());
        Assert.True(host.Log.Has(LogType.Warning, "from the probe after its spell"), host.Log.ToString());
        Assert.True(host.Log.Has(LogType.Warning, "from the main thread"), host.Log.ToString());
    }

    [Fact]
    public void A_named_font_is_made_once_per_name_and_says_what_it_stands_for_headless()
    {
        using var host = new HeadlessFixture();
        var mono = Font.CreateDynamicFontFromOSFont("DejaVu Sans Mono", 14);
        // The second call asks for size 20 instead of 14 and still gets the same object, so the
        // size plays no part in telling fonts apart.
        Assert.Same(mono, Font.CreateDynamicFontFromOSFont("DejaVu Sans Mono", 20));
        Assert.Equal(FontFamily.Monospace, mono.Family);
        Assert.Same(Font.Default, Font.CreateDynamicFontFromOSFont("", 14));
    }

    [DisplayFact]
    public void In_a_window_raylibs_log_arrives_formatted_and_a_system_font_is_loaded_by_its_name()
    {
        using var log = new LogCapture();
        using var window = new RaylibHost(new WindowOptions { Width = 320, Height = 200, Multisample = false, TargetFrameRate = 0 });
        // The percent sign is deliberate: if the text were itself taken as a printf format, "% t"
        // would be read as a directive and the message would not arrive whole.
        RaylibLog.TraceThroughRaylib(4, "probe 100% through the native logger");
        Assert.True(log.Has(LogType.Warning, "[Raylib] probe 100% through the native logger"), log.ToString());

        var serif = Font.CreateDynamicFontFromOSFont("DejaVu Serif", 16);
        Assert.Same(serif, Font.CreateDynamicFontFromOSFont("DejaVu Serif", 16));
        // A name starting with a dash is refused with a warning and yields the default font. This
        // is checked before the early return below, so it holds on machines without the serif font
        // too.
        Assert.Same(Font.Default, Font.CreateDynamicFontFromOSFont("-V", 16));
        Assert.True(log.Has(LogType.Warning, "is not a system font name"));
        if (FontLocator.Find("DejaVu Serif") is null) return; // no fonts here: the default face stands in
        Assert.NotNull(serif.Path);
        Assert.NotEqual(Font.Default.Handle, serif.Handle);
        // Distinct handles alone would not prove that the loaded face is used, so the same text at
        // the same size must also measure to a different width.
        Assert.NotEqual(
            window.Runtime.GetSystem<RenderSystem>().Fonts.MeasureText(Font.Default, "Harbour Key", 32).X,
            window.Runtime.GetSystem<RenderSystem>().Fonts.MeasureText(serif, "Harbour Key", 32).X);
    }

    [DisplayFact]
    public void Faces_rasterised_on_a_worker_before_the_window_opens_draw_as_faces_loaded_in_the_window()
    {
        if (FontLocator.Find("sans-serif") is null || FontLocator.Find("monospace") is null) return; // no fonts here: the built-in face stands in
        // Blocking here finishes the rasterising before any window exists, which is the order
        // under test.
        var early = RaylibFontService.DefaultFaces.RasteriseInBackground().GetAwaiter().GetResult();
        using var log = new LogCapture();
        using var window = new RaylibHost(new WindowOptions { Width = 320, Height = 200, Multisample = false, TargetFrameRate = 0 });
        using var fromWorker = new RaylibFontService(early);
        // This service is given no faces, so it serves as the baseline for the one built from the
        // worker's.
        using var inWindow = new RaylibFontService();
        foreach (var family in new[] { FontFamily.SansSerif, FontFamily.Monospace })
        {
            Assert.NotNull(fromWorker.GetFont(family).Path);
            Assert.Equal(inWindow.GetFont(family).Path, fromWorker.GetFont(family).Path);
            // The samples mix narrow and wide letters with characters outside ASCII, so differing
            // advances or missing glyphs would show up as a different size.
            foreach (var text in new[] { "Harbour Key", "iiii WWWW", "£12 – “ok” ✓" })
                Assert.Equal(inWindow.MeasureText(inWindow.GetFont(family), text, 32), fromWorker.MeasureText(fromWorker.GetFont(family), text, 32));
        }
        // The comparisons above would also pass if both families had ended up with one face;
        // differing widths for "iiii" rule that out.
        Assert.NotEqual(fromWorker.MeasureText(fromWorker.GetFont(FontFamily.SansSerif), "iiii", 32), fromWorker.MeasureText(fromWorker.GetFont(FontFamily.Monospace), "iiii", 32));
        Assert.False(log.Has(LogType.Warning, "could not be loaded"), log.ToString());
    }

    [DisplayFact]
    public void A_face_file_that_cannot_be_read_falls_back_to_the_built_in_face_with_a_warning()
    {
        // Making a face from a path with no file does not throw; the failure surfaces later as a
        // warning and a font whose Path is null.
        var missing = new RaylibFontService.DefaultFaces { Sans = RaylibFontService.RasterisedFace.Of(Path.Combine(Path.GetTempPath(), "no-such-face.ttf")) };
        using var log = new LogCapture();
        using var window = new RaylibHost(new WindowOptions { Width = 320, Height = 200, Multisample = false, TargetFrameRate = 0 });
        using var fonts = new RaylibFontService(missing);
        Assert.Null(fonts.GetFont(FontFamily.SansSerif).Path);
        Assert.True(log.Has(LogType.Warning, "no-such-face.ttf could not be loaded; using the built-in font"), log.ToString());
        Assert.True(fonts.MeasureText(fonts.GetFont(FontFamily.SansSerif), "Harbour Key", 32).X > 0);
    }

    [DisplayFact]
    public void The_display_checks_connection_is_kept_until_the_window_has_connected_and_then_closed()
    {
        // A null reason means a window can be opened, and the check then hands its still open
        // connection to the caller.
        Assert.Null(DisplayProbe.WhyNoWindow(out var connection));
        Assert.NotNull(connection);
        Assert.True(connection!.IsOpen);
        using (var window = new RaylibHost(new WindowOptions { Width = 320, Height = 200, Multisample = false, TargetFrameRate = 0 }, connection))
        {
            // The host has closed the connection by the time its constructor returns, and the run
            // below shows the window works without it.
            Assert.False(connection.IsOpen);
            Assert.Equal(0, window.Run(1));
        }
        connection.Dispose(); // closing twice is harmless
        Assert.False(connection.IsOpen);
    }
}
