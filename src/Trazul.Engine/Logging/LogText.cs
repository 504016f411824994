using System.Globalization;
using System.Text;

namespace Trazul.Engine;

/// <summary>
/// Puts text that came from outside (a saved value, a word of a script) into a log line: in double quotes, with
/// quotes, backslashes and every control or unpaired surrogate character escaped, and cut to a readable length with
/// the full length said. Damaged input must not make the log a binary file or one line a megabyte long.
/// </summary>
public static class LogText
{
    /// <summary>Characters of the text kept before the cut.</summary>
    public const int DefaultMax = 64;

    /// <summary>The text quoted and escaped, cut after <paramref name="max"/> characters; "null" for null.</summary>
    public static string Quote(string? text, int max = DefaultMax)
    {
        if (text is null) return "null";
        int keep = Math.Min(text.Length, Math.Max(1, max));
        // A pair of surrogates is not split by the cut.
        if (keep < text.Length && char.IsHighSurrogate(text[keep - 1])) keep--;
        var sb = new StringBuilder(keep + 16);
        sb.Append('"');
        for (int i = 0; i < keep; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    bool pairedHigh = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
                    bool pairedLow = char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]);
                    if (char.IsControl(c) || (char.IsSurrogate(c) && !pairedHigh && !pairedLow) || c is '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        if (keep < text.Length)
            sb.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
