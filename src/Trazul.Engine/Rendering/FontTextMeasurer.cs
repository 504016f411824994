using Trazul.Engine.UI;

namespace Trazul.Engine.Rendering;

/// <summary>Measures interface text with the runtime's <see cref="IFontService"/> (real glyphs in the window, fixed metrics headless).</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    readonly IFontService _fonts;

    public FontTextMeasurer(IFontService fonts) => _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    public float LineWidth(Font? font, ReadOnlySpan<char> line, float size) => _fonts.MeasureText(font, line, size).X;

    public float LineHeight(Font? font, float size) => _fonts.LineHeight(font, size);
}
