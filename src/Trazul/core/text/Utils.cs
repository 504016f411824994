using System.Globalization;
using System.Text;

/// <summary>Small utilities: field names as display words and byte counts as readable sizes.</summary>
public static partial class Utils
{
    static readonly string[] _fileSizeSuffixes = ["B", "KB", "MB", "GB", "TB"];

    /// <summary>
    /// A field name as display words: leading underscores dropped, words split at case changes, each word capitalised
    /// ("_myFieldName" gives "My Field Name", "ABCValue" gives "ABC Value").
    /// </summary>
    public static string FormatLikeInspectorVariable(string? fieldName)
    {
        if (string.IsNullOrEmpty(fieldName)) return "";
        string s = fieldName.TrimStart('_');
        if (s.Length == 0) return "";
        var words = new List<string>();
        int start = 0;
        for (int i = 1; i < s.Length; i++)
        {
            char a = s[i - 1], b = s[i], c = i + 1 < s.Length ? s[i + 1] : ' ';
            if (a == '_' || b == '_' || c == '_') continue;
            if (char.IsDigit(b) && (char.IsDigit(a) || char.IsUpper(a))) continue;
            bool breakHere = (char.IsUpper(b) && char.IsLower(c) && i != s.Length - 1) || (char.IsUpper(b) && char.IsLower(a));
            if (!breakHere) continue;
            words.Add(s.Substring(start, i - start));
            start = i;
        }
        words.Add(s.Substring(start));
        var sb = new StringBuilder();
        foreach (var w in words)
        {
            if (w.Length == 0) continue;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(w[0])).Append(w, 1, w.Length - 1);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A byte count in the largest unit (B, KB, MB, GB, TB) that keeps it at least 1, formatted with numberFormat in
    /// the invariant culture, a blank, and the unit padded on the right to minSuffixLength ("1536" gives "1.5 KB").
    /// </summary>
    public static string MemSizeToString(long bytes, string numberFormat = "0.0", int minSuffixLength = 0)
    {
        // Through float first: the absolute value of the smallest long does not fit a long.
        float v = MathF.Abs((float)bytes);
        int i = 0;
        while (v >= 1024f && i < _fileSizeSuffixes.Length - 1)
        {
            v /= 1024f;
            i++;
        }
        if (bytes < 0) v = -v;
        string suffix = _fileSizeSuffixes[i];
        if (minSuffixLength >= 1) suffix = suffix.PadRight(minSuffixLength);
        return v.ToString(numberFormat, CultureInfo.InvariantCulture) + " " + suffix;
    }
}
