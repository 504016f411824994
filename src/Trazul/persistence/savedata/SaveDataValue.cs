namespace KelvoEngine;

/// <summary>
/// One key of a save-data group bound to a cached typed value, read and written through the save-data facade. A
/// value type: keep it in a field and use it in place. With save-on-set every effective write and every delete runs
/// a full save of the store.
/// </summary>
public struct SaveDataValue<T>
{
    const string LOG_TAG = "[SaveDataValue] ";

    /// <summary>Reader of the facade's shape: (key, default, group).</summary>
    public delegate T DGetValue(string key, T defaultValue, ISaveDataGroup? group);
    /// <summary>Writer of the facade's shape: (key, value, group).</summary>
    public delegate void DSetValue(string key, T value, ISaveDataGroup? group);
    /// <summary>Gives the default; asked every time it is needed.</summary>
    public delegate T DGetDefaultValue();

    readonly ISaveDataGroup? _group;
    T _value;
    readonly T _defaultValue;
    readonly string _key;
    readonly DGetValue _getValue;
    readonly DSetValue _setValue;
    readonly DGetDefaultValue? _getDefaultValue;
    bool _hasValue;
    readonly bool _saveOnSet;

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, ISaveDataGroup? group = null, bool saveOnSet = false)
        : this(key, getValue, setValue, defaultValue, null, group, saveOnSet) { }

    /// <summary>Binds a key of the named group, creating the group (on the default back-end) when it does not exist yet.</summary>
    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, string groupID, bool saveOnSet = false)
        : this(key, getValue, setValue, defaultValue, null, SaveDataFacade.FindOrCreateSaveDataGroup(groupID), saveOnSet) { }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, ISaveDataGroup? group = null, bool saveOnSet = false)
        : this(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), group, saveOnSet) { }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, string groupID, bool saveOnSet = false)
        : this(key, getValue, setValue, default!, getDefaultValue ?? throw new ArgumentNullException(nameof(getDefaultValue)), SaveDataFacade.FindOrCreateSaveDataGroup(groupID), saveOnSet) { }

    SaveDataValue(string key, DGetValue getValue, DSetValue setValue, T defaultValue, DGetDefaultValue? getDefaultValue, ISaveDataGroup? group, bool saveOnSet)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(getValue);
        ArgumentNullException.ThrowIfNull(setValue);
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _defaultValue = defaultValue;
        _getDefaultValue = getDefaultValue;
        _group = group;
        _saveOnSet = saveOnSet;
        _value = default!;
        _hasValue = false;
    }

    /// <summary>The group (null: the global group).</summary>
    public readonly ISaveDataGroup? _pGroup => _group;

    readonly T _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    /// <summary>The cached value; on first read the stored value when the group has the key, else the default. Setting an equal value does nothing.</summary>
    public T _pValue
    {
        get
        {
            if (_hasValue) return _value;
            _value = SaveDataFacade.HasKey(_key, _group) ? _getValue(_key, _pDefaultValue, _group) : _pDefaultValue;
            _hasValue = true;
            return _value;
        }
        set
        {
            if (_hasValue && EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            _hasValue = true;
            _setValue(_key, value, _group);
            if (_saveOnSet) SaveDataFacade.Save();
        }
    }

    /// <summary>Forgets the cache and deletes the key (saving when save-on-set).</summary>
    public void Delete()
    {
        _value = default!;
        _hasValue = false;
        SaveDataFacade.DeleteKey(_key, _group);
        if (_saveOnSet) SaveDataFacade.Save();
    }

    public override readonly string ToString() => LOG_TAG + _key;
}
