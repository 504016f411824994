using System.Globalization;

namespace KelvoEngine;

/// <summary>Conversions of texts and other values into enumeration values.</summary>
public static class EnumUtils
{
    /// <summary>
    /// Parses input's text form: a member name in exact case, a comma-separated list of names, or an integer text
    /// (any value that fits the storage). False with the default for anything else, for integers out of range and for null.
    /// </summary>
    public static bool ToEnum<T>(object? input, out T enumerator) where T : struct, Enum
    {
        enumerator = default;
        if (input == null) return false;
        string? text = Convert.ToString(input, CultureInfo.InvariantCulture);
        if (text == null) return false;
        if (Enum.TryParse(text, false, out T value))
        {
            enumerator = value;
            return true;
        }
        return false;
    }

    /// <summary>Whether input's text form is exactly the name of a member (integer texts are not names).</summary>
    public static bool EnumHasValue<T>(object? input) where T : struct, Enum
    {
        if (input == null) return false;
        string? text = Convert.ToString(input, CultureInfo.InvariantCulture);
        if (text == null) return false;
        foreach (var name in Enum.GetNames<T>()) if (name == text) return true;
        return false;
    }

    /// <summary>The enumeration's values in declaration order, without those in ignoreValues.</summary>
    public static T[] CreateValueArray<T>(T[]? ignoreValues = null) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        if (ignoreValues == null || ignoreValues.Length == 0) return all;
        var result = new List<T>(all.Length);
        foreach (var v in all) if (Array.IndexOf(ignoreValues, v) < 0) result.Add(v);
        return result.ToArray();
    }

    /// <summary>A lookup from member names to values, case-sensitive unless asked, with a value for unknown names.</summary>
    public class FromStringMap<T> where T : struct, Enum
    {
        protected Dictionary<string, T> _dict = new();
        protected T _defaultValue;
        protected bool _isCaseSensitive = true;

        public FromStringMap() => Initialize();
        public FromStringMap(bool isCaseSensitive) { _isCaseSensitive = isCaseSensitive; Initialize(); }
        public FromStringMap(T defaultValue) { _defaultValue = defaultValue; Initialize(); }
        public FromStringMap(bool isCaseSensitive, T defaultValue) { _isCaseSensitive = isCaseSensitive; _defaultValue = defaultValue; Initialize(); }

        /// <summary>Builds the map from the member names; with case ignored the first of two names differing only in case wins.</summary>
        public void Initialize()
        {
            _dict = new Dictionary<string, T>(_isCaseSensitive ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);
            foreach (var name in Enum.GetNames<T>()) _dict.TryAdd(name, Enum.Parse<T>(name));
        }

        /// <summary>The value named, or the default value.</summary>
        public T Lookup(string? name) => TryLookup(name, out var v) ? v : _defaultValue;

        /// <summary>The value named; false with the default value when the name is unknown.</summary>
        public bool TryLookup(string? name, out T value)
        {
            if (name != null && _dict.TryGetValue(name, out value)) return true;
            value = _defaultValue;
            return false;
        }
    }
}
