/*
 * Pins down how single preference values are cached, defaulted and stored as text.
 * PlayerPrefsValue wraps a key with a getter, a setter and a default, and keeps what it last read
 * or wrote; PlayerPrefsUtils adds types the store lacks, as integers or culture-free text. The
 * tests check both layers against the raw store, with a new host in each test.
 */
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;

namespace Trazul.Tests.Persistence.Prefs;

public class PreferenceValueTests
{
    [Fact]
    public void A_bound_value_reads_the_store_once_and_writes_only_changes()
    {
        using var host = new HeadlessFixture();
        var slot = new PlayerPrefsValue<int>("SDF_CSI", PlayerPrefs.GetInt, PlayerPrefs.SetInt, -1);
        // The first read takes the default into the cache and leaves the store alone, so setting
        // the same -1 afterwards counts as no change.
        Assert.Equal(-1, slot._pValue);
        Assert.False(PlayerPrefs.HasKey("SDF_CSI"));
        slot._pValue = -1; // the cache already holds -1
        Assert.False(PlayerPrefs.HasKey("SDF_CSI"));

        var fresh = new PlayerPrefsValue<int>("SDF_CSI", PlayerPrefs.GetInt, PlayerPrefs.SetInt, -1);
        // This instance has no cached value to compare with, so even a value equal to the default
        // is written. The 99 below would show up if the key were absent.
        fresh._pValue = -1; // never read: written unconditionally
        Assert.Equal(-1, PlayerPrefs.GetInt("SDF_CSI", 99));

        PlayerPrefs.SetInt("SDF_CSI", 7); // other code changes the key: the cache does not see it
        Assert.Equal(-1, fresh._pValue);

        fresh.Delete();
        Assert.False(PlayerPrefs.HasKey("SDF_CSI"));
        // Delete clears the cache as well as the key, so this read starts again from the default.
        Assert.Equal(-1, fresh._pValue);
    }

    [Fact]
    public void Save_on_set_flushes_once_per_effective_change()
    {
        using var host = new HeadlessFixture();
        var flag = new PlayerPrefsValue<bool>("SSFC_INS", PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, true, saveOnSet: true);
        Assert.True(flag._pValue);
        Assert.False(File.Exists(PlayerPrefs.Current.FilePath));
        flag._pValue = false;
        Assert.True(File.Exists(PlayerPrefs.Current.FilePath));
        Assert.False(PlayerPrefs.Current.HasUnsavedChanges);
        // The unrelated unsaved key is a probe: had setting the same value flushed the store,
        // HasUnsavedChanges would now be false.
        PlayerPrefs.SetInt("other", 1);
        flag._pValue = false; // same value: no write, no flush
        Assert.True(PlayerPrefs.Current.HasUnsavedChanges);
    }

    [Fact]
    public void A_default_delegate_is_asked_each_time_the_default_is_needed()
    {
        using var host = new HeadlessFixture();
        int asked = 0;
        var v = new PlayerPrefsValue<string>("UTF_UIDC", PlayerPrefs.GetString, PlayerPrefs.SetString, () => { asked++; return "d" + asked; });
        Assert.Equal("d1", v._pValue);
        v.Delete();
        Assert.Equal("d2", v._pValue);
        PlayerPrefs.SetString("UTF_UIDC", "stored");
        // This removes the stored text set just before, so it must be set again for the last read.
        // That read returns "stored" yet still asks for the default, making three calls: d1, d2
        // and an unused d3.
        v.Delete();
        PlayerPrefs.SetString("UTF_UIDC", "stored");
        Assert.Equal("stored", v._pValue);
        Assert.Equal(3, asked); // the reader is given the default too
    }

    /// <summary>
    /// A null first argument leaves the key absent, so only those two rows depend on the default.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(2, false, true)]
    [InlineData(0, true, false)]
    public void Bools_are_integers_and_anything_but_zero_is_true(int? stored, bool defaultValue, bool expected)
    {
        using var host = new HeadlessFixture();
        if (stored is { } s) PlayerPrefs.SetInt("b", s);
        Assert.Equal(expected, PlayerPrefsUtils.GetBool("b", defaultValue));
        PlayerPrefsUtils.SetBool("c", true);
        Assert.Equal(1, PlayerPrefs.GetInt("c"));
    }

    /// <summary>
    /// The last text is all digits but exceeds even the ulong maximum of 18446744073709551615, so
    /// overflow gives the default just as bad characters do.
    /// </summary>
    [Theory]
    [InlineData("12x")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("99999999999999999999")]
    public void Numbers_that_do_not_parse_give_the_default(string stored)
    {
        using var host = new HeadlessFixture();
        PlayerPrefs.SetString("n", stored);
        Assert.Equal(-3L, PlayerPrefsUtils.GetLong("n", -3));
        Assert.Equal(4UL, PlayerPrefsUtils.GetULong("n", 4));
    }

    [Fact]
    public void Stored_numbers_and_dates_do_not_depend_on_the_culture()
    {
        using var host = new HeadlessFixture();
        // The 890 milliseconds are there to be lost: the stored text ends at whole seconds, so the
        // value read back is 05:06:07 exactly.
        var when = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        // German formatting would write 1234,5, so a setter that used the current culture would
        // fail the text check below.
        using (new CultureScope("de-DE"))
        {
            PlayerPrefsUtils.SetDouble("d", 1234.5);
            PlayerPrefsUtils.SetLong("l", -5);
            PlayerPrefsUtils.SetULong("u", ulong.MaxValue);
            PlayerPrefsUtils.SetDateTime("t", when);
        }
        Assert.Equal("1234.5", PlayerPrefs.GetString("d"));
        Assert.Equal("-5", PlayerPrefs.GetString("l"));
        Assert.Equal("18446744073709551615", PlayerPrefs.GetString("u"));
        Assert.Equal("2026-03-04 05:06:07Z", PlayerPrefs.GetString("t"));
        using (new CultureScope("fr-FR"))
        {
            Assert.Equal(1234.5, PlayerPrefsUtils.GetDouble("d", 0));
            Assert.Equal(ulong.MaxValue, PlayerPrefsUtils.GetULong("u", 0));
            var back = PlayerPrefsUtils.GetDateTime("t", DateTime.MinValue);
            Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc), back);
            Assert.Equal(DateTimeKind.Utc, back.Kind);
        }
    }

    [Fact]
    public void Date_times_are_kept_in_UTC_and_older_round_trip_texts_still_read()
    {
        using var host = new HeadlessFixture();
        var local = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Local);
        // Compared through ToUniversalTime, so the test gives the same answer in whatever time
        // zone it runs.
        PlayerPrefsUtils.SetDateTime("t", local);
        Assert.Equal(local.ToUniversalTime(), PlayerPrefsUtils.GetDateTime("t", default));

        PlayerPrefs.SetString("o", "2026-01-02T03:04:05.0000000Z");
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), PlayerPrefsUtils.GetDateTime("o", default));

        PlayerPrefs.SetString("bad", "not a date");
        PlayerPrefs.SetString("empty", "");
        // A number under a date key is handled like an absent key: the default comes back.
        PlayerPrefs.SetInt("wrongkind", 3);
        foreach (var key in new[] { "bad", "empty", "wrongkind", "absent" })
            Assert.Equal(DateTime.MinValue, PlayerPrefsUtils.GetDateTime(key, DateTime.MinValue));

        // SetDate drops the time of day, so 23:00 on 6 May reads back as midnight UTC of that day.
        PlayerPrefsUtils.SetDate("day", new DateTime(2026, 5, 6, 23, 0, 0, DateTimeKind.Utc));
        Assert.Equal(new DateTime(2026, 5, 6, 0, 0, 0, DateTimeKind.Utc), PlayerPrefsUtils.GetDateTime("day", default));
    }
}
