namespace KelvoEngine;

/// <summary>Date-time values on any back-end, kept as text in UTC (see <see cref="PlayerPrefsUtils"/>).</summary>
public static class SaveDataBackendExtensions
{
    /// <summary>The stored date-time (UTC); defaultValue when absent, empty or not a date-time.</summary>
    public static DateTime GetDateTime(this ISaveDataBackend backend, string key, DateTime defaultValue)
    {
        ArgumentNullException.ThrowIfNull(backend);
        return PlayerPrefsUtils.TryParseDateTime(backend.GetString(key, null), out var value) ? value : defaultValue;
    }

    /// <summary>Stores the date-time in UTC to the second.</summary>
    public static void SetDateTime(this ISaveDataBackend backend, string key, DateTime value)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.SetString(key, PlayerPrefsUtils.FormatDateTime(value));
    }

    /// <summary>Stores the date only; it reads back as midnight (UTC) of that day.</summary>
    public static void SetDate(this ISaveDataBackend backend, string key, DateTime value)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.SetString(key, PlayerPrefsUtils.FormatDate(value));
    }
}
