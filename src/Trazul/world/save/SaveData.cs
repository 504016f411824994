using System.Text;
using System.Text.Json;
using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// The player's progress that has no counter of its own (tile states and remaining costs, chosen shops, level and
/// experience, the wave position, tutorial loops and a few switches), kept as one JSON text in the save store and
/// rewritten at every save of the store. The stored text is untrusted: a damaged or older record is read as far as
/// it can be, and what cannot be read is logged and left at its default.
/// </summary>
public class SaveData
{
    public const string LOG_TAG = "[SaveData] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    /// <summary>The key of the record's JSON text in the global group.</summary>
    public const string SAVE_KEY = "trazul_sd";
    /// <summary>Highest level a loaded record may hold; the level-up arithmetic has room above it.</summary>
    public const int MAX_LEVEL = 1_000_000;
    /// <summary>Highest experience a loaded record may hold.</summary>
    public const int MAX_XP = 1_000_000_000;
    /// <summary>Where a text that could not be read in full is kept, so the next save does not erase the only copy.</summary>
    public const string UNREADABLE_COPY_KEY = "trazul_sd_unreadable";

    /// <summary>One tile's entry: its key, whether it is unlocked, what it still costs and how it was placed.</summary>
    public class TileSaveData
    {
        public string _saveKey = "";
        public bool _isUnlocked;
        /// <summary>The tile's own remaining-cost array (shared, not copied), so later payments show here too.</summary>
        public Tile.ResourceRequirement?[]? _resources;
        public bool _spawnedFromBluePrint;
    }

    /// <summary>A shop chosen in the shop choice, with the level of the station it was chosen at.</summary>
    public class ShopData
    {
        public Shop.eShopType _type;
        public int _lvl;
    }

    /// <summary>Kept for the record's shape; nothing uses it.</summary>
    public class ClawSaveData
    {
        public string _saveKey = "";
        public bool _isUnlocked;
    }

    /// <summary>The stored record; the field order is the order of the members in the stored JSON.</summary>
    public class Data
    {
        public List<TileSaveData?> _levelTileSaveData = new();
        public List<TileSaveData?> _safeAreaTileSaveData = new();
        public bool _isFtueComplete;
        public int _armoryBatLevel;
        public bool _showFPS;
        public int _playerCarryLimit;
        public int _ftueLoops;
        public int _animalsDroppedInCage;
        public bool _pondUnlocked;
        public bool _firstShopRevealed;
        public float _wasteCleanupSpeed;
        public int _currentWave;
        public int _currentIterationOfWave;
        public int _loopsAroundWavePresetCount;
        public int _currentLvl;
        public int _currentXP;
        public List<ShopData?> _shops = new();
        public int _rateMyAppLevel;
        public int _rateMyAppInterstitalSecondsGap;
        public bool _useFailsafeRateMyApp;
        public bool _hasCancelledRateMyApp;
        public bool _hasRatedApp;
        public float _musicVolFrac;
        public float _soundfxVolFrac;
        public bool _volumeSet;
        public int _langMenuActiveIndex;
    }

    /// <summary>The record; never null after construction.</summary>
    public Data _data = new();
    // The record's volumes have not reached the sound facade yet (see ApplyWaitingVolumes).
    bool _volumesWaiting;

    /// <summary>Loads the record and has it written at every save of the store from now on.</summary>
    public SaveData()
    {
        Load();
        SaveDataFacade._pOnSave += Save;
    }

    // ---- load ---------------------------------------------------------------------------------------------------

    /// <summary>Replaces the record from the store; a missing or empty text leaves the defaults.</summary>
    public void Load()
    {
        _data = new Data();
        _volumesWaiting = false;
        if (!SaveDataFacade.HasKey(SAVE_KEY)) return;
        string text = SaveDataFacade.GetString(SAVE_KEY, "") ?? "";
        if (text.Length == 0) return;

        Data? parsed = null;
        try
        {
            parsed = JsonUtility.FromJson<Data>(text);
        }
        catch (Exception e)
        {
            Debug.LogWarning(LOG_TAG + "Load: The stored record could not be read whole (" + LogText.Quote(e.Message, 200) + "); reading what it holds, the rest keeps its defaults");
            SaveDataFacade.SetString(UNREADABLE_COPY_KEY, text);
            parsed = Salvage(text);
        }
        if (parsed is null)
        {
            Debug.LogWarning(LOG_TAG + "Load: The stored record holds nothing readable; starting from defaults");
            return;
        }
        _data = parsed;
        Sanitise(_data);

        _volumesWaiting = _data._volumeSet;
        ApplyWaitingVolumes();
    }

    /// <summary>
    /// Gives the sound facade the record's volumes once it has started. The record is read while the game's scene
    /// is built, before the facade's start-up; until the volumes reached it, a save keeps the stored ones rather than
    /// storing the facade's defaults over them.
    /// </summary>
    public void ApplyWaitingVolumes()
    {
        if (!_volumesWaiting || !SoundFacade._pExists) return;
        SoundFacade.SetVolumeLevel(SoundFacade.eVolumeChannels.SFX_MASTER, _data._soundfxVolFrac);
        SoundFacade.SetVolumeLevel(SoundFacade.eVolumeChannels.MUSIC_MASTER, _data._musicVolFrac);
        _volumesWaiting = false;
    }

    /// <summary>
    /// Reads a text that the serializer refused as a whole, member by member: members with a readable value are
    /// taken, list members keep their readable entries, and a text cut short keeps everything before the cut
    /// (an entry cut in half is dropped, not half-read). Null when not even the record's opening is readable.
    /// </summary>
    static Data? Salvage(string text)
    {
        var members = new List<(string name, string? raw, List<string>? items)>();
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        string? openListName = null;
        List<string>? openListItems = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString() ?? "";
                if (!reader.Read()) break;
                if (reader.TokenType == JsonTokenType.StartArray)
                {
                    openListName = name;
                    openListItems = new List<string>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        int start = (int)reader.TokenStartIndex;
                        reader.Skip();
                        openListItems.Add(Encoding.UTF8.GetString(bytes, start, (int)reader.BytesConsumed - start));
                    }
                    members.Add((name, null, openListItems));
                    openListName = null;
                    openListItems = null;
                }
                else
                {
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    members.Add((name, Encoding.UTF8.GetString(bytes, start, (int)reader.BytesConsumed - start), null));
                }
            }
        }
        catch (JsonException)
        {
            // Cut short or broken here: keep what was complete, including the whole entries of a list cut midway.
            if (openListName is not null && openListItems is not null) members.Add((openListName, null, openListItems));
        }

        var data = new Data();
        foreach (var (name, raw, items) in members)
        {
            if (items is not null)
            {
                switch (name)
                {
                    case nameof(Data._levelTileSaveData): data._levelTileSaveData = ReadEntries<TileSaveData>(name, items); break;
                    case nameof(Data._safeAreaTileSaveData): data._safeAreaTileSaveData = ReadEntries<TileSaveData>(name, items); break;
                    case nameof(Data._shops): data._shops = ReadEntries<ShopData>(name, items); break;
                    default: Debug.LogWarning(LOG_TAG + "Load: Skipped the list member " + LogText.Quote(name)); break;
                }
                continue;
            }
            try
            {
                JsonUtility.FromJsonOverwrite("{" + JsonSerializer.Serialize(name) + ":" + raw + "}", data);
            }
            catch (Exception e)
            {
                Debug.LogWarning(LOG_TAG + "Load: Skipped the unreadable member " + LogText.Quote(name) + " = " + LogText.Quote(raw) + "; it keeps its default (" + LogText.Quote(e.Message, 200) + ")");
            }
        }
        return data;
    }

    static List<T?> ReadEntries<T>(string listName, List<string> items) where T : class
    {
        var list = new List<T?>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            try
            {
                list.Add(JsonUtility.FromJson<T>(items[i]));
            }
            catch (Exception e)
            {
                Debug.LogWarning(LOG_TAG + "Load: Skipped the unreadable entry " + listName + "[" + i + "] " + LogText.Quote(items[i]) + ": " + LogText.Quote(e.Message, 200));
            }
        }
        return list;
    }

    /// <summary>Range checks of a loaded record: bad entries are dropped, bad values set back to their defaults.</summary>
    static void Sanitise(Data d)
    {
        d._levelTileSaveData = SanitiseTiles(d._levelTileSaveData, nameof(Data._levelTileSaveData));
        d._safeAreaTileSaveData = SanitiseTiles(d._safeAreaTileSaveData, nameof(Data._safeAreaTileSaveData));

        var shops = new List<ShopData?>();
        if (d._shops is not null)
        {
            for (int i = 0; i < d._shops.Count; i++)
            {
                var shop = d._shops[i];
                string? problem = shop is null ? "no record"
                    : !Shop.IsChoosableType(shop._type) ? "shop type " + (int)shop._type + " out of range"
                    : shop._lvl < 0 ? "negative level " + shop._lvl
                    : HasShopType(shops, shop._type) ? "a second record of " + shop._type
                    : null;
                if (problem is null) shops.Add(shop);
                else Debug.LogWarning(LOG_TAG + "Load: Skipped shop record " + i + ": " + problem);
            }
        }
        d._shops = shops;

        d._currentWave = NonNegative(d._currentWave, nameof(Data._currentWave));
        d._currentIterationOfWave = NonNegative(d._currentIterationOfWave, nameof(Data._currentIterationOfWave));
        d._currentLvl = InRange(d._currentLvl, MAX_LEVEL, nameof(Data._currentLvl));
        d._currentXP = InRange(d._currentXP, MAX_XP, nameof(Data._currentXP));
        d._armoryBatLevel = NonNegative(d._armoryBatLevel, nameof(Data._armoryBatLevel));
        d._playerCarryLimit = NonNegative(d._playerCarryLimit, nameof(Data._playerCarryLimit));
        d._ftueLoops = NonNegative(d._ftueLoops, nameof(Data._ftueLoops));
        if (!float.IsFinite(d._wasteCleanupSpeed))
        {
            Debug.LogWarning(LOG_TAG + "Load: " + nameof(Data._wasteCleanupSpeed) + " is not a number; using the default");
            d._wasteCleanupSpeed = 0f;
        }
        d._musicVolFrac = Fraction(d._musicVolFrac, nameof(Data._musicVolFrac));
        d._soundfxVolFrac = Fraction(d._soundfxVolFrac, nameof(Data._soundfxVolFrac));
    }

    static bool HasShopType(List<ShopData?> shops, Shop.eShopType type)
    {
        foreach (var s in shops) if (s is not null && s._type == type) return true;
        return false;
    }

    static List<TileSaveData?> SanitiseTiles(List<TileSaveData?>? entries, string listName)
    {
        var result = new List<TileSaveData?>();
        if (entries is null) return result;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is null || string.IsNullOrEmpty(entry._saveKey))
            {
                Debug.LogWarning(LOG_TAG + "Load: Skipped " + listName + "[" + i + "]: no tile key");
                continue;
            }
            if (entry._resources is not null && !CostsAreValid(entry._resources))
            {
                if (!entry._isUnlocked)
                {
                    // A locked tile with a damaged cost list would be sold at a wrong price; it keeps its authored costs.
                    Debug.LogWarning(LOG_TAG + "Load: Skipped " + listName + "[" + i + "] " + LogText.Quote(entry._saveKey) + ": a remaining cost is out of range");
                    continue;
                }
                entry._resources = ValidCosts(entry._resources);
                Debug.LogWarning(LOG_TAG + "Load: Dropped out-of-range costs of the unlocked tile " + LogText.Quote(entry._saveKey));
            }
            result.Add(entry);
        }
        return result;
    }

    static bool IsValidCost(Tile.ResourceRequirement? cost) =>
        cost is not null && GlobalDefines.IsStorableResource(cost._resourceType) && cost._amount >= 0;

    static bool CostsAreValid(Tile.ResourceRequirement?[] costs)
    {
        foreach (var c in costs) if (!IsValidCost(c)) return false;
        return true;
    }

    static Tile.ResourceRequirement?[] ValidCosts(Tile.ResourceRequirement?[] costs)
    {
        var list = new List<Tile.ResourceRequirement?>(costs.Length);
        foreach (var c in costs) if (IsValidCost(c)) list.Add(c);
        return list.ToArray();
    }

    static int NonNegative(int value, string field)
    {
        if (value >= 0) return value;
        Debug.LogWarning(LOG_TAG + "Load: " + field + " " + value + " is out of range; using 0");
        return 0;
    }

    // Above the cap the value is kept at the cap, so a damaged count never takes the player's progress away.
    static int InRange(int value, int max, string field)
    {
        value = NonNegative(value, field);
        if (value <= max) return value;
        Debug.LogWarning(LOG_TAG + "Load: " + field + " " + value + " is out of range; using " + max);
        return max;
    }

    /// <summary>a + b for non-negative b, stopping at int.MaxValue instead of wrapping.</summary>
    /// <summary>
    /// Writes the whole store to disk now, after a step the player must never lose to a crash (an unlock, a
    /// level-up): every part of the game writes its state into the store first. The store writes atomically, so a
    /// save costs one small file.
    /// </summary>
    public static void SaveNow(string what)
    {
        Debug.Log(LOG_TAG + "SaveNow: " + what);
        SaveDataFacade.Save();
    }

    public static int SaturatingAdd(int a, int b) => b > 0 && a > int.MaxValue - b ? int.MaxValue : a + b;

    static float Fraction(float value, string field)
    {
        if (float.IsFinite(value) && value >= 0f && value <= 1f) return value;
        Debug.LogWarning(LOG_TAG + "Load: " + field + " " + value + " is out of range; using 1");
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    // ---- save ---------------------------------------------------------------------------------------------------

    /// <summary>Copies the master volumes in and writes the record's JSON text; the store flushes at its own save.</summary>
    public void Save()
    {
        if (_data is null) return;
        ApplyWaitingVolumes();
        // Without a sound facade there are no volumes to copy; the stored ones stay rather than becoming silence.
        if (SoundFacade._pExists)
        {
            _data._musicVolFrac = SoundFacade.GetVolumeLevel(SoundFacade.eVolumeChannels.MUSIC_MASTER);
            _data._soundfxVolFrac = SoundFacade.GetVolumeLevel(SoundFacade.eVolumeChannels.SFX_MASTER);
        }
        string json;
        try
        {
            json = JsonUtility.ToJson(_data);
        }
        catch (Exception e)
        {
            Debug.LogError(LOG_TAG + "Save: The record could not be written; the stored one is kept: " + e.Message);
            return;
        }
        SaveDataFacade.SetString(SAVE_KEY, json);
    }

    // ---- tile lists ---------------------------------------------------------------------------------------------

    /// <summary>Rebuilds the level tile list from the tiles (null and destroyed ones left out), then writes the record.</summary>
    public void SetLevelTileData(Tile?[]? tiles)
    {
        if (_data is null) return;
        _data._levelTileSaveData = BuildTileList(tiles);
        Save();
    }

    /// <summary>The same for the second tile list.</summary>
    public void SetSafeAreaTileData(Tile?[]? tiles)
    {
        if (_data is null) return;
        _data._safeAreaTileSaveData = BuildTileList(tiles);
        Save();
    }

    static List<TileSaveData?> BuildTileList(Tile?[]? tiles)
    {
        Debug.Log(LOG_TAG + " SAVEDUMP: SetTileData START ");
        var list = new List<TileSaveData?>(tiles?.Length ?? 0);
        if (tiles is null) return list;
        foreach (var tile in tiles)
        {
            if (tile == null) continue;
            list.Add(new TileSaveData
            {
                _saveKey = tile._pSaveKey,
                _isUnlocked = tile._pIsUnlocked,
                _resources = tile._runtimeResourceRequirements,
                _spawnedFromBluePrint = tile._spawnedFromBluePrint,
            });
        }
        return list;
    }

    /// <summary>Looks a tile key up in the level list: the first entry with exactly that key.</summary>
    public bool TryGetLevelTileData(string saveKey, out bool isUnlocked, out Tile.ResourceRequirement?[]? resources)
    {
        if (!TryFind(_data?._levelTileSaveData, saveKey, out isUnlocked, out resources)) return false;
        Debug.Log(LOG_TAG + saveKey + " LOADDUMP: pIsUnlocked:" + (isUnlocked ? "True" : "False") + " resources:" + (resources?.Length ?? 0));
        return true;
    }

    /// <summary>The same lookup in the second tile list, without the log line.</summary>
    public bool TryGetSafeAreaTileData(string saveKey, out bool isUnlocked, out Tile.ResourceRequirement?[]? resources) =>
        TryFind(_data?._safeAreaTileSaveData, saveKey, out isUnlocked, out resources);

    static bool TryFind(List<TileSaveData?>? list, string saveKey, out bool isUnlocked, out Tile.ResourceRequirement?[]? resources)
    {
        isUnlocked = false;
        resources = null;
        if (list is null) return false;
        foreach (var entry in list)
        {
            if (entry is null || !string.Equals(entry._saveKey, saveKey, StringComparison.Ordinal)) continue;
            isUnlocked = entry._isUnlocked;
            resources = entry._resources;
            return true;
        }
        return false;
    }

    /// <summary>Empties the level tile list, then saves the store.</summary>
    public void ClearLevelTileData()
    {
        if (_data is null) return;
        _data._levelTileSaveData = new List<TileSaveData?>();
        SaveDataFacade.Save();
    }

    /// <summary>Empties the second tile list, then saves the store.</summary>
    public void ClearSafeAreaTileData()
    {
        if (_data is null) return;
        _data._safeAreaTileSaveData = new List<TileSaveData?>();
        SaveDataFacade.Save();
    }
}
