namespace KelvoEngine;

/// <summary>
/// Storage of save-data entries under full keys (group prefix applied). Getters give the default for an absent key
/// or a value that cannot be read as the type; nothing is durable until <see cref="Save"/>.
/// </summary>
public interface ISaveDataBackend
{
    /// <summary>Names the back-end.</summary>
    string _pSaveDataBackendId { get; }
    bool HasKey(string key);
    bool GetBool(string key, bool defaultValue);
    int GetInt(string key, int defaultValue);
    long GetLong(string key, long defaultValue);
    ulong GetULong(string key, ulong defaultValue);
    float GetFloat(string key, float defaultValue);
    double GetDouble(string key, double defaultValue);
    string? GetString(string key, string? defaultValue);
    void SetBool(string key, bool value);
    void SetInt(string key, int value);
    void SetLong(string key, long value);
    void SetULong(string key, ulong value);
    void SetFloat(string key, float value);
    void SetDouble(string key, double value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Makes stored values available (may do nothing).</summary>
    void Load();
    /// <summary>Makes every value set so far durable.</summary>
    void Save();
}
