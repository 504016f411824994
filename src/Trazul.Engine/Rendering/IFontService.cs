namespace Trazul.Engine.Rendering;

/// <summary>Provides the fonts and measures text. The window back end measures with the real glyphs; headless runs use <see cref="HeadlessFontService"/>.</summary>
public interface IFontService
{
    /// <summary>The face of a family; always returns a font (falls back to the built-in face).</summary>
    Font GetFont(FontFamily family);

    /// <summary>
    /// The face the system names <paramref name="systemFontName"/> ("DejaVu Serif", "Liberation Mono:bold"), as
    /// fontconfig matches it; always returns a font (the sans-serif face when nothing can be loaded). The same name
    /// gives the same font.
    /// </summary>
    Font GetFontByName(string systemFontName);

    /// <summary>The size in pixels of <paramref name="text"/> at a line height of <paramref name="size"/> pixels: width of the widest line, height of all lines.</summary>
    Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float size);

    /// <summary>The distance in pixels between the tops of two lines at this size.</summary>
    float LineHeight(Font? font, float size);
}
