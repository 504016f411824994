using Trazul.Engine.Rendering;
namespace Trazul.Engine.UI;

/// <summary>
/// Lays out marked-up text into positioned pieces of one colour: '\n' breaks lines, '\r' is ignored, a tab is four
/// spaces, words wrap at the width when asked (a word longer than the width breaks between characters).
/// Positions are relative to the top left of the text block; the block is then aligned inside the rectangle.
/// </summary>
internal sealed class TextLayout
{
    internal struct Piece { public string Text; public float X, Y, Width; public Color Color; }

    readonly List<RichText.Run> _runs = new();
    readonly List<char> _chars = new();
    readonly List<int> _colourOf = new();
    readonly List<Color> _colours = new();
    readonly List<(int Start, int End)> _lines = new();
    internal readonly List<Piece> Pieces = new();
    char[] _scratch = new char[64];
    string? _text;
    readonly List<string> _previousTexts = new();
    string? _parsedText;
    bool _parsedRich;
    Color _parsedColour;

    /// <summary>Forgets the parse of the last text: its string was rewritten in place, so the next build parses it afresh.</summary>
    public void Forget() => _parsedText = null;

    /// <summary>Width of the widest laid-out line and height of all lines.</summary>
    public Vector2 Size;
    /// <summary>True when the last layout met markup it did not know.</summary>
    public bool UnknownTags;
    public int LineCount => _lines.Count;

    /// <summary>Lays the text out; <paramref name="wrapWidth"/> of infinity (or below one character) does not wrap.</summary>
    public void Build(string text, bool rich, Color colour, ITextMeasurer m, Font? font, float size, float lineSpacing,
        float wrapWidth, float maxHeight, TextAnchor alignment, float rectWidth)
    {
        // The last pieces' strings are kept so that a new layout of the same words (a rectangle that grows, a canvas
        // that scales) reuses them rather than building them again every frame.
        _previousTexts.Clear();
        for (int i = 0; i < Pieces.Count; i++) _previousTexts.Add(Pieces[i].Text);
        Pieces.Clear(); _lines.Clear();
        // The same text in the same colour parses the same: only the lines and pieces depend on the sizes.
        if (!ReferenceEquals(text, _parsedText) || rich != _parsedRich || colour != _parsedColour)
        {
            _chars.Clear(); _colourOf.Clear(); _colours.Clear();
            UnknownTags = false;
            if (rich && text.IndexOf('<') >= 0)
            {
                RichText.Parse(text, colour, _runs, out UnknownTags);
                for (int r = 0; r < _runs.Count; r++) Append(_runs[r].Text, _runs[r].Color);
                _runs.Clear();
            }
            else Append(text, colour);
            _parsedText = text; _parsedRich = rich; _parsedColour = colour;
        }

        _text = text;
        BreakLines(m, font, size, wrapWidth);
        float lineHeight = m.LineHeight(font, size) * (lineSpacing <= 0f ? 1f : lineSpacing);
        int lineCount = _lines.Count;
        if (maxHeight < float.PositiveInfinity && lineCount > 1)
        {
            // Truncation keeps the lines that fit completely (at least one).
            int fit = Math.Max(1, (int)MathF.Floor((maxHeight - size) / lineHeight + 1e-4f) + 1);
            lineCount = Math.Min(lineCount, fit);
        }
        float widest = 0f;
        for (int l = 0; l < lineCount; l++) widest = MathF.Max(widest, Width(m, font, size, _lines[l].Start, _lines[l].End));
        Size = new Vector2(widest, lineCount == 0 ? 0f : size + (lineCount - 1) * lineHeight);

        int col = (int)alignment % 3;
        for (int l = 0; l < lineCount; l++)
        {
            var (start, end) = _lines[l];
            float lineWidth = Width(m, font, size, start, end);
            float x = col == 0 ? 0f : col == 1 ? (rectWidth - lineWidth) * 0.5f : rectWidth - lineWidth;
            float y = l * lineHeight;
            int i = start;
            while (i < end)
            {
                int j = i;
                while (j < end && _colourOf[j] == _colourOf[i]) j++;
                float w = Width(m, font, size, i, j);
                if (!AllSpaces(i, j))
                    Pieces.Add(new Piece { Text = MakeString(i, j, Pieces.Count), X = x, Y = y, Width = w, Color = _colours[_colourOf[i]] });
                x += w;
                i = j;
            }
        }
    }

    void Append(string s, Color c)
    {
        _colours.Add(c);
        int ci = _colours.Count - 1;
        foreach (char ch in s)
        {
            if (ch == '\r') continue;
            if (ch == '\t') { for (int k = 0; k < 4; k++) { _chars.Add(' '); _colourOf.Add(ci); } continue; }
            _chars.Add(ch); _colourOf.Add(ci);
        }
    }

    void BreakLines(ITextMeasurer m, Font? font, float size, float wrapWidth)
    {
        int lineStart = 0;
        for (int i = 0; i <= _chars.Count; i++)
        {
            if (i < _chars.Count && _chars[i] != '\n') continue;
            WrapLogical(m, font, size, wrapWidth, lineStart, i);
            lineStart = i + 1;
        }
    }

    void WrapLogical(ITextMeasurer m, Font? font, float size, float wrapWidth, int start, int end)
    {
        if (wrapWidth == float.PositiveInfinity || Width(m, font, size, start, end) <= wrapWidth)
        {
            _lines.Add((start, end));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Greedy: the longest prefix that fits, broken at the last space when there is one.
            int fitEnd = lineStart + 1;
            while (fitEnd < end && Width(m, font, size, lineStart, fitEnd + 1) <= wrapWidth) fitEnd++;
            if (fitEnd >= end) { _lines.Add((lineStart, end)); return; }
            int breakAt = -1;
            for (int k = fitEnd; k > lineStart; k--)
                if (_chars[k] == ' ') { breakAt = k; break; }
            if (breakAt > lineStart)
            {
                _lines.Add((lineStart, TrimEnd(lineStart, breakAt)));
                lineStart = breakAt + 1;
            }
            else
            {
                _lines.Add((lineStart, fitEnd));
                lineStart = fitEnd;
            }
            while (lineStart < end && _chars[lineStart] == ' ') lineStart++;
        }
    }

    bool AllSpaces(int start, int end)
    {
        for (int i = start; i < end; i++) if (_chars[i] != ' ') return false;
        return true;
    }

    int TrimEnd(int start, int end) { while (end > start && _chars[end - 1] == ' ') end--; return end; }

    float Width(ITextMeasurer m, Font? font, float size, int start, int end)
    {
        int n = end - start;
        if (n <= 0) return 0f;
        if (_scratch.Length < n) _scratch = new char[Math.Max(n, _scratch.Length * 2)];
        for (int i = 0; i < n; i++) _scratch[i] = _chars[start + i];
        return m.LineWidth(font, _scratch.AsSpan(0, n), size);
    }

    string MakeString(int start, int end, int piece)
    {
        int n = end - start;
        if (_scratch.Length < n) _scratch = new char[Math.Max(n, _scratch.Length * 2)];
        for (int i = 0; i < n; i++) _scratch[i] = _chars[start + i];
        var chars = _scratch.AsSpan(0, n);
        if (piece < _previousTexts.Count && chars.SequenceEqual(_previousTexts[piece])) return _previousTexts[piece];
        // A one-piece text (a counter, a label) is its own piece: a changed count costs no second string.
        if (_text != null && n == _text.Length && chars.SequenceEqual(_text)) return _text;
        return new string(chars);
    }
}
