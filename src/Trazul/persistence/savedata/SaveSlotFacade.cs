using System.Globalization;
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// Independent sets of saved values in numbered slots: slot n is the named group "slot" + n. One slot is current
/// (below 0: none) and the typed accessors work on it. The current index ("SDF_CSI") and the used indices ("SDF_SIL",
/// joined by "|") live in the preference store and are flushed on every change.
/// </summary>
public static class SaveSlotFacade
{
    public const string LOG_TAG = "[SaveSlotFacade] ";
    public const string CURRENT_SLOT_KEY = "SDF_CSI";
    public const string SLOT_LIST_KEY = "SDF_SIL";
    public const string SLOT_GROUP_PREFIX = "slot";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public PlayerPrefsValue<int> _currSlotIdx = new(CURRENT_SLOT_KEY, PlayerPrefs.GetInt, PlayerPrefs.SetInt, -1, saveOnSet: true);
        public PlayerPrefsValue<string> _slotIdxListAsStr = new(SLOT_LIST_KEY, PlayerPrefs.GetString, PlayerPrefs.SetString, "", saveOnSet: true);
        public List<int>? _slotIdxList;
        public Action? _onCurrentSlotChanged;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Raised at the end of every effective <see cref="SetCurrentSlot"/>.</summary>
    public static event Action? _OnCurrentSlotChanged
    {
        add { S._onCurrentSlotChanged += value; }
        remove { S._onCurrentSlotChanged -= value; }
    }

    /// <summary>The current slot index (-1 when none was ever set).</summary>
    public static int _pCurrentSlot
    {
        get => S._currSlotIdx._pValue;
    }

    static List<int> _pSlotIdxList
    {
        get
        {
            if (S._slotIdxList is not null) return S._slotIdxList;
            var list = new List<int>();
            var text = S._slotIdxListAsStr._pValue;
            if (!string.IsNullOrEmpty(text))
            {
                foreach (var piece in text.Split('|'))
                {
                    if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int idx))
                        PersistenceLog.Error(LOG_TAG + "get__pSlotIdxList: Unexpected idxStr: " + piece);
                    else if (idx < 0)
                        PersistenceLog.Error(LOG_TAG + "get__pSlotIdxList: Unexpected idx: " + idx.ToString(CultureInfo.InvariantCulture));
                    else list.Add(idx);
                }
            }
            return S._slotIdxList = list;
        }
    }

    /// <summary>The used slot indices, in the order they were first used.</summary>
    public static IReadOnlyList<int> _pUsedSlots => _pSlotIdxList;

    /// <summary>
    /// Switches slots: with the current index, nothing. Otherwise saves (unless both indices are negative), stores
    /// the new index, loads when it is 0 or more, and raises the change event.
    /// </summary>
    public static void SetCurrentSlot(int newSlotIdx)
    {
        int current = S._currSlotIdx._pValue;
        if (current == newSlotIdx) return;
        if (current >= 0 || newSlotIdx >= 0) SaveDataFacade.Save();
        S._currSlotIdx._pValue = newSlotIdx;
        if (newSlotIdx >= 0) SaveDataFacade.Load();
        S._onCurrentSlotChanged?.Invoke();
    }

    /// <summary>True when the index is in the used list.</summary>
    public static bool HasSlotData(int slotIdx) => _pSlotIdxList.Contains(slotIdx);

    /// <summary>Deletes the slot's group (only a group that exists in this run is deleted), then forgets the index.</summary>
    public static void DeleteSlotData(int slotIdx)
    {
        SaveDataFacade.DeleteSaveDataGroup(GroupId(slotIdx));
        ForgetIndex(slotIdx);
    }

    static string GroupId(int slotIdx) => SLOT_GROUP_PREFIX + slotIdx.ToString(CultureInfo.InvariantCulture);

    static ISaveDataGroup? CurrentGroup
    {
        get
        {
            int idx = _pCurrentSlot;
            if (idx < 0) return null;
            var group = SaveDataFacade.FindOrCreateSaveDataGroup(GroupId(idx));
            RememberIndex(idx);
            return group;
        }
    }

    static void RememberIndex(int idx)
    {
        var list = _pSlotIdxList;
        if (list.Contains(idx)) return;
        list.Add(idx);
        StoreList(list);
    }

    static void ForgetIndex(int idx)
    {
        var list = _pSlotIdxList;
        if (!list.Remove(idx)) return;
        StoreList(list);
    }

    static void StoreList(List<int> list)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append('|');
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        S._slotIdxListAsStr._pValue = sb.ToString();
    }

    public static bool HasKey(string key) => CurrentGroup?.HasKey(key) ?? false;
    public static bool GetBool(string key, bool defaultValue) => CurrentGroup is { } g ? g.GetBool(key, defaultValue) : defaultValue;
    public static int GetInt(string key, int defaultValue) => CurrentGroup is { } g ? g.GetInt(key, defaultValue) : defaultValue;
    public static long GetLong(string key, long defaultValue) => CurrentGroup is { } g ? g.GetLong(key, defaultValue) : defaultValue;
    public static ulong GetULong(string key, ulong defaultValue) => CurrentGroup is { } g ? g.GetULong(key, defaultValue) : defaultValue;
    public static float GetFloat(string key, float defaultValue) => CurrentGroup is { } g ? g.GetFloat(key, defaultValue) : defaultValue;
    public static double GetDouble(string key, double defaultValue) => CurrentGroup is { } g ? g.GetDouble(key, defaultValue) : defaultValue;
    public static string? GetString(string key, string? defaultValue) => CurrentGroup is { } g ? g.GetString(key, defaultValue) : defaultValue;
    public static DateTime GetDateTime(string key, DateTime defaultValue) => CurrentGroup is { } g ? g.GetDateTime(key, defaultValue) : defaultValue;
    public static void SetBool(string key, bool value) => CurrentGroup?.SetBool(key, value);
    public static void SetInt(string key, int value) => CurrentGroup?.SetInt(key, value);
    public static void SetLong(string key, long value) => CurrentGroup?.SetLong(key, value);
    public static void SetULong(string key, ulong value) => CurrentGroup?.SetULong(key, value);
    public static void SetFloat(string key, float value) => CurrentGroup?.SetFloat(key, value);
    public static void SetDouble(string key, double value) => CurrentGroup?.SetDouble(key, value);
    public static void SetString(string key, string value) => CurrentGroup?.SetString(key, value);
    public static void SetDateTime(string key, DateTime value) => CurrentGroup?.SetDateTime(key, value);
    public static void DeleteAll() => CurrentGroup?.DeleteAll();
    public static void DeleteKey(string key) => CurrentGroup?.DeleteKey(key);
}
