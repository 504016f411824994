/*
 * Runs the desktop program headless on a folder whose preference file a case has damaged, then
 * compares the log and the newly saved state with what the case expects. The table of cases feeds
 * one test method, which prepares the folder, runs the process to its end, looks for the expected
 * log texts and only then hands the saved state to the case's check. The helpers build saves as
 * raw JSON, so that a case can write values of any type or range. Case data sits in memory, while
 * the folder on disk belongs to the test instance.
 */
using System.Text.Json.Nodes;
using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The program started on a data folder holding damaged saves: each case's faults are logged, the bad part is skipped
/// or defaulted, the game starts, and everything else that was saved is still there when the run has saved again.
/// </summary>
[Collection(TestCollections.OwnProcess + nameof(BadSavedDataAtLoadTests))]
public class BadSavedDataAtLoadTests : IDisposable
{
    // Authored cells and their costs ("type:amount"; 1 scrap, 3 coins) that the cases save states for.
    const string ASSEMBLER = "T-0_0_";       // 3:50
    const string BATTERY_E = "T-32_32_";     // 1:20
    const string BATTERY_W = "T--32_32_";    // 1:15
    const string AMMO = "T-0_16_";           // 3:250
    const string SOUTH = "T-0_-32_";         // 3:300
    /// <summary>
    /// Besides naming a tile, this key marks where the truncated record is cut. It stands last in
    /// that record's tile list, so the two entries before it stay whole.
    /// </summary>
    const string TURRET = "T-16_32_";        // 3:60
    /// <summary>
    /// Pairs of key and type name, joined by ";" and stored under SDGKLK. It lists sk_a, sk_res and
    /// sk_cstg even for cases that write no such entry.
    /// </summary>
    const string KEY_LIST = "trazul_sd:STRING;SDGKLK:STRING;sk_c:INT;sk_a:INT;sk_res:STRING;sk_cstg:INT";

    /// <summary>
    /// xUnit builds a new instance of the class for every case, so no case reads a folder that
    /// another has saved into.
    /// </summary>
    readonly TestDataFolder _data = new();

    string _root => _data.Path;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Prepare gets the data folder before the program starts and must create it. Logged holds
    /// fragments that must all occur in the log, in any order. Check runs after the process has
    /// ended, on the state read back from the same folder.
    /// </summary>
    public sealed record LoadCase(string Name, Action<string> Prepare, string[] Logged, Action<SavedState, string> Check)
    {
        /// <summary>
        /// The runner shows the argument through this text, so a failing case is reported by its
        /// name and not by a dump of delegates and arrays.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Builds a tile's save entry. The amounts are what is still to be paid, not what was paid: (1,
    /// 7) on a tile authored at 1:20 means 7 scrap remain, and (3, 0) goes with an unlocked tile.
    /// </summary>
    static JsonObject Tile(string key, bool unlocked, params (int type, int amount)[] costs)
    {
        var list = new JsonArray();
        foreach (var (type, amount) in costs) list.Add(new JsonObject { ["_resourceType"] = type, ["_amount"] = amount });
        return new JsonObject { ["_saveKey"] = key, ["_isUnlocked"] = unlocked, ["_resources"] = list, ["_spawnedFromBluePrint"] = false };
    }

    /// <summary>
    /// Nulls and nodes that are not objects are accepted, so a case can write entries the program
    /// cannot use. A JsonNode can have only one parent, so the nodes passed must be new ones, not
    /// already part of another document.
    /// </summary>
    static void WritePrefs(string dir, params JsonNode?[] entries)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PREFS), PrefsText(entries));
    }

    /// <summary>
    /// Puts the key list, the record and the coins first, then the case's own entries. The record
    /// goes in as text, not as nested JSON, which is how a broken record can sit inside a
    /// well-formed preference file.
    /// </summary>
    static JsonObject[] Store(string record, int coins, params JsonObject[] more) =>
        [Entry("SDGKLK", "string", KEY_LIST), Entry("trazul_sd", "string", record), Entry("sk_c", "int", coins), .. more];

    /// <summary>
    /// Parses the saved "type-count" text, so "0-5|1-7" gives {0: 5, 1: 7}. It is strict on purpose
    /// of the checks: an empty part, a word or a negative count throws, so a saved text that still
    /// holds damage fails the case here.
    /// </summary>
    static Dictionary<int, int> Resources(SavedState s)
    {
        var table = new Dictionary<int, int>();
        foreach (var part in s.Text("sk_res").Split('|'))
        {
            var p = part.Split('-');
            // Add throws on a type listed twice, where the indexer would let the later entry hide
            // the earlier one.
            table.Add(int.Parse(p[0]), int.Parse(p[1]));
        }
        return table;
    }

    /// <summary>
    /// Kept in a field because the case writes this text and later compares the copy set aside by
    /// the program with it.
    /// </summary>
    static readonly string s_truncatedRecord = TruncatedRecord();

    /// <summary>
    /// The level is placed after the tile list so that the cut removes it too. The cut falls 12
    /// characters from the start of the 8-character turret key, which leaves `","_` after the key
    /// and ends the text inside the next member's name.
    /// </summary>
    static string TruncatedRecord()
    {
        var text = new JsonObject
        {
            ["_levelTileSaveData"] = new JsonArray(Tile(ASSEMBLER, true, (3, 0)), Tile(BATTERY_E, false, (1, 7)), Tile(TURRET, false, (3, 60))),
            ["_currentLvl"] = 2,
        }.ToJsonString();
        // Cut inside the third tile entry, as a write stopped by a power cut leaves it.
        return text[..(text.IndexOf(TURRET, StringComparison.Ordinal) + 12)];
    }

    /// <summary>
    /// A valid file with 42 coins, a number unlike the 50 of a fresh start, so a check can tell
    /// recovered data from defaults. One case uses it whole as the backup, another writes only its
    /// first half.
    /// </summary>
    static readonly string s_goodPrefs = PrefsText(Store(
        new JsonObject { ["_levelTileSaveData"] = new JsonArray(Tile(ASSEMBLER, true, (3, 0))) }.ToJsonString(), 42));

    public static TheoryData<LoadCase> Cases => new()
    {
        new LoadCase("a record of an older shape with out-of-range values, and damaged resource entries",
            dir => WritePrefs(dir, Store(new JsonObject
            {
                // Older shape: most members missing, one that no longer exists.
                ["_levelTileSaveData"] = new JsonArray(
                    Tile(ASSEMBLER, true, (3, 0)),
                    null,
                    new JsonObject { ["_saveKey"] = "", ["_isUnlocked"] = true },
                    Tile(BATTERY_E, false, (1, 7)),
                    Tile(BATTERY_W, false, (9, 1)),
                    Tile(AMMO, false, (3, -40)),
                    Tile(SOUTH, false, (3, 1_000_000))),
                ["_shops"] = new JsonArray(
                    new JsonObject { ["_type"] = 7, ["_lvl"] = 1 },
                    new JsonObject { ["_type"] = 1, ["_lvl"] = 2 },
                    new JsonObject { ["_type"] = 1, ["_lvl"] = 3 },
                    new JsonObject { ["_type"] = -2, ["_lvl"] = 0 },
                    new JsonObject { ["_type"] = 2, ["_lvl"] = -4 },
                    null),
                ["_currentWave"] = -5,
                ["_musicVolFrac"] = 9,
                ["_soundfxVolFrac"] = 0.5,
                ["_volumeSet"] = true,
                ["_currentLvl"] = 3,
                ["_currentXP"] = 40,
                ["_legacyGold"] = 5,
            }.ToJsonString(), 123, Entry("sk_a", "int", -3), Entry("sk_res", "string", "0-5|x-3|3-abc|9-2|1-7|0-8|-|"))),
            [
                "Skipped _levelTileSaveData[1]: no tile key", "Skipped _levelTileSaveData[2]: no tile key",
                "\"T--32_32_\": a remaining cost is out of range", "\"T-0_16_\": a remaining cost is out of range",
                "is above its authored cost 300",
                "Skipped shop record 0: shop type 7 out of range", "Skipped shop record 2: a second record of CLOTHES",
                "Skipped shop record 3: shop type -2 out of range", "Skipped shop record 4: negative level -4",
                "Skipped shop record 5: no record", "_currentWave -5 is out of range", "_musicVolFrac 9 is out of range",
                "Stored bullets -3 are below 0", "Skipped the unreadable entry \"x-3\"", "Skipped the unreadable entry \"3-abc\"",
                "Skipped the unreadable entry \"9-2\"", "A second entry of WOOD (\"0-8\") is skipped",
            ],
            (s, _) =>
            {
                // An undamaged tile in the same list as the damaged ones must come through
                // unchanged.
                Assert.Equal((true, "3:0"), s.Tile(ASSEMBLER));
                Assert.Equal((false, "1:7"), s.Tile(BATTERY_E));      // a part payment survives
                Assert.Equal((false, "1:15"), s.Tile(BATTERY_W));     // a damaged cost list gives the authored one
                // The saved -40 would be a negative price, so the authored 250 comes back.
                Assert.Equal((false, "3:250"), s.Tile(AMMO));
                Assert.Equal((false, "3:300"), s.Tile(SOUTH));        // never dearer than authored
                // Six shop records go in and one comes out. Types 7 and -2, level -4 and the null
                // are dropped, and of the two records of type 1 the first wins, so level 2 stays
                // and level 3 is lost.
                var shop = Assert.Single(s.Member("_shops").EnumerateArray());
                Assert.Equal((1, 2), (shop.GetProperty("_type").GetInt32(), shop.GetProperty("_lvl").GetInt32()));
                // Out-of-range numbers end at a bound here: wave -5 becomes 0 and music volume 9
                // becomes 1. The sound volume of 0.5 lies in range and must not be touched.
                Assert.Equal(0, s.Member("_currentWave").GetInt32());
                Assert.Equal(1f, s.Member("_musicVolFrac").GetSingle());
                Assert.Equal(0.5f, s.Member("_soundfxVolFrac").GetSingle());
                Assert.Equal(3, s.Member("_currentLvl").GetInt32());
                Assert.Equal(40, s.Member("_currentXP").GetInt32());
                Assert.Equal(123, s.Int("sk_c"));
                Assert.Equal(0, s.Int("sk_a"));
                // Type 0 keeps 5 because its second entry, 0-8, is skipped. Type 3 had only the
                // unreadable "3-abc", so it is 0 like types 2 and 4, which had no entry, and type
                // 9 gets no place in the table.
                Assert.Equal(new Dictionary<int, int> { [0] = 5, [1] = 7, [2] = 0, [3] = 0, [4] = 0 }, Resources(s));
                // The text is set aside whole, readable entries included, not just the parts that
                // were skipped.
                Assert.Equal("0-5|x-3|3-abc|9-2|1-7|0-8|-|", s.Text("sk_res_unreadable"));
            }),

        new LoadCase("a record cut short in its tile list, and counts of carried things no stack can show",
            dir => WritePrefs(dir, Store(s_truncatedRecord, 77, Entry("sk_a", "int", int.MaxValue), Entry("sk_res", "string", "0-3|1-2147483647|2-0|3-0|4-2147483647"))),
            [
                "[SaveData] Load: The stored record could not be read whole", "InitStacksFromLoad: AMMO : 2147483647 would need more than",
                "InitStacksFromLoad: METAL : 2147483647 would need more than", "InitStacksFromLoad: DYNAMITE : 2147483647 would need more than",
            ],
            (s, _) =>
            {
                // Everything before the cut is kept; the entry cut in half and what followed keep their defaults.
                Assert.Equal((true, "3:0"), s.Tile(ASSEMBLER));
                Assert.Equal((false, "1:7"), s.Tile(BATTERY_E));
                Assert.Equal((false, "3:60"), s.Tile(TURRET));
                // The record said level 2, but that member came after the cut, so the default 0 is
                // saved.
                Assert.Equal(0, s.Member("_currentLvl").GetInt32());
                Assert.Equal(s_truncatedRecord, s.Text("trazul_sd_unreadable"));
                Assert.Equal(77, s.Int("sk_c"));
                // A count too large to show as a stack is logged but not lowered: the stored
                // number must come back exactly.
                Assert.Equal(int.MaxValue, s.Int("sk_a"));
                var res = Resources(s);
                Assert.Equal((3, int.MaxValue, int.MaxValue), (res[0], res[1], res[4]));
            }),

        new LoadCase("a record with members and entries of the wrong JSON type, and a negative coin count",
            dir => WritePrefs(dir, Store(new JsonObject
            {
                ["_levelTileSaveData"] = new JsonArray(
                    Tile(ASSEMBLER, true, (3, 0)),
                    new JsonObject { ["_saveKey"] = 5, ["_isUnlocked"] = true },
                    new JsonObject { ["_saveKey"] = BATTERY_E, ["_isUnlocked"] = "yes", ["_resources"] = new JsonArray() }),
                ["_currentLvl"] = "three",
                ["_currentXP"] = 40,
                ["_shops"] = "none",
                ["_isFtueComplete"] = 1,
            }.ToJsonString(), -500)),
            [
                "Skipped the unreadable entry _levelTileSaveData[1]", "Skipped the unreadable entry _levelTileSaveData[2]",
                "Skipped the unreadable member \"_currentLvl\" = \"\\\"three\\\"\"; it keeps its default", "Skipped the unreadable member \"_shops\"",
                "Skipped the unreadable member \"_isFtueComplete\" = \"1\"", "Stored coins -500 are below 0; using 0",
            ],
            (s, _) =>
            {
                Assert.Equal((true, "3:0"), s.Tile(ASSEMBLER));
                // The entry has a good key, but "yes" is no boolean, so it is skipped whole. The
                // tile returns to locked at its authored 20 scrap, not to the empty cost list.
                Assert.Equal((false, "1:20"), s.Tile(BATTERY_E));
                // This member stands between two unreadable ones, which shows that reading goes on
                // past a bad member.
                Assert.Equal(40, s.Member("_currentXP").GetInt32());
                Assert.Equal(0, s.Member("_currentLvl").GetInt32());
                // A negative count becomes 0, not the starting 50. The 50 is for a count that
                // cannot be read as a number.
                Assert.Equal(0, s.Int("sk_c"));
                Assert.True(s.Has("trazul_sd_unreadable"));
            }),

        new LoadCase("a record and a resource text that are not readable at all",
            dir => WritePrefs(dir, Store("this is not a record {", 31, Entry("sk_a", "int", 6), Entry("sk_res", "string", "garbage"))),
            ["[SaveData] Load: The stored record could not be read whole", "No entry of the stored text \"garbage\" is readable; starting from the seeded table"],
            (s, _) =>
            {
                Assert.Equal((false, "3:50"), s.Tile(ASSEMBLER));
                // Coins and bullets have entries of their own in the preference file, so losing
                // the whole record does not touch them.
                Assert.Equal(31, s.Int("sk_c"));
                Assert.Equal(6, s.Int("sk_a"));
                Assert.Equal("this is not a record {", s.Text("trazul_sd_unreadable"));
                Assert.Equal("garbage", s.Text("sk_res_unreadable"));
                // The check cannot pass on an empty table, because Resources throws on an empty
                // text.
                Assert.All(Resources(s).Values, n => Assert.Equal(0, n));
            }),

        new LoadCase("a resource text of control characters and a megabyte of one word",
            dir => WritePrefs(dir, Store("{}", 50, Entry("sk_res", "string", "\0\u0001\u001b[2J" + new string('x', 1 << 20)))),
            ["No entry of the stored text \"\\u0000\\u0001\\u001b[2Jxxxx", "… (1048582 characters) is readable"],
            (s, dir) =>
            {
                // Quoted escaped and cut: the log stays a text file of short lines, and the stored text is kept whole.
                var log = File.ReadAllText(Path.Combine(dir, Trazul.Desktop.Program.LogFileName));
                // The stored text begins with raw NUL and escape characters. The log may hold them
                // only in escaped form.
                Assert.DoesNotContain('\0', log);
                Assert.DoesNotContain('\u001b', log);
                Assert.All(log.Split('\n'), line => Assert.True(line.Length < 2000, "a log line of " + line.Length + " characters"));
                // Six leading characters plus 1 << 20 (1,048,576) make 1,048,582, the same count
                // the log line must name.
                Assert.Equal(1048582, s.Text("sk_res_unreadable").Length);
            }),

        new LoadCase("a preference file that is not JSON, with a good backup",
            dir =>
            {
                // The file's text is not JSON, so it is written directly and not through
                // WritePrefs, which would also have created the folder.
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, PREFS), "\0\u0001 not json at all");
                File.WriteAllText(Path.Combine(dir, PREFS + ".bak"), s_goodPrefs);
            },
            ["could not be read (malformed JSON", "Preferences were recovered from the backup"],
            (s, dir) =>
            {
                Assert.Equal((true, "3:0"), s.Tile(ASSEMBLER));
                // 42 can only come from the backup, since a fresh start would give 50.
                Assert.Equal(42, s.Int("sk_c"));
                // Exactly one file may be set aside, and its text must equal the damaged input.
                var aside = Assert.Single(Directory.GetFiles(dir, PREFS + ".corrupt-*"));
                Assert.Equal("\0\u0001 not json at all", File.ReadAllText(aside));
            }),

        new LoadCase("a preference file cut in half, with no backup",
            dir =>
            {
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, PREFS), s_goodPrefs[..(s_goodPrefs.Length / 2)]);
            },
            ["could not be read (malformed JSON"],
            (s, dir) =>
            {
                // Nothing readable: the game starts fresh, and the damaged file is kept for whoever can mend it.
                Assert.Equal((false, "3:50"), s.Tile(ASSEMBLER));
                // The 42 in the surviving half must not be picked out: without a backup the purse
                // is the starting 50.
                Assert.Equal(50, s.Int("sk_c"));
                var aside = Assert.Single(Directory.GetFiles(dir, PREFS + ".corrupt-*"));
                Assert.Equal(s_goodPrefs[..(s_goodPrefs.Length / 2)], File.ReadAllText(aside));
            }),

        new LoadCase("a preference file whose entries hold values of the wrong type",
            dir => WritePrefs(dir,
                Entry("SDGKLK", "string", "trazul_sd:STRING;;sk_c:BOGUS;sk_res"),
                Entry("trazul_sd", "int", 5),
                Entry("sk_c", "string", "lots"),
                Entry("sk_a", "int", "six"),
                Entry("sk_cstg", "float", 2.5),
                Entry("sk_res", "string", "0-4|1-2"),
                new JsonObject { ["key"] = "broken" },
                JsonValue.Create("not an entry"),
                Entry("AOCE_ACT", "string", 12)),
            [
                "4 damaged entries were skipped", "DeserializeKeyList: Skipped an entry without a key", "deserialized value type: \"BOGUS\"",
                // Every value that is replaced is named: the text where a count belongs, and each entry skipped whole.
                "Preference \"sk_c\" holds the text \"lots\", not an integer; 50 is used in its place",
                "skipped the damaged entry ", "\\\"six\\\"",
            ],
            (s, _) =>
            {
                // The record's entry is a well-formed int, so it is not among the four skipped
                // ones, but 5 is no record and the tile starts from its authored state. The four
                // are the "six" under int, the object with only a key, the bare string and the 12
                // under string.
                Assert.Equal((false, "3:50"), s.Tile(ASSEMBLER));
                Assert.Equal(50, s.Int("sk_c"));
                Assert.Equal(0, s.Int("sk_a"));
                var res = Resources(s);
                // The resource entry is sound and survives, although the key list names sk_res
                // without a type.
                Assert.Equal((4, 2), (res[0], res[1]));
            }),
    };

    [Theory, MemberData(nameof(Cases))]
    public async Task A_damaged_save_is_logged_the_bad_part_defaulted_the_game_starts_and_the_rest_is_kept(LoadCase c)
    {
        var dir = Path.Combine(_root, "data");
        // The damage must be on disk before the process starts, because the load at startup is
        // what is tested.
        c.Prepare(dir);

        // The call returns after the process has exited, so the log and the preference file are no
        // longer being written when they are read below. A run that hangs is killed and fails the
        // test.
        var (code, output, log) = await RunAsync(dir, 120);

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains(STARTED, log);
        foreach (var text in c.Logged) Assert.True(log.Contains(text, StringComparison.Ordinal), "not logged: " + text);
        // Damage has to be reported in the program's own messages. A logged exception fails the
        // case even if the game started and the exit code is 0.
        Assert.DoesNotContain("Exception", log);
        c.Check(new SavedState(dir), dir);
    }
}
