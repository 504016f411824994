using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>Measures text with the current runtime's font service (real glyph metrics in the window, fixed advances headless).</summary>
public sealed class FontServiceTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance (reads the current runtime's font service at each call).</summary>
    public static readonly FontServiceTextMeasurer Instance = new();

    static IFontService Fonts => EngineRuntime.Current.GetSystem<RenderSystem>().Fonts;

    public float LineWidth(Font? font, ReadOnlySpan<char> line, float size) => Fonts.MeasureText(font, line, size).X;

    public float LineHeight(Font? font, float size) => Fonts.LineHeight(font, size);
}
