using System.Globalization;
using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The player's resources (wood, scrap, rope, dynamite and a coin entry) in one class-wide table: a start-up job
/// that seeds the table, reads the stored counts from "sk_res" and writes them back at every save. Every change
/// raises an event with the type and the signed change. Counts never go below 0 through this store.
/// </summary>
public class ResourceManager : InitialisationObject
{
    public const string LOG_TAG = "[ResourceManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    /// <summary>Where a stored text none of whose entries could be read is kept, so the next save does not erase it.</summary>
    public const string UNREADABLE_COPY_KEY = "sk_res_unreadable";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Dictionary<GlobalDefines.EResourceType, int> _sResources = NewSeededTable();
        public Action<GlobalDefines.EResourceType, int>? _onResourceChanged;
        public bool _saveRegistered;
    }

    static RunState S => RunScope.Get<RunState>();
    static readonly StringBuilder _saveText = new();

    static Dictionary<GlobalDefines.EResourceType, int> NewSeededTable() => new()
    {
        [GlobalDefines.EResourceType.WOOD] = 0,
        [GlobalDefines.EResourceType.SCRAP] = 0,
        [GlobalDefines.EResourceType.ROPE] = 0,
        [GlobalDefines.EResourceType.COIN] = 0,
        [GlobalDefines.EResourceType.DYNAMITE] = 0,
    };

    /// <summary>The counts by type, in the order their entries were added. Read it; change it through the store.</summary>
    public static Dictionary<GlobalDefines.EResourceType, int> _resources => S._sResources;
    public static Dictionary<GlobalDefines.EResourceType, int> _pResources => _resources;

    /// <summary>Raised with the type and the signed change after every change of the table.</summary>
    public static event Action<GlobalDefines.EResourceType, int> _OnResourceChanged
    {
        add => S._onResourceChanged += value;
        remove => S._onResourceChanged -= value;
    }

    /// <summary>The count of a type; 0 for a type the table does not hold.</summary>
    public static int GetResource(GlobalDefines.EResourceType type) => _resources.TryGetValue(type, out int n) ? n : 0;

    // ---- start-up -----------------------------------------------------------------------------------------------

    public override void startInitialising()
    {
        base.startInitialising();
        _currentState = InitialisationState.INITIALISING;
        Debug.Log("AddResource: startInitialising.");
        S._sResources = NewSeededTable();
        Load();
        // One class-wide registration per run, made after the first load (see the currency store).
        if (!S._saveRegistered)
        {
            S._saveRegistered = true;
            SaveDataFacade._pOnSave += SaveTable;
        }
        _currentState = InitialisationState.FINISHED;
    }

    /// <summary>
    /// Reads "sk_res": entries "type-count" separated by "|", the type as its number or member name. Unreadable
    /// entries are skipped with a warning; a type the text does not hold reads 0.
    /// </summary>
    public void Load()
    {
        string text = SaveDataFacade.GetString(GlobalDefines.SK_RESOURCES, "") ?? "";
        if (text.Length == 0) return;

        var table = new Dictionary<GlobalDefines.EResourceType, int>();
        int skipped = 0;
        foreach (var part in text.Split('|'))
        {
            if (TryParseEntry(part, out var type, out int count))
            {
                if (table.ContainsKey(type))
                {
                    Debug.LogWarning(LOG_TAG + "Load: A second entry of " + type + " (" + LogText.Quote(part) + ") is skipped");
                    skipped++;
                    continue;
                }
                table.Add(type, count);
            }
            else
            {
                Debug.LogWarning(LOG_TAG + "Load: Skipped the unreadable entry " + LogText.Quote(part) + "; it counts for nothing");
                skipped++;
            }
        }
        if (table.Count == 0)
        {
            Debug.LogWarning(LOG_TAG + "Load: No entry of the stored text " + LogText.Quote(text) + " is readable; starting from the seeded table");
            SaveDataFacade.SetString(UNREADABLE_COPY_KEY, text);
            return;
        }
        // Every storable type has an entry, so readers of the table never meet a missing one.
        for (var t = GlobalDefines.EResourceType.WOOD; t < GlobalDefines.EResourceType.NUM_RESOURCES; t++)
            table.TryAdd(t, 0);
        if (skipped > 0) SaveDataFacade.SetString(UNREADABLE_COPY_KEY, text);
        S._sResources = table;
    }

    static bool TryParseEntry(string part, out GlobalDefines.EResourceType type, out int count)
    {
        type = default;
        count = 0;
        var pieces = part.Split('-');
        if (pieces.Length != 2 || pieces[0].Length == 0 || pieces[0].Contains(',')) return false;
        if (!EnumUtils.ToEnum(pieces[0], out type) || !GlobalDefines.IsStorableResource(type)) return false;
        return int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out count);
    }

    /// <summary>Writes the table as "type-count" entries joined by "|"; an empty table writes nothing.</summary>
    public void Save() => SaveTable();

    static void SaveTable()
    {
        var sb = _saveText.Clear();
        foreach (var pair in S._sResources)
            sb.Append(((int)pair.Key).ToString(CultureInfo.InvariantCulture)).Append('-')
              .Append(pair.Value.ToString(CultureInfo.InvariantCulture)).Append('|');
        if (sb.Length == 0) return;
        sb.Length--;
        SaveDataFacade.SetString(GlobalDefines.SK_RESOURCES, sb.ToString());
    }

    // ---- changes ------------------------------------------------------------------------------------------------

    /// <summary>Takes up to qty of a type; false (and nothing changes) when none is there or qty is not positive.</summary>
    public static bool TryGetResource(GlobalDefines.EResourceType resourceType, int qty)
    {
        var table = _resources;
        if (qty <= 0 || !table.TryGetValue(resourceType, out int count) || count <= 0) return false;
        int taken = Math.Min(count, qty);
        table[resourceType] = count - taken;
        S._onResourceChanged?.Invoke(resourceType, -taken);
        return true;
    }

    /// <summary>
    /// Adds an amount of a type; with animate an icon flies from the world point to the HUD slot first and the
    /// amount counts when it lands. A slot is made for a type the HUD does not show yet.
    /// </summary>
    public static async Task AddResource(GlobalDefines.EResourceType resourceType, int amount, Vector3 fromPosition, bool animate)
    {
        if (!GlobalDefines.IsStorableResource(resourceType) || amount < 0)
        {
            Debug.LogWarning(LOG_TAG + "AddResource: Refused " + amount + " of " + resourceType);
            return;
        }
        var screen = ScreenGame._pInstance;
        if (amount > 0 && screen != null && !screen.HasResourceSlot(resourceType)) screen.CreateNewSlot(resourceType, 0);

        var runtime = EngineRuntime.Current;
        bool landed = false;
        void Arrive()
        {
            if (landed || !ReferenceEquals(runtime, EngineRuntime.Current)) return;
            landed = true;
            AddNow(resourceType, amount);
        }

        var layer = animate ? ScreenLayerEffects._pInstance : null;
        if (layer == null)
        {
            Arrive();
            return;
        }
        Vector3 to = screen != null ? screen.GetSlotPosition(resourceType) : Vector3.Zero;
        try
        {
            await layer.StartMover(fromPosition, to, EngineRandom.Range(0.05f, 0.25f), 0.2f, EngineRandom.Range(0.35f, 0.45f), 0f,
                ResourceToMoverType(resourceType), ScreenLayerEffects.EMoverAction.WORLD_TO_UI, Arrive);
        }
        catch (Exception e)
        {
            Debug.LogError(LOG_TAG + "AddResource: The flight failed; adding at once: " + e.Message);
            Arrive();
        }
    }

    static void AddNow(GlobalDefines.EResourceType type, int amount)
    {
        var screen = ScreenGame._pInstance;
        if (screen != null) screen.PulseInventorySlot(type);
        var table = _resources;
        table.TryGetValue(type, out int count);
        table[type] = (int)Math.Min((long)count + amount, int.MaxValue);
        S._onResourceChanged?.Invoke(type, amount);
    }

    /// <summary>The effects layer's icon kind for a resource type.</summary>
    public static ScreenLayerEffects.EMoverType ResourceToMoverType(GlobalDefines.EResourceType resourceType) => resourceType switch
    {
        GlobalDefines.EResourceType.SCRAP => ScreenLayerEffects.EMoverType.METAL,
        GlobalDefines.EResourceType.ROPE => ScreenLayerEffects.EMoverType.ROPE,
        GlobalDefines.EResourceType.DYNAMITE => ScreenLayerEffects.EMoverType.DYNAMITE,
        _ => ScreenLayerEffects.EMoverType.WOOD,
    };
}
