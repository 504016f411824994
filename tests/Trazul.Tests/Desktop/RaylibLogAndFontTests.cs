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
        RaylibLog.Forward(level, "TEXTURE: something");
        Assert.True(host.Log.Has(type, "[Raylib] TEXTURE: something"));
    }

    [Fact]
    public void A_named_font_is_made_once_per_name_and_says_what_it_stands_for_headless()
    {
        using var host = new HeadlessFixture();
        var mono = Font.CreateDynamicFontFromOSFont("DejaVu Sans Mono", 14);
        Assert.Same(mono, Font.CreateDynamicFontFromOSFont("DejaVu Sans Mono", 20));
        Assert.Equal(FontFamily.Monospace, mono.Family);
        Assert.Same(Font.Default, Font.CreateDynamicFontFromOSFont("", 14));
    }

    [DisplayFact]
    public void In_a_window_raylibs_log_arrives_formatted_and_a_system_font_is_loaded_by_its_name()
    {
        using var log = new LogCapture();
        using var window = new RaylibHost(new WindowOptions { Width = 320, Height = 200, Multisample = false, TargetFrameRate = 0 });
        RaylibLog.TraceThroughRaylib(4, "probe 100% through the native logger");
        Assert.True(log.Has(LogType.Warning, "[Raylib] probe 100% through the native logger"), log.ToString());

        var serif = Font.CreateDynamicFontFromOSFont("DejaVu Serif", 16);
        Assert.Same(serif, Font.CreateDynamicFontFromOSFont("DejaVu Serif", 16));
        Assert.Same(Font.Default, Font.CreateDynamicFontFromOSFont("-V", 16));
        Assert.True(log.Has(LogType.Warning, "is not a system font name"));
        if (FontLocator.Find("DejaVu Serif") is null) return; // no fonts here: the default face stands in
        Assert.NotNull(serif.Path);
        Assert.NotEqual(Font.Default.Handle, serif.Handle);
        Assert.NotEqual(
            window.Runtime.GetSystem<RenderSystem>().Fonts.MeasureText(Font.Default, "Harbour Key", 32).X,
            window.Runtime.GetSystem<RenderSystem>().Fonts.MeasureText(serif, "Harbour Key", 32).X);
    }

    [DisplayFact]
    public void The_display_checks_connection_is_kept_until_the_window_has_connected_and_then_closed()
    {
        Assert.Null(DisplayProbe.WhyNoWindow(out var connection));
        Assert.NotNull(connection);
        Assert.True(connection!.IsOpen);
        using (var window = new RaylibHost(new WindowOptions { Width = 320, Height = 200, Multisample = false, TargetFrameRate = 0 }, connection))
        {
            Assert.False(connection.IsOpen);
            Assert.Equal(0, window.Run(1));
        }
        connection.Dispose(); // closing twice is harmless
        Assert.False(connection.IsOpen);
    }
}
