/*
 * Covers the build information from both ends: how QuarnBuildInfo reads KEY=value text, and how
 * the build's WriteTrazulBuildInfo target produces it. The parsing tests pass text straight to
 * Initialize, while the resource tests let the first property read load the "BuildInfo" resource.
 * QuarnBuildInfo holds its values in static state, so the order of Initialize, Register and the
 * first read decides what a test sees. The last test starts the dotnet command as a separate
 * process and compares the file it writes between runs.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Debug; // not ".Debug": that would hide the engine's Debug class in this assembly

public class BuildInfoTests
{
    /// <summary>
    /// The value ends at a second equals sign, so "KEY=a=b" gives "a". Spaces belong to the key and
    /// the value, an empty value reads as the default, and a later line does not replace an earlier
    /// one with the same key. A lone carriage return does not end a line, but one before a line
    /// feed is dropped.
    /// </summary>
    [Theory]
    [InlineData("KEY=a=b", "KEY", "a")]
    [InlineData("KEY = v", "KEY ", " v")]
    [InlineData("KEY = v", "KEY", "dflt")]
    [InlineData("KEY=\nKEY=v", "KEY", "dflt")]
    [InlineData("FLAG", "FLAG", "dflt")]
    [InlineData("A=1\r\nB=2\r\n", "B", "2")]
    [InlineData("A=1\rB=2", "A", "1\rB")]
    [InlineData("", "", "dflt")]
    public void Lines_parse_into_keys_and_values(string text, string key, string expected)
    {
        using var host = new HeadlessFixture();
        QuarnBuildInfo.Initialize(text);
        Assert.Equal(expected, QuarnBuildInfo.GetVar(key, "dflt"));
    }

    [Fact]
    public void Derived_values_languages_defines_and_sizes()
    {
        using var host = new HeadlessFixture();
        QuarnBuildInfo.Initialize("LANGS=en||fr\nSPLIT_APK= TRUE \nEXPORT_FORMAT=AAB\nWIDTH=720\nHEIGHT=abc\nDEFINES=FAST B_MODE_2 LOG");
        Assert.Equal(new[] { "en", "", "fr" }, QuarnBuildInfo._pLanguages);
        // The flag ignores case and surrounding spaces, so " TRUE " counts, while "yes" further
        // down does not.
        Assert.True(QuarnBuildInfo._pSplitApk);
        Assert.True(QuarnBuildInfo._pWantAab);
        Assert.False(QuarnBuildInfo._pWantBitcode);
        Assert.Equal(720, QuarnBuildInfo._pWidth);
        // "abc" is not a number, so the height falls back to that of the screen.
        Assert.Equal(Trazul.Engine.Rendering.Screen.height, QuarnBuildInfo._pHeight);
        // GetDefine searches by prefix and returns the rest of the word: "B_MODE_2" without
        // "B_MODE_" leaves "2".
        Assert.Equal("2", QuarnBuildInfo.GetDefine("B_MODE_", "x"));
        Assert.Equal("x", QuarnBuildInfo.GetDefine("Z", "x"));
        QuarnBuildInfo.Initialize("WIDTH=100\nLANGS=\nSPLIT_APK=yes");
        Assert.Equal(720, QuarnBuildInfo._pWidth); // cached
        // Languages and flags follow the new text, unlike the width. An empty LANGS gives an empty
        // array, and GetLanguages then answers with its argument.
        Assert.Empty(QuarnBuildInfo._pLanguages);
        Assert.Equal(new[] { "de" }, QuarnBuildInfo.GetLanguages("de"));
        Assert.False(QuarnBuildInfo._pSplitApk);
    }

    [Fact]
    public void A_missing_resource_gives_every_default_and_GetData_does_not_load()
    {
        using var host = new HeadlessFixture();
        // Must come before any property is read: null means nothing has been loaded yet, whereas
        // the empty string at the end means a load was tried and found no text.
        Assert.Null(QuarnBuildInfo.GetData());
        Assert.Equal("0", QuarnBuildInfo._pBundleVersion);
        Assert.Equal("TALVIK", QuarnBuildInfo._pAppName);
        Assert.Equal("Web", QuarnBuildInfo._pPlatform);
        Assert.Equal("", QuarnBuildInfo.GetData());
    }

    [Fact]
    public void The_build_writes_real_values_that_register_as_the_BuildInfo_resource()
    {
        using var host = new HeadlessFixture();
        // Registered before the first property read, because that read is what loads the resource.
        BuildInfoResource.Register();
        Assert.NotNull(Resources.Load<TextAsset>("BuildInfo"));
        Assert.Equal("Trazul", QuarnBuildInfo._pProject);
        Assert.Matches(@"^\d+\.\d+(\.\d+){0,2}$", QuarnBuildInfo._pBundleVersion);
        Assert.True(DateTime.TryParseExact(QuarnBuildInfo._pBuildDate, "yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal, out var built));
        // A minute of slack allows for small clock adjustments between the build and the test.
        Assert.True(built <= DateTime.UtcNow.AddMinutes(1));
        Assert.Matches("^([0-9a-f]{4,40}|unknown)$", QuarnBuildInfo._pCommit);
        Assert.NotEqual("Web", QuarnBuildInfo._pPlatform);
        Assert.Contains("TRACE", QuarnBuildInfo._pDefines);
        Assert.NotNull(AppVersionFacade._pAppVersion);
    }

    [Fact]
    public void A_build_with_nothing_changed_leaves_the_resource_alone_and_a_changed_input_rewrites_it()
    {
        // Only the build-information targets run, into a scratch folder, so the test's own build output is not touched.
        var project = Path.Combine(Repository.Root, "src", "Trazul", "Trazul.csproj");
        using var scratch = new TestDataFolder();
        // MSBuild joins this path directly to file names, so it has to end in a separator.
        var obj = scratch.Path + Path.DirectorySeparatorChar;
        var file = Path.Combine(obj, "BuildInfo.txt");
        RunTarget(project, obj, "1.0.0");
        var first = File.ReadAllText(file);
        var firstWrite = File.GetLastWriteTimeUtc(file);
        Thread.Sleep(1100); // the date is written to the second
        RunTarget(project, obj, "1.0.0");
        Assert.Equal(first, File.ReadAllText(file));
        // After the pause a rewrite would show a new date and a new write time, so both being
        // equal proves the file was left alone.
        Assert.Equal(firstWrite, File.GetLastWriteTimeUtc(file));

        RunTarget(project, obj, "1.2.3");
        Assert.Contains("VERSION=1.2.3", File.ReadAllText(file));
        Assert.NotEqual(firstWrite, File.GetLastWriteTimeUtc(file));
    }

    /// <summary>
    /// Runs the one target in a new dotnet process, which must be on the path, and fails the
    /// calling test with the tool's own output if the exit code is not 0.
    /// </summary>
    static void RunTarget(string project, string obj, string version)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "msbuild", project, "-t:WriteTrazulBuildInfo", "-p:IntermediateOutputPath=" + obj, "-p:Version=" + version, "-nologo", "-v:q" })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are drained while the process runs. A full pipe would otherwise block the
        // child, and the wait would end in the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "msbuild timed out");
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
    }
}
