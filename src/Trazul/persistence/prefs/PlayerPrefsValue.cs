using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// One key of the engine's preference store bound to a cached typed value. The store is read at most once (on the
/// first read); writes that do not change the cached value write nothing. A value type: keep it in a field and use
/// it in place, since a copy carries its own cache.
/// </summary>
public struct PlayerPrefsValue<T>
{
    const string LOG_TAG = "[PlayerPrefsValue] ";

    /// <summary>Reads the stored value of key, or defaultValue.</summary>
    public delegate T DGetValue(string key, T defaultValue);
    /// <summary>Writes value under key.</summary>
    public delegate void DSetValue(string key, T value);
    /// <summary>Gives the default; asked every time the default is needed.</summary>
    public delegate T DGetDefaultValue();

    T _value;
    readonly T _defaultValue;
    readonly string _key;
    readonly DGetValue _getValue;
    readonly DSetValue _setValue;
    readonly DGetDefaultValue? _getDefaultValue;
    bool _hasValue;
    readonly bool _saveOnSet;

    /// <summary>Binds key with a fixed default; with saveOnSet every effective write and delete flushes the store.</summary>
    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, bool saveOnSet = false)
        : this(key, getValue, setValue, defaultValue, null, saveOnSet) { }

    /// <summary>Binds key with a default delegate (asked each time the default is needed).</summary>
    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, bool saveOnSet = false)
        : this(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), saveOnSet) { }

    PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, DGetDefaultValue? getDefaultValue, bool saveOnSet)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(getValue);
        ArgumentNullException.ThrowIfNull(setValue);
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _defaultValue = defaultValue;
        _getDefaultValue = getDefaultValue;
        _saveOnSet = saveOnSet;
        _value = default!;
        _hasValue = false;
    }

    /// <summary>The preference key.</summary>
    public readonly string _pKey => _key;

    /// <summary>True once the value was read or written through this binding.</summary>
    public readonly bool _pHasValue => _hasValue;

    readonly T _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    /// <summary>
    /// The value: the cache once read or written; otherwise the stored value when the store holds the key, else the
    /// default (either is then cached). Setting a value equal to the cached one does nothing.
    /// </summary>
    public T _pValue
    {
        get
        {
            if (_hasValue) return _value;
            _value = PlayerPrefs.HasKey(_key) ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
            _hasValue = true;
            return _value;
        }
        set
        {
            if (_hasValue && EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            _hasValue = true;
            _setValue(_key, value);
            if (_saveOnSet) PlayerPrefs.Save();
        }
    }

    /// <summary>Forgets the cache and deletes the key from the store (flushing when saveOnSet).</summary>
    public void Delete()
    {
        _value = default!;
        _hasValue = false;
        PlayerPrefs.DeleteKey(_key);
        if (_saveOnSet) PlayerPrefs.Save();
    }

    public override readonly string ToString() => LOG_TAG + _key;
}
