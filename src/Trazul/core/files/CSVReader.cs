using System.Globalization;
using System.Text.RegularExpressions;

namespace KelvoEngine;

/// <summary>
/// Reads comma-separated text whose first line holds the column headers into rows keyed by header.
/// Cell values become a 32-bit integer, else a float, else text; numbers use the invariant culture.
/// </summary>
public static partial class CSVReader
{
    const string LOG_TAG = "[CSVReader] ";

    /// <summary>Commas followed by an even number of double quotes, that is commas outside quoted cells.</summary>
    public static readonly Regex SPLIT_RE = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))");
    /// <summary>Line breaks: CR LF, LF CR, LF or CR.</summary>
    public static readonly Regex LINE_SPLIT_RE = new("\r\n|\n\r|\n|\r");
    /// <summary>Stripped from both ends of each cell.</summary>
    public static readonly char[] TRIM_CHARS = ['"'];

    /// <summary>The rows of CSV text (the header line excluded); empty for a text of one line or none.</summary>
    public static List<Dictionary<string, object>> ReadText(string? text)
    {
        var list = new List<Dictionary<string, object>>();
        if (string.IsNullOrEmpty(text)) return list;
        var lines = LINE_SPLIT_RE.Split(text);
        if (lines.Length <= 1) return list;
        var header = SplitLine(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var values = SplitLine(lines[i]);
            if (values.Count == 0 || values[0] == "") continue;
            var entry = new Dictionary<string, object>();
            for (int j = 0; j < header.Count && j < values.Count; j++)
            {
                string value = values[j].Trim(TRIM_CHARS).Replace("\\", "");
                object final = value;
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) final = n;
                else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) final = f;
                entry[header[j]] = final;
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// Splits one line as <see cref="SPLIT_RE"/> does, in one pass: the pattern's look-ahead rescans the rest of the
    /// line at every comma, which grows with the square of the line length.
    /// </summary>
    internal static List<string> SplitLine(string line)
    {
        var cells = new List<string>();
        int quotesAfter = 0;
        for (int i = 0; i < line.Length; i++) if (line[i] == '"') quotesAfter++;
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '"') quotesAfter--;
            else if (c == ',' && (quotesAfter & 1) == 0)
            {
                cells.Add(line.Substring(start, i - start));
                start = i + 1;
            }
        }
        cells.Add(line.Substring(start));
        return cells;
    }
}
