namespace Trazul.Engine.Rendering;

/// <summary>Shared measuring of multi-line text.</summary>
public static class TextMetrics
{
    /// <summary>Width of the widest line and height of all lines when every character advances <paramref name="advance"/> ('\n' separates lines; an empty text is zero wide and one line high).</summary>
    public static Vector2 MeasureFixed(ReadOnlySpan<char> text, float size, float lineHeight, float advance)
    {
        if (text.Length == 0) return new Vector2(0f, size);
        int widest = 0, line = 0, lines = 1;
        foreach (char c in text)
        {
            if (c == '\n') { widest = Math.Max(widest, line); line = 0; lines++; continue; }
            if (c == '\r') continue;
            line++;
        }
        widest = Math.Max(widest, line);
        return new Vector2(widest * advance, size + (lines - 1) * lineHeight);
    }

    /// <summary>The number of lines in the text ('\n' separated; at least 1).</summary>
    public static int CountLines(ReadOnlySpan<char> text)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines;
    }
}
