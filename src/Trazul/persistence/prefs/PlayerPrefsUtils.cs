using System.Globalization;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// Readers and writers for the value kinds the preference store cannot hold itself. Bools are the integers 1 and 0;
/// 64-bit integers and doubles are invariant-culture text (doubles in their shortest round-trip form); date-times are
/// stored in UTC as invariant text "yyyy-MM-dd HH:mm:ssZ" (whole seconds) and read back as UTC, so the file never
/// depends on the machine's locale or time zone. Nothing here flushes the store.
/// </summary>
public static class PlayerPrefsUtils
{
    /// <summary>The shape of the standard parse operations.</summary>
    public delegate bool TryParseValue<T>(string text, out T value);

    /// <summary>The text form of stored date-times (the universal sortable pattern).</summary>
    public const string DATE_TIME_FORMAT = "yyyy'-'MM'-'dd HH':'mm':'ss'Z'";

    /// <summary>The text form of stored dates.</summary>
    public const string DATE_FORMAT = "yyyy'-'MM'-'dd";

    /// <summary>The stored integer under saveKey read as a bool (anything but 0 is true); defaultValue when absent.</summary>
    public static bool GetBool(string saveKey, bool defaultValue) => PlayerPrefs.GetInt(saveKey, defaultValue ? 1 : 0) != 0;

    /// <summary>Stores the integer 1 or 0.</summary>
    public static void SetBool(string saveKey, bool value) => PlayerPrefs.SetInt(saveKey, value ? 1 : 0);

    /// <summary>defaultValue when the store lacks saveKey; else its text given to tryParseFunc: the parsed value, or defaultValue when it does not parse.</summary>
    public static T GetStringAsValue<T>(string saveKey, T defaultValue, TryParseValue<T> tryParseFunc)
    {
        ArgumentNullException.ThrowIfNull(tryParseFunc);
        if (!PlayerPrefs.HasKey(saveKey)) return defaultValue;
        return tryParseFunc(PlayerPrefs.GetString(saveKey), out var value) ? value : defaultValue;
    }

    /// <summary>Stores the value's invariant text.</summary>
    public static void SetValueAsString<T>(string saveKey, T value) => PlayerPrefs.SetString(saveKey, ToInvariantText(value));

    /// <summary>The stored 64-bit integer, or defaultValue when absent or not an integer.</summary>
    public static long GetLong(string saveKey, long defaultValue) => GetStringAsValue(saveKey, defaultValue, TryParseLong);
    /// <summary>The stored unsigned 64-bit integer, or defaultValue when absent or not one.</summary>
    public static ulong GetULong(string saveKey, ulong defaultValue) => GetStringAsValue(saveKey, defaultValue, TryParseULong);
    /// <summary>The stored double, or defaultValue when absent or not a number.</summary>
    public static double GetDouble(string saveKey, double defaultValue) => GetStringAsValue(saveKey, defaultValue, TryParseDouble);

    /// <summary>Stores the decimal text.</summary>
    public static void SetLong(string saveKey, long value) => PlayerPrefs.SetString(saveKey, FormatLong(value));
    /// <summary>Stores the decimal text.</summary>
    public static void SetULong(string saveKey, ulong value) => PlayerPrefs.SetString(saveKey, FormatULong(value));
    /// <summary>Stores the shortest text that reads back to the same double.</summary>
    public static void SetDouble(string saveKey, double value) => PlayerPrefs.SetString(saveKey, FormatDouble(value));

    /// <summary>The stored date-time (UTC), or defaultValue when absent, empty or not a date-time.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        string text = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : "";
        return TryParseDateTime(text, out var value) ? value : defaultValue;
    }

    /// <summary>Stores the date-time in UTC to the second (see the type's notes).</summary>
    public static void SetDateTime(string key, DateTime value) => PlayerPrefs.SetString(key, FormatDateTime(value));

    /// <summary>Stores only the date (it reads back as midnight UTC of that day).</summary>
    public static void SetDate(string key, DateTime value) => PlayerPrefs.SetString(key, FormatDate(value));

    // ---- Shared text forms (the save-data back-end uses the same ones) -----------------------

    internal static string FormatLong(long value) => value.ToString(CultureInfo.InvariantCulture);
    internal static string FormatULong(ulong value) => value.ToString(CultureInfo.InvariantCulture);
    internal static string FormatDouble(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Local times are converted to UTC; unspecified ones are taken as UTC already (the framework keeps its clocks in UTC).</summary>
    internal static string FormatDateTime(DateTime value) => AsUtc(value).ToString(DATE_TIME_FORMAT, CultureInfo.InvariantCulture);

    internal static string FormatDate(DateTime value) => AsUtc(value).ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    static DateTime AsUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Local => value.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
        _ => value,
    };

    internal static bool TryParseLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    internal static bool TryParseULong(string text, out ulong value) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    internal static bool TryParseDouble(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    // The stored forms, the round-trip and sortable patterns, and a date alone; nothing looser, so that stray text is not
    // taken for a date.
    static readonly string[] s_dateTimeFormats = { DATE_TIME_FORMAT, "O", "s", "yyyy'-'MM'-'dd'T'HH':'mm':'ssK", "yyyy'-'MM'-'dd HH':'mm':'ss", DATE_FORMAT };

    /// <summary>
    /// Reads the stored form; also accepts other invariant forms such as the round-trip "o" pattern written by older
    /// builds. Texts without a zone are taken as UTC. The result is always UTC.
    /// </summary>
    internal static bool TryParseDateTime(string? text, out DateTime value)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            value = default;
            return false;
        }
        return DateTime.TryParseExact(text.Trim(), s_dateTimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out value);
    }

    static string ToInvariantText<T>(T value) => value switch
    {
        null => "",
        double d => FormatDouble(d),
        DateTime t => FormatDateTime(t),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
