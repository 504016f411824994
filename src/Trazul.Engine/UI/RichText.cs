namespace Trazul.Engine.UI;

/// <summary>
/// The simple markup of interface text: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;color=red&gt;</c>,
/// the short forms <c>&lt;#RRGGBB&gt;</c> and <c>&lt;#RRGGBBAA&gt;</c>, and <c>&lt;/color&gt;</c> change the colour; <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=n&gt;</c> (and their
/// closing tags) are accepted and removed. Anything else in angle brackets stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>One piece of text in one colour.</summary>
    public readonly record struct Run(string Text, Color Color);

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var runs = new List<Run>();
        Parse(text, Color.white, runs, out _);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Splits marked-up text into runs of one colour, starting in <paramref name="baseColor"/>.
    /// <paramref name="unknownTags"/> tells whether something that looked like a tag was not recognised (kept literally).
    /// </summary>
    public static void Parse(string text, Color baseColor, List<Run> runs, out bool unknownTags)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        unknownTags = false;
        if (string.IsNullOrEmpty(text)) return;
        var stack = new List<Color>();
        var current = baseColor;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var kind = Classify(text.AsSpan(i + 1, close - i - 1), out var colour);
                    if (kind != TagKind.None)
                    {
                        if (kind != TagKind.Ignored)
                        {
                            if (sb.Length > 0) { runs.Add(new Run(sb.ToString(), current)); sb.Clear(); }
                            if (kind == TagKind.Open) { stack.Add(current); current = colour; }
                            else if (stack.Count > 0) { current = stack[^1]; stack.RemoveAt(stack.Count - 1); }
                        }
                        i = close + 1;
                        continue;
                    }
                    unknownTags = true;
                }
            }
            sb.Append(ch);
            i++;
        }
        if (sb.Length > 0) runs.Add(new Run(sb.ToString(), current));
    }

    enum TagKind { None, Ignored, Open, Close }

    static TagKind Classify(ReadOnlySpan<char> tag, out Color colour)
    {
        colour = default;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return TagKind.Ignored;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            return float.TryParse(tag[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _) ? TagKind.Ignored : TagKind.None;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return TagKind.Close;
        // The short form names the colour alone; three-digit "#RGB" is left out there, as "<#abc>" reads as text too easily.
        if (tag.Length is 7 or 9 && tag[0] == '#')
            return TryParseColour(tag, out colour) ? TagKind.Open : TagKind.None;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            return TryParseColour(tag[6..].Trim().Trim('"'), out colour) ? TagKind.Open : TagKind.None;
        return TagKind.None;
    }

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (red, green, blue, white, black, yellow, cyan, magenta, grey/gray, orange, purple, brown, lime, clear).</summary>
    public static bool TryParseColour(ReadOnlySpan<char> value, out Color colour)
    {
        colour = Color.white;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3 && uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, null, out uint s))
            {
                colour = new Color(((s >> 8) & 0xF) / 15f, ((s >> 4) & 0xF) / 15f, (s & 0xF) / 15f, 1f);
                return true;
            }
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, null, out uint v))
            {
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                colour = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            }
            return false;
        }
        switch (value.ToString().ToLowerInvariant())
        {
            case "red": colour = Color.red; return true;
            case "green": colour = new Color(0f, 0.5f, 0f, 1f); return true;
            case "lime": colour = Color.green; return true;
            case "blue": colour = Color.blue; return true;
            case "white": colour = Color.white; return true;
            case "black": colour = Color.black; return true;
            case "yellow": colour = new Color(1f, 1f, 0f, 1f); return true;
            case "cyan": case "aqua": colour = Color.cyan; return true;
            case "magenta": case "fuchsia": colour = Color.magenta; return true;
            case "grey": case "gray": colour = Color.gray; return true;
            case "orange": colour = new Color(1f, 0.647f, 0f, 1f); return true;
            case "purple": colour = new Color(0.5f, 0f, 0.5f, 1f); return true;
            case "brown": colour = new Color(0.647f, 0.165f, 0.165f, 1f); return true;
            case "clear": colour = Color.clear; return true;
            default: return false;
        }
    }
}
