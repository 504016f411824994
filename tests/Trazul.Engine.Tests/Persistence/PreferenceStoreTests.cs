/*
 * Exercises PreferenceStore, which keeps ints, floats and strings by key, and PlayerPrefs, the
 * static front that forwards to one store. A save writes a temporary file and then puts it in
 * place of the real one, which becomes the backup; opening a store reads the file, falls back to
 * the backup, and otherwise starts empty. The tests interrupt saves through the SaveFault hook,
 * damage files by hand, or block paths with folders. They then open a second store on the same
 * path, because the first would answer from memory.
 */
using System.Globalization;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;

namespace Trazul.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TestDataFolder _data = new();
    readonly LogCapture _log = new();

    /// <summary>
    /// The same name the default store uses in the runtime's data folder, which the PlayerPrefs
    /// tests rely on.
    /// </summary>
    string PrefsPath => _data.File("prefs.json");

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Thrown from the SaveFault hook to stop a save midway. Ordinary write failures make Save log
    /// and return false, but this type passes straight out of it, so no later step of the save
    /// runs, much as if the process had ended there.
    /// </summary>
    sealed class SimulatedKill : Exception
    {
    }

    [Fact]
    public void Values_keep_their_kind_and_defaults_apply_otherwise()
    {
        // No file exists at the path yet, so the store starts empty.
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("SDF_CSI", 3);
        store.SetFloat("volume", 0.8f);
        store.SetString("name", "Ines");
        Assert.Equal(3, store.GetInt("SDF_CSI"));
        Assert.Equal(0.8f, store.GetFloat("volume"));
        Assert.Equal("Ines", store.GetString("name"));
        // Read as another kind: the default, though the key exists.
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(2f, store.GetFloat("SDF_CSI", 2f));
        Assert.Equal("", store.GetString("SDF_CSI"));
        Assert.True(store.HasKey("volume"));
        // A default given by the caller is returned for a missing key in the same way as for a key
        // of another kind.
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("dflt", store.GetString("missing", "dflt"));
        // A new kind replaces the old value.
        store.SetString("SDF_CSI", "three");
        // The key now holds a string, so the int 3 is gone and the plain default 0 comes back.
        Assert.Equal(0, store.GetInt("SDF_CSI"));
        store.DeleteKey("name");
        Assert.False(store.HasKey("name"));
        store.DeleteAll();
        Assert.Empty(store.Keys);
        // Null is refused both as a key and as a string value; an empty key is allowed, as the
        // next test shows.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
    }

    [Fact]
    public void Saved_values_read_back_exactly_in_a_fresh_store_under_a_comma_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // These include fractions with no exact binary form, the smallest and largest positive
            // floats, and the infinities, for which JSON has no number.
            float[] floats = { 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -123456.79f, float.PositiveInfinity, float.NegativeInfinity };
            var store = new PreferenceStore(PrefsPath);
            for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
            // Kept out of the array because NaN has many bit patterns, so it is checked with IsNaN
            // and not bit by bit.
            store.SetFloat("nan", float.NaN);
            store.SetInt("min", int.MinValue);
            store.SetString("text", "Zeile 1\n\"zwei\" – ü");
            store.SetString("", "empty key");
            Assert.True(store.Save());
            Assert.False(store.HasUnsavedChanges);

            var fresh = new PreferenceStore(PrefsPath);
            for (int i = 0; i < floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(fresh.GetFloat("f" + i)));
            Assert.True(float.IsNaN(fresh.GetFloat("nan")));
            Assert.Equal(int.MinValue, fresh.GetInt("min"));
            Assert.Equal("Zeile 1\n\"zwei\" – ü", fresh.GetString("text"));
            Assert.Equal("empty key", fresh.GetString(""));
            // With the German culture in force, 0.1 would appear as 0,1 if the writer followed it.
            Assert.DoesNotContain("0,1", File.ReadAllText(PrefsPath));
            Assert.Empty(_log.Errors);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Each_save_keeps_the_previous_version_as_a_backup()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("round", 1);
        store.Save();
        // The first save has no earlier file to turn into a backup.
        Assert.False(File.Exists(store.BackupPath));
        store.SetInt("round", 2);
        store.Save();
        store.SetInt("round", 3);
        store.Save();
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("round"));
        // Only the latest step back is kept: after saving 1, 2 and 3 the file holds 3, the backup
        // holds 2, and 1 is gone.
        Assert.Equal(2, new PreferenceStore(store.BackupPath).GetInt("round"));
        // The temporary file takes the place of the real one, so none is left after a complete
        // save.
        Assert.False(File.Exists(store.TempPath));
    }

    /// <summary>
    /// Holds a label, a change to make after a save, and whether that change must cause a write.
    /// The store starts from n = 7, f = 0, s = x. Minus zero counts as a change although -0f == 0f
    /// is true in C#, so a plain comparison would miss it; an int 0 for a float 0 counts because
    /// the kind differs.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, bool> SettingsAfterASave => new()
    {
        { "the same int", s => s.SetInt("n", 7), false },
        { "the same float", s => s.SetFloat("f", 0f), false },
        { "the same string", s => s.SetString("s", "x"), false },
        { "every value again", s => { s.SetInt("n", 7); s.SetFloat("f", 0f); s.SetString("s", "x"); }, false },
        { "another int", s => s.SetInt("n", 8), true },
        { "minus zero for zero", s => s.SetFloat("f", -0f), true },
        { "an int where a float was", s => s.SetInt("f", 0), true },
        { "a string of another case", s => s.SetString("s", "X"), true },
        { "a new key", s => s.SetInt("m", 7), true },
    };

    [Theory]
    [MemberData(nameof(SettingsAfterASave))]
    public void Setting_a_value_to_what_it_holds_writes_nothing_and_any_real_change_is_written(string what, Action<PreferenceStore> set, bool written)
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("n", 7);
        store.SetFloat("f", 0f);
        store.SetString("s", "x");
        Assert.True(store.Save());
        // This second save puts "round" into the file but not into the backup. If the save under
        // test writes, the file moves to the backup and "round" shows up there; if it does not,
        // the backup stays without it.
        store.SetInt("round", 1);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(PrefsPath);

        set(store);
        // Save reports success even when there was nothing to write.
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges, what);
        // A write turns the file before it into the backup; no write leaves the older backup (without "round").
        Assert.Equal(written, new PreferenceStore(store.BackupPath).HasKey("round"));
        if (!written) Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        var reread = new PreferenceStore(PrefsPath);
        // Equality cannot tell the two zeros apart, so the sign bit is checked.
        if (what == "minus zero for zero") Assert.True(float.IsNegative(reread.GetFloat("f")), "minus zero read back as such");
    }

    /// <summary>
    /// Covers both points before the real file is replaced: the temporary file partly written, and
    /// fully written but not yet moved into place.
    /// </summary>
    [Theory]
    [InlineData("TempHalfWritten")]
    [InlineData("TempWritten")]
    public void A_killed_process_during_a_preference_save_leaves_the_previous_complete_file_readable(string stageName)
    {
        // Parse throws on an unknown name, so renaming a stage fails the test instead of leaving
        // the fault unused.
        var killedAt = Enum.Parse<PreferenceStore.SaveStage>(stageName);
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("coins", 100);
        store.SetString("island", "north");
        store.Save();
        store.SetInt("coins", 100); // a second complete save so a backup exists as well
        // Setting coins to 100 again is no change; the new volume is what makes the next save
        // write and so create the backup.
        store.SetFloat("volume", 0.5f);
        store.Save();

        // These two changes exist only in memory when the save is cut off, so the fresh store must
        // show neither: coins stays 100 and island is still there.
        store.SetInt("coins", 999);
        store.DeleteKey("island");
        store.SaveFault = stage => { if (stage == killedAt) throw new SimulatedKill(); };
        Assert.Throws<SimulatedKill>(() => store.Save());
        Assert.True(File.Exists(store.TempPath), "the interrupted save leaves its temporary file behind, as a killed process would");

        // Opening the store reads the complete file and not the leftover, which is only mentioned
        // in a warning.
        var fresh = new PreferenceStore(PrefsPath);
        Assert.Equal(100, fresh.GetInt("coins"));
        Assert.Equal("north", fresh.GetString("island"));
        Assert.Equal(0.5f, fresh.GetFloat("volume"));
        Assert.Empty(_log.Errors);
        Assert.Contains(_log.Warnings, w => w.Contains("unfinished preference save"));

        // The next save replaces the leftover and completes normally.
        fresh.SetInt("coins", 101);
        Assert.True(fresh.Save());
        Assert.False(File.Exists(fresh.TempPath));
        Assert.Equal(101, new PreferenceStore(PrefsPath).GetInt("coins"));
    }

    /// <summary>
    /// The order played out is: the background write of 1 pauses, 2 is set, Save is called and has
    /// to wait, the gate opens, 1 lands, and then 2 is written over it.
    /// </summary>
    [Fact]
    public void A_save_waits_for_a_background_write_so_the_file_ends_with_the_latest_values()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("round", 0);
        store.Save();
        using var gate = new ManualResetEventSlim();
        // Counts how often a write reaches the TempWritten stage. The background write makes it 1
        // and waits at the gate; the write done by Save makes it 2 and passes. Interlocked is used
        // because the hook can run on different threads.
        int written = 0;
        // The background write stops short of replacing the file until the gate opens.
        store.SaveFault = stage => { if (stage == PreferenceStore.SaveStage.TempWritten && Interlocked.Increment(ref written) == 1) gate.Wait(TimeSpan.FromSeconds(10)); };
        store.SetInt("round", 1);
        store.SaveInBackground();
        Assert.True(store.HasUnsavedChanges, "a write still running has not reached the disk");
        // Set after the background write was asked for. The backup ends up with 1, so that write
        // carries the values held at the time of the call and not this later one.
        store.SetInt("round", 2);
        // The gate has to be opened from another thread, because Save below holds this one until
        // the background write is done. The delay gives Save time to start waiting.
        _ = Task.Delay(100).ContinueWith(_ => gate.Set(), TaskScheduler.Default);

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("round"));
        // The background write landed first: it is the version before the last.
        Assert.Equal(1, new PreferenceStore(store.BackupPath).GetInt("round"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_process_killed_during_a_background_write_leaves_the_previous_complete_file()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("coins", 100);
        store.Save();
        using var killed = new ManualResetEventSlim();
        // The signal is set before the throw, so once the test wakes it knows that the write had
        // begun and stops at the half-written stage.
        store.SaveFault = stage =>
        {
            if (stage != PreferenceStore.SaveStage.TempHalfWritten) return;
            killed.Set();
            throw new SimulatedKill();
        };
        store.SetInt("coins", 999);
        store.SaveInBackground();
        // Wait returns false after ten seconds, so a write that never starts fails the test and
        // does not hang it.
        Assert.True(killed.Wait(TimeSpan.FromSeconds(10)), "the background write never began");
        // The real file is replaced only after the temporary one is complete, so it still holds
        // the earlier 100.
        Assert.Equal(100, new PreferenceStore(PrefsPath).GetInt("coins"));
    }

    [Fact]
    public void A_killed_first_save_leaves_no_file_and_a_fresh_store_starts_empty()
    {
        // The hook throws at the first stage it is called for, and with no earlier save there is
        // neither a file nor a backup to fall back on.
        var store = new PreferenceStore(PrefsPath) { SaveFault = _ => throw new SimulatedKill() };
        store.SetInt("coins", 5);
        Assert.Throws<SimulatedKill>(() => store.Save());
        var fresh = new PreferenceStore(PrefsPath);
        Assert.Empty(fresh.Keys);
        // A preference file that never existed is a normal start and not an error.
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The cases are text that is not JSON, an object cut off before its end, valid JSON with the
    /// wrong kind of root, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("garbage \u0001\u0002 not json")]
    [InlineData("{\"version\":1,\"entries\":[{\"key\":\"coins\",\"type\":\"int\",\"value\":5}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_the_backup_is_used_and_an_error_logged(string damage)
    {
        // After the two saves the file holds 50 and the backup 40, so reading 40 later proves that
        // the backup was used.
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("coins", 40);
        store.Save();
        store.SetInt("coins", 50);
        store.Save();
        File.WriteAllText(PrefsPath, damage);

        var recovered = new PreferenceStore(PrefsPath);
        Assert.Equal(40, recovered.GetInt("coins"));

        var aside = _data.Files("prefs.json.corrupt-*");
        Assert.Single(aside);
        // The damaged text is kept unchanged under the new name, so its contents can still be
        // looked at.
        Assert.Equal(damage, File.ReadAllText(aside[0]));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(_log.Errors, e => e.Contains("could not be read") && e.Contains(aside[0]));
        // The recovery itself worked: a warning, not a second error.
        Assert.Contains(_log.Warnings, w => w.Contains("Preferences were recovered from the backup"));
        Assert.DoesNotContain(_log.Errors, e => e.Contains("recovered from the backup"));

        // Saving afterwards writes a new file and leaves both the damaged copy and the backup alone.
        recovered.SetInt("coins", 41);
        Assert.True(recovered.Save());
        Assert.Equal(41, new PreferenceStore(PrefsPath).GetInt("coins"));
        Assert.Equal(40, new PreferenceStore(recovered.BackupPath).GetInt("coins"));
        Assert.Single(_data.Files("prefs.json.corrupt-*"));
    }

    [Fact]
    public void When_file_and_backup_are_both_damaged_both_are_kept_and_the_store_starts_empty()
    {
        File.WriteAllText(PrefsPath, "{broken");
        File.WriteAllText(PrefsPath + ".bak", "also broken");
        var store = new PreferenceStore(PrefsPath);
        Assert.Empty(store.Keys);
        Assert.Single(_data.Files("prefs.json.corrupt-*"));
        // The backup gets the same treatment as the main file, under a name built from its own, so
        // the two copies do not collide.
        Assert.Single(_data.Files("prefs.json.bak.corrupt-*"));
        Assert.Equal(2, _log.Errors.Count(e => e.Contains("could not be read")));
    }

    /// <summary>
    /// One bad entry does not condemn the file. "bad" has text where an int is declared and "odd"
    /// has an unknown type; both are dropped and counted together in one error, while the entries
    /// before and after them are read.
    /// </summary>
    [Fact]
    public void Damaged_entries_are_skipped_and_the_rest_is_kept()
    {
        File.WriteAllText(PrefsPath, """
            {"version":1,"entries":[
              {"key":"good","type":"int","value":3},
              {"key":"bad","type":"int","value":"three"},
              {"key":"odd","type":"colour","value":1},
              {"key":"vol","type":"float","value":0.25}
            ]}
            """);
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal(0.25f, store.GetFloat("vol"));
        Assert.False(store.HasKey("bad"));
        Assert.Contains(_log.Errors, e => e.Contains("2 damaged entries"));
    }

    [Fact]
    public void A_valid_file_that_starts_with_a_byte_order_mark_is_read_and_not_set_aside()
    {
        // The file ends with 50 and the backup with 40. Reading 40 would mean the marked file had
        // been rejected, which the final value check would catch.
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("coins", 40);
        store.Save();
        store.SetInt("coins", 50);
        store.Save();
        // Re-saved by an editor that adds a byte order mark: the newer file must win over the backup.
        var text = File.ReadAllText(PrefsPath);
        File.WriteAllText(PrefsPath, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Confirms that the mark, whose first byte in UTF-8 is EF, really is on disk; without it
        // the test would prove nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(PrefsPath)[0]);

        Assert.Equal(50, new PreferenceStore(PrefsPath).GetInt("coins"));
        Assert.Empty(_data.Files("prefs.json.corrupt-*"));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_where_the_file_should_be_is_named_as_such_and_the_changes_are_kept(bool withBackup)
    {
        // Written by hand because a store's own first save leaves no backup. Its 2 differs from
        // the default 0, so the value read shows which source was used.
        if (withBackup) File.WriteAllText(PrefsPath + ".bak", """{"version":1,"entries":[{"key":"coins","type":"int","value":2}]}""");
        Directory.CreateDirectory(PrefsPath);
        var store = new PreferenceStore(PrefsPath);
        Assert.Contains(_log.Errors, e => e.Contains("is a folder, not a file"));
        // A folder is a folder: never also reported as a missing file.
        Assert.DoesNotContain(_log.Messages, m => m.Text.Contains("missing"));
        Assert.Equal(withBackup ? 2 : 0, store.GetInt("coins"));
        // Drops the error logged on opening, so that the count below covers the saves alone.
        _log.Clear();

        // A game saves every few frames: the same failure is reported once, not once a save.
        store.SetInt("coins", 3);
        // Each attempt returns false and the change stays pending, but six failures in a row leave
        // a single log entry.
        for (int i = 0; i < 6; i++) Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        var failure = Assert.Single(_log.Errors);
        Assert.Contains("is a folder, not a file", failure);
        Assert.Contains(PrefsPath, failure);

        Directory.Delete(PrefsPath);
        // Once the folder is gone the same store succeeds without coins being set again, because
        // the failed saves kept the change.
        Assert.True(store.Save());
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("coins"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_uses_the_backup()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetString("slot", "a");
        store.Save();
        // Leaves the backup as the only file, the state after the main file has been lost.
        File.Move(PrefsPath, store.BackupPath);
        Assert.Equal("a", new PreferenceStore(PrefsPath).GetString("slot"));
        Assert.Contains(_log.Warnings, w => w.Contains("backup"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]      // a failed background write is logged by the next save, which writes its changes again
    public void A_save_that_cannot_write_is_logged_and_keeps_the_changes(bool inBackgroundFirst)
    {
        // A directory where the temporary file should go makes the write fail.
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("coins", 1);
        Directory.CreateDirectory(store.TempPath);
        if (inBackgroundFirst) store.SaveInBackground();
        // Only Save reports the failure to the caller. With the background write first, it also
        // has to pick up the changes that write failed to store.
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(_log.Errors, e => e.Contains("could not be saved"));
        Directory.Delete(store.TempPath);
        // The value was kept in memory through the failures, so removing the obstacle is enough
        // for it to be written.
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("coins"));
    }

    [Fact]
    public void PlayerPrefs_forwards_to_the_store_the_host_chose()
    {
        using var host = new HeadlessFixture(dataPath: _data.Path);
        // The name differs from the default prefs.json, so the chosen store and the default one
        // can be told apart by path.
        var store = new PreferenceStore(Path.Combine(_data.Path, "chosen.json"));
        PlayerPrefs.Use(store);
        PlayerPrefs.SetInt("FLC_HDFL", 1);
        PlayerPrefs.SetFloat("SSFC_SLN", 12.5f);
        PlayerPrefs.SetString("SDF_SIL", "0,1");
        Assert.Same(store, PlayerPrefs.Current);
        Assert.Equal(1, store.GetInt("FLC_HDFL"));
        Assert.True(PlayerPrefs.HasKey("SSFC_SLN"));
        Assert.Equal("", PlayerPrefs.GetString("absent"));
        PlayerPrefs.Save();
        Assert.Equal("0,1", new PreferenceStore(store.FilePath).GetString("SDF_SIL"));
        PlayerPrefs.DeleteKey("FLC_HDFL");
        Assert.False(store.HasKey("FLC_HDFL"));
        PlayerPrefs.DeleteAll();
        Assert.Empty(store.Keys);
        // Null gives up the chosen store and goes back to the default one in the host's data
        // folder.
        PlayerPrefs.Use(null);
        Assert.Equal(PrefsPath, PlayerPrefs.Current.FilePath);
    }

    [Fact]
    public void The_default_store_lives_in_the_runtime_data_folder_and_is_saved_at_shutdown()
    {
        // Nothing in this block calls Save. The value reaches the disk through the host's shutdown
        // when the block ends, so the file may only be checked after it.
        using (var host = new HeadlessFixture(dataPath: _data.Path))
        {
            Assert.Equal(PrefsPath, PlayerPrefs.Current.FilePath);
            PlayerPrefs.SetString("slot", "b");
            host.Step();
        }
        Assert.Equal("b", new PreferenceStore(PrefsPath).GetString("slot"));

        // A new runtime reads what the last one saved, and does not inherit its chosen store.
        using (new HeadlessFixture(dataPath: _data.Path))
        {
            Assert.Equal("b", PlayerPrefs.GetString("slot"));
        }
        // Without the data path this runtime does not see the earlier folder, so the saved slot is
        // absent.
        using (new HeadlessFixture())
        {
            Assert.False(PlayerPrefs.HasKey("slot"));
        }
    }

    [Fact]
    public void A_wipe_that_stops_saving_leaves_the_file_empty_while_the_run_keeps_its_values_in_memory()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("sk_c", 900);
        Assert.True(store.Save());
        // Empties the file at once and turns later saves off; the store itself goes on working in
        // memory.
        Assert.True(store.DeleteAllAndStopSaving());
        store.SetInt("sk_c", 950);
        Assert.Equal(950, store.GetInt("sk_c"));
        // Returns true although the 950 is not written, so callers that check the result see no
        // failure after a wipe.
        Assert.True(store.Save());
        Assert.True(store.IsSavingStopped);

        // Neither the 950 set after the wipe nor the 900 saved before it may come back, whether
        // from the file or from a backup.
        var next = new PreferenceStore(PrefsPath);
        Assert.False(next.HasKey("sk_c"));
        Assert.Empty(next.Keys);
    }
}
