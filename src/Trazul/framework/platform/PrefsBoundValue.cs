using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// A cached value bound to one key of the engine's preference store: read once, written only when it changes,
/// optionally flushed on every change. The framework's own settings use it directly (the save-data layer's
/// preference-bound value can replace it behind this one seam).
/// </summary>
internal sealed class PrefsBoundValue<T>
{
    readonly string _key;
    readonly T _default;
    readonly Func<string, T, T> _read;
    readonly Action<string, T> _write;
    readonly bool _saveOnSet;
    readonly EngineRuntime _runtime;
    bool _loaded;
    T _value = default!;

    public PrefsBoundValue(string key, T defaultValue, Func<string, T, T> read, Action<string, T> write, bool saveOnSet)
    {
        _key = key;
        _default = defaultValue;
        _read = read;
        _write = write;
        _saveOnSet = saveOnSet;
        _runtime = EngineRuntime.Current;
    }

    /// <summary>True when this value was made in another runtime than the current one (its cache is stale).</summary>
    public bool IsStale => !ReferenceEquals(_runtime, EngineRuntime.Current);

    public string Key => _key;

    public T Value
    {
        get
        {
            if (!_loaded)
            {
                _value = PlayerPrefs.HasKey(_key) ? _read(_key, _default) : _default;
                _loaded = true;
            }
            return _value;
        }
        set
        {
            if (_loaded && EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            _loaded = true;
            _write(_key, value);
            if (_saveOnSet) PlayerPrefs.Save();
        }
    }
}

/// <summary>Readers and writers of the stored encodings: bools as 1 and 0, date-times as invariant round-trip text.</summary>
internal static class PrefsEncodings
{
    public static int ReadInt(string key, int def) => PlayerPrefs.GetInt(key, def);
    public static void WriteInt(string key, int value) => PlayerPrefs.SetInt(key, value);
    public static float ReadFloat(string key, float def) => PlayerPrefs.GetFloat(key, def);
    public static void WriteFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);
    public static string ReadString(string key, string def) => PlayerPrefs.GetString(key, def);
    public static void WriteString(string key, string value) => PlayerPrefs.SetString(key, value ?? "");
    public static bool ReadBool(string key, bool def) => PlayerPrefs.GetInt(key, def ? 1 : 0) != 0;
    public static void WriteBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>A stored date-time, or <paramref name="def"/> when the text does not read as one.</summary>
    public static DateTime ReadDateTime(string key, DateTime def)
    {
        var text = PlayerPrefs.GetString(key, "");
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : def;
    }

    public static void WriteDateTime(string key, DateTime value) => PlayerPrefs.SetString(key, value.ToString("o", CultureInfo.InvariantCulture));
}
