/*
 * Checks typed save data kept in groups on top of the preference store: the key lists, export
 * text, save and load events, and the move from an earlier key form. The tests often write through
 * SaveDataFacade and then read PlayerPrefs directly, so the stored text is fixed as firmly as the
 * values returned. A named group stores its entries as group:key, while calls that name no group
 * use bare keys. A group's list sits under the key SDGKLK, holds key:TYPE pairs and includes
 * itself. Two hosts opened in turn on one data folder stand for two runs of the application.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;

namespace Trazul.Tests.Persistence.SaveData;

/// <summary>The preference back-end that counts its loads and saves.</summary>
internal sealed class CountingBackend : SaveDataBackend_PlayerPrefs
{
    /// <summary>
    /// Load only counts and leaves out the base call, while Save counts and then really saves, so
    /// tests can also inspect the file.
    /// </summary>
    public int Loads, Saves;
    public override void Load() => Loads++;
    public override void Save()
    {
        Saves++;
        base.Save();
    }
}

public class SaveDataTests
{
    [Fact]
    public void The_global_group_stores_bare_keys_and_a_typed_key_list()
    {
        using var host = new HeadlessFixture();
        // The first write lists its own key and then the list's entry; later keys are appended
        // after that. This is why SDGKLK stands second in many of the expected texts.
        SaveDataFacade.SetInt("sk_c", 5);
        Assert.Equal(5, PlayerPrefs.GetInt("sk_c"));
        Assert.Equal("sk_c:INT;SDGKLK:STRING", PlayerPrefs.GetString("SDGKLK"));
        SaveDataFacade.SetString("trazul_sd", "{}");
        Assert.Equal("sk_c:INT;SDGKLK:STRING;trazul_sd:STRING", PlayerPrefs.GetString("SDGKLK"));
        Assert.False(File.Exists(PlayerPrefs.Current.FilePath)); // nothing flushed yet
    }

    [Fact]
    public void Reading_never_writes_except_to_adopt_a_stored_but_unlisted_key()
    {
        using var host = new HeadlessFixture();
        Assert.Equal(7, SaveDataFacade.GetInt("none", 7));
        Assert.False(SaveDataFacade.HasKey("none"));
        // Asking for a missing key must not list it, so the store is still completely empty,
        // without even a key list.
        Assert.Empty(PlayerPrefs.Current.Keys);

        PlayerPrefs.SetInt("old", 3);
        // The value exists but the list does not know it. Reading adopts the key as UNKNOWN, since
        // a read does not settle the type; the first write does.
        Assert.Equal(3, SaveDataFacade.GetInt("old", 0));
        Assert.Equal("old:UNKNOWN;SDGKLK:STRING", PlayerPrefs.GetString("SDGKLK"));
        // An UNKNOWN entry gets its type in place and keeps its position, unlike an entry whose
        // known type changes.
        SaveDataFacade.SetInt("old", 4); // typed now, and the stored list says so at once
        Assert.Equal("old:INT;SDGKLK:STRING", PlayerPrefs.GetString("SDGKLK"));
        SaveDataFacade.SetBool("next", true);
        Assert.Equal("old:INT;SDGKLK:STRING;next:BOOL", PlayerPrefs.GetString("SDGKLK"));
    }

    [Fact]
    public void A_damaged_list_entry_takes_the_type_of_the_first_write_and_the_stored_list_keeps_it()
    {
        using var folder = new TestDataFolder();
        var dir = folder.Path;
        // The first run leaves a damaged list on disk, with an empty entry, an unknown type name
        // and a key without a type. The second run has to live with it.
        using (var host = new HeadlessFixture(1f / 60f, dir))
        {
            PlayerPrefs.SetString("SDGKLK", "trazul_sd:STRING;;sk_c:BOGUS;sk_res");
            PlayerPrefs.SetString("trazul_sd", "{}");
            PlayerPrefs.SetInt("sk_c", 5);
            PlayerPrefs.SetString("sk_res", "WOOD:3");
            PlayerPrefs.Save();
        }
        using (var host = new HeadlessFixture(1f / 60f, dir))
        {
            // The order matters: reading first adopts the key as UNKNOWN, and the write afterwards
            // must still replace that with STRING in the stored list.
            Assert.Equal("WOOD:3", SaveDataFacade.GetString("sk_res", null));   // read first: adopted untyped
            Assert.Equal(5, SaveDataFacade.GetInt("sk_c", 0));
            SaveDataFacade.SetString("sk_res", "WOOD:4");
            SaveDataFacade.SetInt("sk_c", 6);
            var list = PlayerPrefs.GetString("SDGKLK");
            Assert.Contains("sk_res:STRING", list);
            Assert.Contains("sk_c:INT", list);
            Assert.DoesNotContain("UNKNOWN", list);
            Assert.DoesNotContain("BOGUS", list);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_key_set_with_another_type_moves_to_the_end_with_the_new_type()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var g = SaveDataFacade.CreateSaveDataGroup("g");
        SaveDataFacade.SetInt("a", 1, g);
        SaveDataFacade.SetInt("b", 2, g);
        SaveDataFacade.SetString("a", "text", g);
        Assert.True(log.Has("Error", "[SaveDataGroup(g)] EnsureKeyData: Value type mismatch for key: a(INT != STRING)"));
        // Before the type change the list was a, SDGKLK, b. The mismatch is logged, a is taken out
        // and added again at the end with its new type, and b is untouched.
        Assert.Equal("SDGKLK:STRING;b:INT;a:STRING", PlayerPrefs.GetString("g:SDGKLK"));
        Assert.Equal("text", SaveDataFacade.GetString("a", null, g));
        Assert.Equal(2, PlayerPrefs.GetInt("g:b"));
    }

    /// <summary>
    /// Only s:a has a stored value, so in the first row b is dropped from the list although its
    /// entry is well formed. An empty expected text means that no entry could be read and the
    /// stored list is left as it was. In the last row the later of two entries for one key wins.
    /// </summary>
    [Theory]
    [InlineData("a:INT;b:BOOL", "a:INT;SDGKLK:STRING", null)]
    [InlineData("a:SHORT", "", "DeserializeKeyList: Failed to find value type data for deserialized value type: \"SHORT\"")]
    [InlineData("a:INT;;garbage;:INT;b", "a:INT;SDGKLK:STRING", "Failed to find value type data for deserialized value type: null")]
    [InlineData("a:INT;a:STRING", "a:STRING;SDGKLK:STRING", "Value type mismatch")]
    public void Opening_a_group_reads_what_it_can_of_a_stored_list(string stored, string expected, string? error)
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        PlayerPrefs.SetString("s:SDGKLK", stored);
        PlayerPrefs.SetInt("s:a", 1);
        var g = SaveDataFacade.CreateSaveDataGroup("s");
        Assert.Equal(expected == "" ? stored : expected, PlayerPrefs.GetString("s:SDGKLK"));
        if (error is not null) Assert.True(log.Has("Error", error), string.Join("\n", log.Messages));
        // The number stays readable even in the row where the list ends up calling it STRING.
        Assert.Equal(1, SaveDataFacade.GetInt("a", 0, g)); // the value is never lost
    }

    [Fact]
    public void Deleting_keys_and_whole_groups()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var g = SaveDataFacade.CreateSaveDataGroup("g");
        SaveDataFacade.SetInt("x", 1, g);
        SaveDataFacade.SetInt("y", 2, g);
        SaveDataFacade.DeleteKey("x", g);
        SaveDataFacade.DeleteKey("y", g);
        // Deleting single keys leaves the list behind with only its own entry; DeleteAll removes
        // the list too.
        Assert.Equal("SDGKLK:STRING", PlayerPrefs.GetString("g:SDGKLK"));
        SaveDataFacade.SetInt("z", 3, g);
        SaveDataFacade.DeleteAll(g);
        Assert.Empty(PlayerPrefs.Current.Keys);

        SaveDataFacade.SetInt("z", 3, g);
        SaveDataFacade.DeleteSaveDataGroup("g");
        Assert.Empty(PlayerPrefs.Current.Keys);
        Assert.Null(SaveDataFacade.FindSaveDataGroup("g"));
        // The old reference remains usable after its group is deleted: reads give the default, and
        // writes log an error and store nothing.
        Assert.Equal(9, SaveDataFacade.GetInt("z", 9, g));
        SaveDataFacade.SetInt("z", 3, g);
        Assert.True(log.Has("Error", "[SaveDataGroup(g)] Group has been deleted: g"));
        Assert.Empty(PlayerPrefs.Current.Keys);
        // Reusing the name gives a new object that starts without the deleted values.
        var again = SaveDataFacade.CreateSaveDataGroup("g");
        Assert.NotSame(g, again);
        Assert.False(SaveDataFacade.HasKey("z", again));
    }

    [Fact]
    public void Group_lookup_creation_and_back_ends()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // The group behind calls that name none cannot be found as "global". That name is free for
        // an ordinary group, whose keys get the global: prefix like any other.
        Assert.Null(SaveDataFacade.FindSaveDataGroup("global"));
        var a = SaveDataFacade.CreateSaveDataGroup("a");
        Assert.Same(a, SaveDataFacade.CreateSaveDataGroup("a"));
        Assert.Single(log.Messages, m => m.Text == "[SaveDataFacade] CreateSaveDataGroup: Group already exists:a");
        // The existing group wins over the back-end passed in. The mismatch is logged and the
        // group keeps the default back-end, hence the null below.
        Assert.Same(a, SaveDataFacade.FindOrCreateSaveDataGroup("a", new CountingBackend()));
        Assert.True(log.Has("Error", "[SaveDataFacade] FindOrCreateSaveDataGroup: Found group with wrong back-end"));
        Assert.Null(((SaveDataGroup)a)._pNonDefaultBackend);

        var own = new CountingBackend();
        var b = SaveDataFacade.CreateSaveDataGroup("b", own);
        Assert.Same(own, ((SaveDataGroup)b)._pNonDefaultBackend);
        var global = SaveDataFacade.CreateSaveDataGroup("global");
        SaveDataFacade.SetInt("k", 1, global);
        Assert.Equal(1, PlayerPrefs.GetInt("global:k"));
    }

    [Fact]
    public void Save_flushes_every_group_even_when_a_subscriber_throws()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var backend = new CountingBackend();
        SaveDataFacade.SetDefaultBackend(backend);
        SaveDataFacade.CreateSaveDataGroup("one");
        SaveDataFacade.CreateSaveDataGroup("two");
        SaveDataFacade.Save();
        // Three saves: one for the group used by default and one each for "one" and "two".
        Assert.Equal(3, backend.Saves);

        var order = new List<string>();
        SaveDataFacade._pOnSave += () => order.Add("first");
        SaveDataFacade._pOnSave += () => throw new InvalidOperationException("broken subscriber");
        // This subscriber writes while the save is in progress, and its value must reach the file,
        // so subscribers have to run before the back-ends are flushed. It also follows the one
        // that throws, which shows that one failure does not stop the rest.
        SaveDataFacade._pOnSave += () => { order.Add("last"); SaveDataFacade.SetInt("sk_c", 12); };
        SaveDataFacade.Save();
        Assert.Equal(new[] { "first", "last" }, order);
        Assert.True(log.Has("Error", "broken subscriber"));
        // The earlier three plus three more, so the exception did not cost any group its flush.
        Assert.Equal(6, backend.Saves);
        Assert.False(PlayerPrefs.Current.HasUnsavedChanges);
        Assert.Contains("sk_c", File.ReadAllText(PlayerPrefs.Current.FilePath));
    }

    [Fact]
    public void Keys_with_separators_are_refused_and_leave_the_list_intact()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        SaveDataFacade.SetInt("good", 1);
        // The characters ; and : separate entries and types in the stored list, so a key
        // containing either would be split wrongly when the list is read back. The list's own key
        // is refused as well, because writing to it would destroy the list.
        SaveDataFacade.SetInt("a;b", 2);
        SaveDataFacade.SetInt("c:d", 3);
        SaveDataFacade.SetString("SDGKLK", "overwrite");
        Assert.Equal(0, SaveDataFacade.GetInt("a;b", 0));
        Assert.Equal("good:INT;SDGKLK:STRING", PlayerPrefs.GetString("SDGKLK"));
        Assert.False(PlayerPrefs.HasKey("a;b"));
        Assert.True(log.Has("Error", "Invalid save data key: a;b"));
        Assert.True(log.Has("Error", "reserved"));
        // ValidateKey itself throws; calls through the facade log the problem and carry on with
        // the default or without writing.
        Assert.Throws<ArgumentException>(() => SaveDataGroup.ValidateKey("x:y"));
    }

    [Fact]
    public void Every_type_round_trips_through_a_group_under_any_culture()
    {
        using var host = new HeadlessFixture();
        var g = SaveDataFacade.CreateSaveDataGroup("t");
        // The half second does not survive storage, so the comparison below takes 500 milliseconds
        // off.
        var when = new DateTime(2026, 12, 26, 8, 30, 15, 500, DateTimeKind.Utc);
        using (new CultureScope("de-DE"))
        {
            SaveDataFacade.SetBool("b", true, g);
            SaveDataFacade.SetLong("l", long.MinValue, g);
            SaveDataFacade.SetULong("u", ulong.MaxValue, g);
            SaveDataFacade.SetFloat("f", 0.1f, g);
            SaveDataFacade.SetDouble("d", 0.1, g);
            SaveDataFacade.SetDateTime("t", when, g);
        }
        // Reading under a different culture from the one used for writing catches a getter or
        // setter that follows the current culture.
        using (new CultureScope("fr-FR"))
        {
            Assert.True(SaveDataFacade.GetBool("b", false, g));
            Assert.Equal(long.MinValue, SaveDataFacade.GetLong("l", 0, g));
            Assert.Equal(ulong.MaxValue, SaveDataFacade.GetULong("u", 0, g));
            Assert.Equal(0.1f, SaveDataFacade.GetFloat("f", 0, g));
            Assert.Equal(0.1, SaveDataFacade.GetDouble("d", 0, g));
            Assert.Equal(when.AddMilliseconds(-500), SaveDataFacade.GetDateTime("t", default, g));
        }
        Assert.Equal("0.1", PlayerPrefs.GetString("t:d"));
        Assert.Equal(1, PlayerPrefs.GetInt("t:b"));
    }

    [Fact]
    public void Export_and_import_of_entries()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var g = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("e");
        g.SetInt("a", 3);
        // An export line is key|TYPE|value, and the key list is exported as an ordinary entry.
        Assert.Equal("a|INT|3\nSDGKLK|STRING|a:INT;SDGKLK:STRING\n", g.Serialize());

        var h = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("h");
        // Takes the entries in turn: x is good; then come one without a key, one without a type,
        // one of unknown type and one whose number does not parse, each logged and skipped. The
        // foreign key list is ignored, since h keeps its own. The last line splits only at its
        // first two bars, so its value is p|q.
        h.Deserialize("x|ULONG|18446744073709551615\n|INT|3\na||3\na|SHORT|3\nb|INT|nope\nSDGKLK|STRING|junk:INT\ns|STRING|p|q");
        Assert.Equal(ulong.MaxValue, h.GetULong("x", 0));
        Assert.Equal("p|q", h.GetString("s", null));
        Assert.False(h.HasKey("a"));
        Assert.False(h.HasKey("b"));
        Assert.Equal("x:ULONG;SDGKLK:STRING;s:STRING", PlayerPrefs.GetString("h:SDGKLK"));
        Assert.True(log.Has("Error", "[SaveDataGroup] DeserializeEntry: Failed to find key string in entry: |INT|3"));
        Assert.True(log.Has("Error", "[SaveDataGroup] DeserializeEntry: Failed to find value type string in entry: a||3"));
        Assert.True(log.Has("Error", "[SaveDataGroup] DeserializeEntry: Failed to find value type: 'SHORT' for entry 'a|SHORT|3'"));
        Assert.True(log.Has("Error", "[SaveDataGroup(h)] SetValue: Failed to parse value as int: nope"));
        Assert.True(log.Has("Error", "[SaveDataGroup(h)] Deserialize: Failed to deserialize entry: b|INT|nope"));
    }

    /// <summary>
    /// The fifth text imitates the export's own syntax, with bars, a line break and a # number, so
    /// a reader that simply split at line ends would take part of it for a new entry.
    /// </summary>
    [Theory]
    [InlineData("two\nlines")]
    [InlineData("ends with a return\r")]
    [InlineData("\r\nwindows\r\nlines\r\n")]
    [InlineData("\n")]
    [InlineData("a|b\n#3|c")]
    [InlineData("")]
    public void Exported_texts_with_line_breaks_import_unchanged(string text)
    {
        using var host = new HeadlessFixture();
        var g = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("src");
        g.SetString("before", "x");
        g.SetString("s", text);
        g.SetInt("after", 4);
        string export = g.Serialize();

        var h = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("dst");
        // Opened after the export is made, so it holds only messages logged during the imports.
        using var log = new LogCapture();
        h.Deserialize(export);
        Assert.DoesNotContain(log.Messages, m => m.Level == "Error");
        Assert.Equal(text, h.GetString("s", null));
        Assert.Equal("x", h.GetString("before", null));
        Assert.Equal(4, h.GetInt("after", 0));
        // The same import with Windows line ends between entries.
        var w = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("win");
        // Only the line ends after "before" and "after" are changed. The text under test must come
        // back exactly, so a reader may drop a carriage return between entries but not inside a
        // value.
        w.Deserialize(export.Replace("|4\n", "|4\r\n").Replace("before|STRING|x\n", "before|STRING|x\r\n"));
        Assert.Equal(text, w.GetString("s", null));
        Assert.Equal(4, w.GetInt("after", 0));
    }

    [Fact]
    public void A_length_marked_entry_that_is_cut_short_is_refused()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var h = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("cut");
        // The #20 states the length of the text, but only 5 characters follow, so s is refused
        // while k before it is kept.
        h.Deserialize("k|INT|1\ns|STRING#20|short\n");
        Assert.False(h.HasKey("s"));
        Assert.Equal(1, h.GetInt("k", 0));
        Assert.True(log.Has("Error", "does not match the stated 20"));
        // Too much text is refused as well: 3 characters against a stated 2.
        Assert.False(h.DeserializeEntry("t|STRING#2|abc"));
    }

    [Fact]
    public void The_store_loads_at_each_open_and_saves_at_each_close_from_a_cold_start()
    {
        using var host = new HeadlessFixture();
        var backend = new CountingBackend();
        SaveDataFacade.SetDefaultBackend(backend);
        int loaded = 0;
        SaveDataFacade._pOnLoaded += () => loaded++;
        Assert.Equal(0, backend.Loads); // cold start: the open has not happened yet
        // The first frame opens the application, which loads once and tells subscribers; nothing
        // is saved yet.
        host.Step();
        Assert.Equal((1, 1, 0), (backend.Loads, loaded, backend.Saves));
        // Pausing closes the application and saves. Losing focus while already closed adds no
        // second save, and resuming counts as a new opening with its own load.
        host.Runtime.SetPaused(true);
        Assert.Equal(1, backend.Saves);
        host.Runtime.SetFocus(false); // same close: reported once
        Assert.Equal(1, backend.Saves);
        host.Runtime.SetPaused(false);
        Assert.Equal(2, backend.Loads);
    }

    [Fact]
    public void Settings_written_through_the_facade_survive_a_restart()
    {
        using var scratch = new TestDataFolder();
        string dir = scratch.Path;
        var when = new DateTime(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc);
        using (var first = new HeadlessFixture(dataPath: dir))
        {
            first.Step();
            SaveDataFacade.SetInt("sk_c", 250);
            SaveDataFacade.SetString("trazul_sd", "{\"stage\":2}");
            var slot = SaveDataFacade.CreateSaveDataGroup("slot0");
            SaveDataFacade.SetDouble("ratio", 2.5, slot);
            SaveDataFacade.SetDateTime("when", when, slot);
            // The value 40 is written only when a save happens. No test line calls Save, so
            // finding it in the second run proves that disposing the first host saved and let
            // subscribers write beforehand.
            SaveDataFacade._pOnSave += () => SaveDataFacade.SetInt("sk_a", 40);
            first.Step(3);
        } // quitting closes the application, which saves

        using var second = new HeadlessFixture(dataPath: dir);
        Assert.Equal(250, SaveDataFacade.GetInt("sk_c", 0));
        Assert.Equal(40, SaveDataFacade.GetInt("sk_a", 0));
        Assert.Equal("{\"stage\":2}", SaveDataFacade.GetString("trazul_sd", null));
        var again = SaveDataFacade.CreateSaveDataGroup("slot0");
        Assert.Equal(2.5, SaveDataFacade.GetDouble("ratio", 0, again));
        Assert.Equal(when, SaveDataFacade.GetDateTime("when", default, again));
        Assert.Equal("ratio:DOUBLE;SDGKLK:STRING;when:DATE_TIME", PlayerPrefs.GetString("slot0:SDGKLK"));
    }

    [Fact]
    public void Values_of_the_wrong_kind_and_a_key_list_of_the_wrong_kind_read_as_defaults()
    {
        using var host = new HeadlessFixture();
        PlayerPrefs.SetString("sk_c", "not a number");
        // The group's list in its earlier form is an integer here, so it cannot be read as text
        // and gives the group no keys.
        PlayerPrefs.SetInt("w_SDGKLK", 12);
        PlayerPrefs.SetString("w_big", "1,5"); // written under a comma-decimal culture
        Assert.Equal(3, SaveDataFacade.GetInt("sk_c", 3));
        var w = SaveDataFacade.CreateSaveDataGroup("w");
        // The text 1,5 is not a number in the culture-free format, so the default is returned. The
        // read still adopts the key, which is why big appears as UNKNOWN at the head of the
        // rebuilt list.
        Assert.Equal(-1.0, SaveDataFacade.GetDouble("big", -1.0, w));
        Assert.Equal(DateTime.MinValue, SaveDataFacade.GetDateTime("big", DateTime.MinValue, w));
        SaveDataFacade.SetInt("fresh", 1, w); // the damaged list is replaced by a readable one
        Assert.Equal("big:UNKNOWN;SDGKLK:STRING;fresh:INT", PlayerPrefs.GetString("w:SDGKLK"));
    }

    [Fact]
    public void Different_group_and_key_pairs_never_share_a_stored_value()
    {
        using var host = new HeadlessFixture();
        var ab = SaveDataFacade.CreateSaveDataGroup("a_b");
        var a = SaveDataFacade.CreateSaveDataGroup("a");
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        // Joined by an underscore, this entry and the next would both be a_b_c. With the colon
        // they are a_b:c and a:b_c, so each keeps its own value.
        SaveDataFacade.SetInt("c", 1, ab);
        SaveDataFacade.SetInt("b_c", 2, a);
        SaveDataFacade.SetInt("shop_level", 3);
        SaveDataFacade.SetInt("level", 4, shop);
        // A player value named like a group's key list is only a value.
        SaveDataFacade.SetString("shop_SDGKLK", "level:STRING");
        // Stored as a:b_SDGKLK. It must not be taken for the list of group a_b, which would then
        // claim a key x; the last assertion checks this.
        SaveDataFacade.SetString("b_SDGKLK", "x:INT", a);

        Assert.Equal(1, SaveDataFacade.GetInt("c", 0, ab));
        Assert.Equal(2, SaveDataFacade.GetInt("b_c", 0, a));
        Assert.Equal(3, SaveDataFacade.GetInt("shop_level", 0));
        Assert.Equal(4, SaveDataFacade.GetInt("level", 0, shop));
        Assert.Equal("level:STRING", SaveDataFacade.GetString("shop_SDGKLK", null));

        // Opened afresh (as in the next run), each group reads back its own list and values.
        var shopAgain = new SaveDataGroup("shop", true);
        // The groups are built directly here, not fetched from the facade, so they have to read
        // their lists from the store. False sorts before true, which puts SDGKLK last for a fixed
        // comparison.
        Assert.Equal(new[] { "level", "SDGKLK" }, shopAgain._pKeyDataList.Select(k => k._key).OrderBy(k => k == "SDGKLK").ToArray());
        Assert.Equal(4, shopAgain.GetInt("level", 0));
        var abAgain = new SaveDataGroup("a_b", true);
        Assert.Equal(1, abAgain.GetInt("c", 0));
        Assert.False(abAgain.HasKey("x"));
    }

    [Fact]
    public void A_group_in_the_earlier_stored_form_moves_to_the_current_form_when_opened()
    {
        using var host = new HeadlessFixture();
        // What an earlier build left: group "shop" with three typed entries and its list, and a global value.
        PlayerPrefs.SetString("SDGKLK", "sk_c:INT;SDGKLK:STRING");
        PlayerPrefs.SetInt("sk_c", 40);
        PlayerPrefs.SetString("shop_SDGKLK", "level:INT;SDGKLK:STRING;name:STRING;ratio:FLOAT;gone:INT");
        PlayerPrefs.SetInt("shop_level", 3);
        PlayerPrefs.SetString("shop_name", "Toys");
        PlayerPrefs.SetFloat("shop_ratio", 0.25f);

        // Opening the group performs the move: it reads the earlier list, copies the entries that
        // have a value and removes the old keys. The entry "gone" has no value and is dropped.
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        Assert.Equal(3, SaveDataFacade.GetInt("level", 0, shop));
        Assert.Equal("Toys", SaveDataFacade.GetString("name", null, shop));
        Assert.Equal(0.25f, SaveDataFacade.GetFloat("ratio", 0f, shop));
        Assert.False(SaveDataFacade.HasKey("gone", shop));
        Assert.Equal(3, PlayerPrefs.GetInt("shop:level"));
        // The list's own entry comes last here, although it stood second in the earlier list.
        Assert.Equal("level:INT;name:STRING;ratio:FLOAT;SDGKLK:STRING", PlayerPrefs.GetString("shop:SDGKLK"));
        foreach (var old in new[] { "shop_level", "shop_name", "shop_ratio", "shop_SDGKLK" }) Assert.False(PlayerPrefs.HasKey(old), old);
        Assert.Equal(40, SaveDataFacade.GetInt("sk_c", 0));

        // An unlisted entry of the earlier form is moved when it is first read.
        PlayerPrefs.SetInt("shop_extra", 9);
        // The extra entry was stored after the group was opened and is in no list, so this read
        // finds it under its earlier key and moves it.
        Assert.Equal(9, SaveDataFacade.GetInt("extra", 0, shop));
        Assert.False(PlayerPrefs.HasKey("shop_extra"));
    }

    [Fact]
    public void An_ambiguous_entry_of_the_earlier_form_stays_where_it_is()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // "a_b_c" is both group "a_b" key "c" and group "a" key "b_c"; "shop_level" is also a listed global key.
        PlayerPrefs.SetString("a_b_SDGKLK", "c:INT;SDGKLK:STRING;own:INT");
        // Now two lists lay claim to a_b_c, and moving it for either group could take it from the
        // other. The key a_b_own is claimed by one list only.
        PlayerPrefs.SetString("a_SDGKLK", "b_c:INT;SDGKLK:STRING");
        PlayerPrefs.SetInt("a_b_c", 5);
        PlayerPrefs.SetInt("a_b_own", 6);
        PlayerPrefs.SetString("SDGKLK", "shop_level:INT;SDGKLK:STRING");
        PlayerPrefs.SetString("shop_SDGKLK", "level:INT;SDGKLK:STRING");
        PlayerPrefs.SetInt("shop_level", 7);

        var ab = SaveDataFacade.CreateSaveDataGroup("a_b");
        var a = SaveDataFacade.CreateSaveDataGroup("a");
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        // The choice is made per entry: own moves although c from the same list has to stay.
        Assert.Equal(6, SaveDataFacade.GetInt("own", 0, ab)); // unambiguous: moved
        Assert.False(SaveDataFacade.HasKey("c", ab));
        Assert.False(SaveDataFacade.HasKey("b_c", a));
        Assert.False(SaveDataFacade.HasKey("level", shop));
        Assert.True(log.Has("Warning", "Left 'a_b_c' in the old stored form"));
        Assert.True(log.Has("Warning", "Left 'shop_level' in the old stored form"));
        // Nothing is lost: the old values and the lists that name them stay, and the global value still reads.
        Assert.Equal(5, PlayerPrefs.GetInt("a_b_c"));
        // The earlier list is kept because it still names an entry that was not moved.
        Assert.True(PlayerPrefs.HasKey("a_b_SDGKLK"));
        Assert.Equal(7, SaveDataFacade.GetInt("shop_level", 0));
    }
}
