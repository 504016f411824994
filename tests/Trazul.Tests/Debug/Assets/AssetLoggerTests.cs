/*
 * Checks the asset logger's reports, the ordering of their entries, the differences between
 * snapshots and the saving of reports, together with the asset registry that feeds them. The
 * report tests fill an AssetRegistry of their own, so counts and byte totals are exact, while two
 * others read AssetRegistry.Loaded, the list the engine keeps itself. Control runs from a registry
 * to a snapshot, then to text that is split into lines and compared column by column, so a change
 * of padding breaks these tests. Every test that makes engine objects opens a HeadlessFixture
 * first and closes it last.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Assets;
using Trazul.Engine.Audio;
using Trazul.Engine.Rendering;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Debug.Assets;

/// <summary>The asset report and its differences over a registry the test fills itself.</summary>
public class AssetLoggerTests
{
    /// <summary>
    /// The expected sizes rest on 4 bytes a pixel: 8×8 gives 256 B, 8×4 gives 128 B and 2×2 gives
    /// 16 B.
    /// </summary>
    static Texture2D Tex(string name, int w, int h) => new(w, h) { name = name };

    static string[] Lines(string report) => report.Split(Environment.NewLine);

    [Fact]
    public void Like_assets_form_one_group_and_the_report_prints_summaries_then_each_kind()
    {
        using var host = new HeadlessFixture();
        var reg = new AssetRegistry();
        reg.Add(Tex("wall", 8, 8));
        reg.Add(Tex("wall", 8, 8));
        reg.Add(Tex("wall", 8, 4)); // another size: its own group
        var lit = Shader.Find("Lit")!;
        var unlit = Shader.Find("Unlit")!;
        reg.Add(lit);
        reg.Add(new Material(lit) { name = "paint" });
        reg.Add(new Material(unlit) { name = "paint" });
        var mesh = new Mesh { name = "" };
        mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        mesh.triangles = [0, 1, 2];
        reg.Add(mesh);

        var snapshot = AssetLogger.CreateSnapshot(reg);
        // Three textures make two groups because name and size both count: "wall" 8×8 twice and
        // "wall" 8×4 once.
        Assert.Equal(2, snapshot._textureInfos.Length);
        Assert.Equal(2, snapshot._textureInfos[0]._count); // 2 × 256 B sorts before 1 × 128 B
        Assert.Equal(2, snapshot._materialInfos.Length);   // same name, different shaders

        var lines = Lines(snapshot.ToString());
        // The total multiplies each group's size by its count: 2 × 256 + 1 × 128 = 640 B.
        Assert.Equal("Texture:         3 ( 640.0 B )", lines[0]);
        // The shader's size is asked of the registry instead of being written out, then padded to
        // the nine characters of the size column, so this line holds whatever a shader weighs.
        Assert.Equal("Shader:          1 (" + AssetLogger.FormatMemSize(AssetRegistry.GetRuntimeMemorySize(lit)).PadLeft(9) + ")", lines[1]);
        Assert.Equal("AudioClip:       0 (   0.0 B )", lines[2]);
        Assert.StartsWith("Mesh:            1 (", lines[3]);
        Assert.StartsWith("GameObject:  ", lines[5]);
        Assert.StartsWith("All:         ", lines[6]);
        Assert.Equal("", lines[7]);
        Assert.Equal("---------------------------- Texture ----------------------------", lines[8]);
        Assert.Equal("", lines[9]);
        // The size column shows one asset, not the group: 256.0 B beside "2 x", although the group
        // holds 512 B.
        Assert.Equal("  2 x  256.0 B  Texture2D         8*8    format: RGBA32         name: wall", lines[10]);
        Assert.Equal("  1 x  128.0 B  Texture2D         8*4    format: RGBA32         name: wall", lines[11]);
        Assert.Equal(["", ""], lines[12..14]);
        Assert.Equal("---------------------------- Shader ----------------------------", lines[14]);
        // A mesh with an empty name: 3 vertices × 12 B and 3 indices × 4 B.
        Assert.Contains("  1 x   48.0 B  vertexCount: 3     subMeshCount: 1    name: [no name]", lines);
        Assert.Contains(lines, l => l.EndsWith(" shader: Unlit", StringComparison.Ordinal) && l.Contains("passCount: 1  name: paint"));
    }

    [Fact]
    public void Audio_clips_are_ordered_by_length_times_count_not_by_memory()
    {
        using var host = new HeadlessFixture();
        var reg = new AssetRegistry();
        // The short stereo clip holds more memory than the long mono one, but plays for less time.
        reg.Add(AudioClip.Create("short", 44100, 2, 44100, false));
        // 66150 samples at 44100 Hz last 1.5 s against 1 s for the other clip, but one channel
        // makes 66150 values against 88200. Sorting by memory would therefore reverse the expected
        // order.
        reg.Add(AudioClip.Create("long", 66150, 1, 44100, true));
        var infos = AssetLogger.CreateSnapshot(reg)._audioInfos;
        Assert.Equal(["long", "short"], infos.Select(i => i._name));
        Assert.Contains("length: 1.5    channels: 1 loadType: Streaming          name: long", infos[0].ToString(false));
    }

    [Fact]
    public void A_difference_shows_changed_groups_with_coloured_signs_and_leaves_unchanged_ones_out()
    {
        using var host = new HeadlessFixture();
        var reg = new AssetRegistry();
        var kept = Tex("kept", 4, 4);
        var gone = new[] { Tex("crate", 4, 4), Tex("crate", 4, 4), Tex("crate", 4, 4) };
        reg.Add(kept);
        foreach (var t in gone) reg.Add(t);
        // The snapshot goes into numbered slot 0 and must be taken before the changes below, since
        // the difference compares it with the registry as it stands later.
        AssetLogger.SaveSnapshot(0, reg);
        Assert.Null(AssetLogger.GetDiffWithSavedSnapshot(1, reg)); // nothing saved there
        // A negative slot gives null, like an empty one, and does not throw.
        Assert.Null(AssetLogger.GetSavedSnapshot(-1));

        EngineObject.DestroyImmediate(gone[0]);
        EngineObject.DestroyImmediate(gone[1]);
        reg.Add(Tex("fresh", 2, 2));

        var diff = AssetLogger.GetDiffWithSavedSnapshot(0, reg)!;
        Assert.DoesNotContain(diff._textureInfos, i => i._name == "kept");
        var lines = Lines(diff.ToString(true));
        // Two crates gone and one fresh texture added give −2 + 1 = −1, and −2 × 64 + 16 = −112 B.
        Assert.Equal("Texture:     <color=#FFFFFF>    -1</color> (<color=#FFFFFF>-112.0 B </color>)", lines[0]);
        Assert.Equal("Shader:      <color=#7F7F7F>    ±0</color> (<color=#7F7F7F>  ±0.0 B </color>)", lines[1]);
        // Only the count carries the sign and colour here; 64.0 B remains the plain size of one
        // crate.
        Assert.Contains("<color=#FFFFFF>  -2 x</color>   64.0 B  Texture2D         4*4    format: RGBA32         name: crate", lines);
        Assert.Contains("<color=#FF0000>  +1 x</color>   16.0 B  Texture2D         2*2    format: RGBA32         name: fresh", lines);
    }

    /// <summary>
    /// With asDiff set, a gain is red with a plus, a loss white with a minus and zero grey with ±.
    /// Without it the bare number comes back, with neither sign nor colour tag.
    /// </summary>
    [Theory]
    [InlineData(5, true, "<color=#FF0000>+5</color>")]
    [InlineData(-5, true, "<color=#FFFFFF>-5</color>")]
    [InlineData(0, true, "<color=#7F7F7F>±0</color>")]
    [InlineData(5, false, "5")]
    public void Numbers_in_a_difference_carry_their_sign_and_colour(long n, bool asDiff, string expected)
        => Assert.Equal(expected, AssetLogger.GetNumberString(n, null, null, asDiff));

    [Fact]
    public void The_engine_registry_lists_assets_as_they_are_made_and_forgets_destroyed_ones()
    {
        using var host = new HeadlessFixture();
        var tex = Tex("registry-probe", 2, 2);
        var found = new List<Texture2D>();
        AssetRegistry.Loaded.GetAll(found);
        Assert.Contains(tex, found);
        EngineObject.DestroyImmediate(tex);
        // Emptied before the second query, so that an entry left from the first cannot pass for a
        // texture still registered.
        found.Clear();
        AssetRegistry.Loaded.GetAll(found);
        // ReferenceEquals looks for this very object and bypasses any equality the texture type
        // defines, which matters once the texture has been destroyed.
        Assert.DoesNotContain(found, t => ReferenceEquals(t, tex));
        Assert.Equal(0, AssetRegistry.GetRuntimeMemorySize(tex));
    }

    [Fact]
    public void Unloading_unused_assets_drops_the_ones_nothing_refers_to_and_keeps_the_rest()
    {
        using var host = new HeadlessFixture();
        // The local is read again after the unload, which keeps this texture reachable while the
        // collection runs.
        var kept = Tex("kept-probe", 2, 2);
        MakeGarbage();
        Resources.UnloadUnusedAssets();
        var found = new List<Texture2D>();
        AssetRegistry.Loaded.GetAll(found);
        Assert.Contains(kept, found);
        Assert.DoesNotContain(found, t => t.name == "garbage-probe");
    }

    /// <summary>
    /// Kept out of line so that no local or register of the calling test still refers to the
    /// textures when the unload runs. If it were inlined, one could stay reachable and the test
    /// would fail at random.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void MakeGarbage()
    {
        for (int i = 0; i < 8; i++) Tex("garbage-probe", 2, 2);
    }

    [Fact]
    public void A_saved_report_goes_into_the_data_folder_under_its_time_stamped_name_and_a_failed_write_says_so()
    {
        using var host = new HeadlessFixture();
        var when = new DateTime(2026, 12, 17, 18, 7, 11);
        Assert.True(AssetLogger.SaveReportToFile("report", when, out var path));
        // The stamp is day, month, two-digit year, then the time with dots, as colons are not
        // allowed in file names on Windows.
        Assert.Equal(Path.Combine(Path.GetFullPath(Application.persistentDataPath), "asset_report_17-12-26_18.07.11.txt"), path);
        Assert.Equal("report", File.ReadAllText(path));
        Assert.Equal("File saved to \"" + path + "\"", AssetLogger.GetSaveReportMessage(true, path));

        // A data folder that cannot hold files (a plain file stands in its place).
        string blocked = Path.Combine(Application.persistentDataPath, "not-a-folder");
        File.WriteAllText(blocked, "");
        // Moved only after the first save has succeeded, so the same report and time now fail
        // because of the folder alone.
        host.Runtime.DataPath = blocked;
        Assert.False(AssetLogger.SaveReportToFile("report", when, out var failedPath));
        // The attempted path is handed back on failure too, because the message for the user is
        // built from it.
        Assert.StartsWith(blocked, failedPath);
        Assert.True(host.Log.Has(LogType.Warning, "SaveReportToFile: Failed to write file"));
        Assert.StartsWith("File could not be saved", AssetLogger.GetSaveReportMessage(false, failedPath));
    }
}
