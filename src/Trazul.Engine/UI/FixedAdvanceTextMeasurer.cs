using Trazul.Engine.Rendering;
namespace Trazul.Engine.UI;

/// <summary>Text metrics without glyphs: every character advances 0.5 × size, a line is 1.2 × size; deterministic for tests.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance.</summary>
    public static readonly FixedAdvanceTextMeasurer Instance = new();

    public float LineWidth(Font? font, ReadOnlySpan<char> line, float size)
    {
        int n = 0;
        foreach (char c in line) if (c != '\r' && c != '\n') n += c == '\t' ? 4 : 1;
        return n * size * 0.5f;
    }

    public float LineHeight(Font? font, float size) => size * 1.2f;
}
