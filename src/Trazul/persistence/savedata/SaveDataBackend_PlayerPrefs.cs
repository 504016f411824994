using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// The save-data back-end over the engine's preference store: ints, floats and texts natively, bools as 1 and 0,
/// 64-bit integers, doubles and date-times as invariant text (see <see cref="PlayerPrefsUtils"/>).
/// </summary>
public class SaveDataBackend_PlayerPrefs : ISaveDataBackend
{
    const string LOG_TAG = "[SaveDataBackend_PlayerPrefs] ";

    /// <summary>Always "PlayerPrefs".</summary>
    public virtual string _pSaveDataBackendId => "PlayerPrefs";
    public virtual bool HasKey(string key) => PlayerPrefs.HasKey(key);
    public virtual bool GetBool(string key, bool defaultValue) => PlayerPrefsUtils.GetBool(key, defaultValue);
    public virtual int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);
    public virtual long GetLong(string key, long defaultValue) => PlayerPrefsUtils.GetLong(key, defaultValue);
    public virtual ulong GetULong(string key, ulong defaultValue) => PlayerPrefsUtils.GetULong(key, defaultValue);
    public virtual float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);
    public virtual double GetDouble(string key, double defaultValue) => PlayerPrefsUtils.GetDouble(key, defaultValue);

    /// <summary>The stored text; defaultValue (which may be null) when the key is absent or holds another kind.</summary>
    public virtual string? GetString(string key, string? defaultValue)
    {
        if (!PlayerPrefs.HasKey(key)) return defaultValue;
        // The store answers a value of another kind with the default it is given; a marker tells that case apart.
        const string notText = "\u0000";
        var text = PlayerPrefs.GetString(key, notText);
        return ReferenceEquals(text, notText) ? defaultValue : text;
    }

    public virtual void SetBool(string key, bool value) => PlayerPrefsUtils.SetBool(key, value);
    public virtual void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);
    public virtual void SetLong(string key, long value) => PlayerPrefsUtils.SetLong(key, value);
    public virtual void SetULong(string key, ulong value) => PlayerPrefsUtils.SetULong(key, value);
    public virtual void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);
    public virtual void SetDouble(string key, double value) => PlayerPrefsUtils.SetDouble(key, value);
    public virtual void SetString(string key, string value) => PlayerPrefs.SetString(key, value ?? "");
    public virtual void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    /// <summary>Nothing: the store loads itself.</summary>
    public virtual void Load() { }

    /// <summary>Flushes the store to disk.</summary>
    public virtual void Save() => PlayerPrefs.Save();

    public override string ToString() => LOG_TAG.TrimEnd();
}
