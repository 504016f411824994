namespace Trazul.Engine.Rendering;

/// <summary>
/// Text metrics without glyphs: every character advances 0.5 × size (0.6 × size for monospace), a line is
/// 1.2 × size high. Deterministic, so layout tests give the same numbers on every machine.
/// </summary>
public sealed class HeadlessFontService : IFontService
{
    readonly Font _sans = new("Sans (headless)", FontFamily.SansSerif, null);
    readonly Font _mono = new("Monospace (headless)", FontFamily.Monospace, null);

    readonly Dictionary<string, Font> _named = new(StringComparer.Ordinal);

    public Font GetFont(FontFamily family) => family == FontFamily.Monospace ? _mono : _sans;

    /// <summary>A face of that name without glyphs, measured as monospace when the name says "mono".</summary>
    public Font GetFontByName(string systemFontName)
    {
        if (string.IsNullOrWhiteSpace(systemFontName)) return _sans;
        if (_named.TryGetValue(systemFontName, out var f)) return f;
        var family = systemFontName.Contains("mono", StringComparison.OrdinalIgnoreCase) ? FontFamily.Monospace : FontFamily.SansSerif;
        return _named[systemFontName] = new Font(systemFontName + " (headless)", family, null);
    }

    public float LineHeight(Font? font, float size) => size * 1.2f;

    public Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float size)
    {
        float advance = size * (font is not null && font.Family == FontFamily.Monospace ? 0.6f : 0.5f);
        return TextMetrics.MeasureFixed(text, size, LineHeight(font, size), advance);
    }
}
