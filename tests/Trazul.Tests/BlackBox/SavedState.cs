/*
 * Reads a data folder's preferences once, when constructed, so a test needs a new instance to see
 * what a later run wrote. Plain counters and texts come from the entry table; tile and member
 * lookups go through the JSON record nested as text in one of those entries.
 */
using System.Text.Json;

namespace Trazul.Tests.BlackBox;

/// <summary>What a run left in its data folder's preference file: the counters, texts and the game's saved record.</summary>
public sealed class SavedState
{
    readonly Dictionary<string, (string type, JsonElement value)> _entries;
    readonly JsonElement? _record;

    public SavedState(string dataDir)
    {
        _entries = DesktopProcess.ReadPrefs(dataDir);
        // A missing or non-string entry leaves the record null, so the counters stay readable and
        // only record lookups throw.
        if (_entries.TryGetValue("trazul_sd", out var sd) && sd.type == "string")
            _record = JsonDocument.Parse(sd.value.GetString()!).RootElement.Clone();
    }

    public bool Has(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// A missing key or another stored type fails the test instead of reading as 0.
    /// </summary>
    public int Int(string key)
    {
        Assert.True(_entries.TryGetValue(key, out var e), "no entry " + key);
        Assert.Equal("int", e.type);
        return e.value.GetInt32();
    }

    public string Text(string key)
    {
        Assert.True(_entries.TryGetValue(key, out var e), "no entry " + key);
        Assert.Equal("string", e.type);
        return e.value.GetString()!;
    }

    public JsonElement Record => _record ?? throw new InvalidOperationException("no readable saved record");

    public JsonElement Member(string name) => Record.GetProperty(name);

    /// <summary>A tile's saved entry: unlocked, and its remaining costs as "type:amount" pairs ("3:50" is 50 coins).</summary>
    public (bool unlocked, string costs) Tile(string saveKey)
    {
        var found = Tiles(saveKey);
        // Fails on no entry and on duplicates alike.
        var entry = Assert.Single(found);
        var costs = new List<string>();
        // Paid-off costs stay listed, so a fully paid coin cost gives "3:0", not an empty string.
        foreach (var c in entry.GetProperty("_resources").EnumerateArray())
            costs.Add(c.GetProperty("_resourceType").GetInt32() + ":" + c.GetProperty("_amount").GetInt32());
        return (entry.GetProperty("_isUnlocked").GetBoolean(), string.Join(",", costs));
    }

    public List<JsonElement> Tiles(string saveKey)
    {
        var found = new List<JsonElement>();
        // Array elements that are not objects, such as null, are skipped here but still counted by
        // TileCount.
        foreach (var t in Member("_levelTileSaveData").EnumerateArray())
            if (t.ValueKind == JsonValueKind.Object && t.GetProperty("_saveKey").GetString() == saveKey) found.Add(t);
        return found;
    }

    public int TileCount => Member("_levelTileSaveData").GetArrayLength();
}
