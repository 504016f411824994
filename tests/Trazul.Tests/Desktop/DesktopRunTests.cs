/*
 * Runs the desktop program inside the test process: each test hands Program.Run its command-line
 * arguments and string writers in place of the console, then judges the exit code, the text
 * written and the files left behind. The log is read from the folder given as --data-dir, and not
 * before Run has returned. xUnit builds a new instance of the class for each test case, so _data
 * is made before a case and disposed after it. One theory asks Program.WhyUnusable directly and
 * starts no game.
 */
using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class DesktopRunTests : IDisposable
{
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Headless_run_of_a_fixed_number_of_frames_exits_0_and_writes_the_log_file()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "120", "--data-dir", _dir, "--seed", "7", "--stats"], stdout, stderr);
        // The captured error text is the assertion's message, so a failing run shows its own
        // explanation and not just a wrong exit code.
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("Ran 120 headless frames", stdout.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        // The folder is escaped because a path can hold characters, such as dots or backslashes,
        // that mean something else in a pattern.
        Assert.Matches("starting at .+; data folder " + System.Text.RegularExpressions.Regex.Escape(_dir), log);
        Assert.True(File.Exists(Path.Combine(_dir, Trazul.Engine.Persistence.PlayerPrefs.FileName)), "preferences are flushed after shutdown");
    }

    /// <summary>
    /// Both names given here are unknown, yet the run must still end with 0: a wrong scene or
    /// quality level costs a warning in the log, not the run.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_one_warning_line_naming_the_scenes_and_falls_back_to_the_default()
    {
        int code = Program.Run(["--headless", "--frames", "3", "--data-dir", _dir, "--scene", "Nowhere", "--quality", "Ultra"], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(Path.Combine(_dir, Program.LogFileName));
        // FindIndex gives -1 when no line matches; the next assertion then fails with the whole
        // log as its message, before lines[at] is used.
        int at = Array.FindIndex(lines, l => l.Contains("Unknown scene \"Nowhere\""));
        Assert.True(at >= 0, string.Join("\n", lines));
        Assert.Contains("[Warning]", lines[at]);
        // The scenes named are those registered, the same list as --help gives.
        Assert.Contains("the scenes are " + string.Join(", ", Program.SceneNames) + ")", lines[at]);
        Assert.Contains(Program.DefaultScene, lines[at]);
        Assert.Contains($"starting \"{Program.DefaultScene}\" instead", lines[at]);
        // The next line is the next message, not a stack trace of the program's own code.
        Assert.Matches(@"^\d{4}-\d\d-\d\d ", lines[at + 1]);
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("[Warning] Unknown quality level \"Ultra\" (the levels are Low, Medium, High)"));
    }

    [Theory]
    [InlineData("sample", "low", false)]
    [InlineData("SAMPLE", "LOW", false)]
    [InlineData("frontend", "Low", true)]
    public void Scene_and_quality_names_match_without_regard_to_case(string scene, string quality, bool island)
    {
        // Thirty frames take the front end into the island; the engine sample never starts a game manager.
        int code = Program.Run(["--headless", "--frames", "30", "--data-dir", _dir, "--scene", scene, "--quality", quality], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        Assert.DoesNotContain("Unknown", log);
        // A machine without sound logs a warning of its own. Taking that text out first lets the
        // check reject whatever other warning remains, so the test passes with or without an audio
        // device.
        Assert.DoesNotContain("[Warning]", log.Replace("[Warning] No audio device", ""));
        // The start marker must be present for the front end and absent for the sample, so the
        // check shows which scene really ran and not merely that the name raised no complaint.
        Assert.Equal(island, log.Contains(Trazul.Tests.BlackBox.DesktopProcess.STARTED, StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_keeps_the_previous_run_and_has_start_and_exit_lines_with_the_time_zone()
    {
        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--data-dir", _dir, "--seed", "1"], new StringWriter(), new StringWriter()));
        // The second run uses the same data folder, which makes the program move the first run's
        // log aside to the name ending in ".1".
        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--data-dir", _dir, "--seed", "2"], new StringWriter(), new StringWriter()));
        var log = Path.Combine(_dir, Program.LogFileName);
        var current = File.ReadAllText(log);
        var previous = File.ReadAllText(log + ".1");
        // A time with its offset from UTC ("+01:00") and the zone's name.
        const string zoned = @"at \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d \(.+\)";
        // The older log must hold its exit line too, which shows that it was kept whole up to the
        // end of its run.
        foreach (var text in new[] { current, previous })
        {
            Assert.Matches("starting " + zoned + "; data folder", text);
            Assert.Matches("Trazul exited with code 0 " + zoned, text);
        }
    }

    /// <summary>
    /// Leaves out --scene and runs 30 frames, so that the default scene has time to try saving
    /// while it plays, besides the final save at shutdown.
    /// </summary>
    [Fact]
    public void A_failed_final_save_is_told_on_the_console_and_fails_the_run()
    {
        // A folder where the preference file should be: every save fails.
        Directory.CreateDirectory(Path.Combine(_dir, Trazul.Engine.Persistence.PlayerPrefs.FileName));
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "30", "--data-dir", _dir], new StringWriter(), stderr);
        Assert.NotEqual(0, code);
        Assert.Contains("your settings could not be saved", stderr.ToString());
        // The game saves again and again; the log says so once while the cause stays, and calls the folder a folder.
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        // One match is required, not at least one: a message repeated at each failed save would
        // give a higher count and fail here.
        Assert.Equal(1, Count(log, "Preferences could not be saved"));
        Assert.Contains("is a folder, not a file", log);
        // A folder in the way must not be reported as a missing file, which would send the reader
        // looking for the wrong cause.
        Assert.DoesNotContain("missing", log);
    }

    /// <summary>
    /// A null scene leaves --scene out, so the run takes Program.DefaultScene, the name the
    /// expected warning quotes. In the sample scene the cubes do have an effect, and the same text
    /// must be absent.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Sample", false)]
    public void Stress_cubes_outside_the_sample_scene_are_a_warning_that_they_do_nothing(string? scene, bool warned)
    {
        string[] args = ["--headless", "--frames", "2", "--data-dir", _dir, "--stress", "5"];
        if (scene is not null) args = [.. args, "--scene", scene];
        Assert.Equal(0, Program.Run(args, new StringWriter(), new StringWriter()));
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        Assert.Equal(warned, log.Contains($"[Warning] --stress 5 has no effect in the scene \"{Program.DefaultScene}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows carry a kind and not a path, because member data is static while the data folder
    /// belongs to the test instance. The test turns the kind into a path.
    /// </summary>
    public static TheoryData<string> BadDataFolders => new() { "file", "inside-a-file" };

    [Theory, MemberData(nameof(BadDataFolders))]
    public void A_data_folder_that_cannot_be_used_is_explained_in_plain_words(string kind)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "");
        // For "file" the path is the file itself; otherwise it is a folder beneath that file, such
        // as taken/saves. The two need different words, since in the second case the obstacle is
        // the parent and the message has to name it.
        var (path, words) = kind == "file"
            ? (file, "a file of that name is in the way (it must be a folder)")
            : (Path.Combine(file, "saves"), file + " is a file, so no folder can be made inside it");
        Assert.Equal(words, Program.WhyUnusable(path));
        // A null answer means the folder can be used. Asking also creates it, parents included, as
        // the next assertion shows, so WhyUnusable is not a mere query.
        Assert.Null(Program.WhyUnusable(Path.Combine(_dir, "fresh", "deeper")));
        Assert.True(Directory.Exists(Path.Combine(_dir, "fresh", "deeper")));
    }

    /// <summary>
    /// Each row pairs a path with a part of the reason expected. Relative paths are placed in the
    /// data folder by the test, which sets up the file "taken" and the folder "folder.png" for
    /// them. The first row relies on Linux, where no folder can be made under /proc.
    /// </summary>
    public static TheoryData<string, string> UnwritableScreenshots => new()
    {
        { "/proc/trazul/shot.png", "its folder /proc/trazul cannot be written" },
        { "taken/shot.png", "a file of that name is in the way" },
        { "folder.png", "that is a folder, not a file" },
    };

    [Theory, MemberData(nameof(UnwritableScreenshots))]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run(string shot, string reason)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        File.WriteAllText(Path.Combine(_dir, "taken"), "");
        // A rooted path is used as it stands; the others are joined to this case's own folder.
        var path = Path.IsPathRooted(shot) ? shot : Path.Combine(_dir, shot);
        var data = Path.Combine(_dir, "data");
        var stderr = new StringWriter();
        // There is no --headless here, and the refusal must come before the game starts: exit code
        // 2, and no log file in the data folder.
        Assert.Equal(2, Program.Run(["--frames", "3", "--screenshot", path, "--data-dir", data], new StringWriter(), stderr));
        Assert.Contains($"Error: --screenshot {path}: ", stderr.ToString());
        Assert.Contains(reason, stderr.ToString());
        Assert.False(File.Exists(Path.Combine(data, Program.LogFileName)), "the game did not start");
    }

    /// <summary>
    /// Counts matches that don't overlap, going on after the end of each one: "aa" in "aaaa" gives
    /// 2, found at 0 and 2. The part must have at least one character, because the search advances
    /// by its length. No match gives 0, as IndexOf then returns -1 at once.
    /// </summary>
    internal static int Count(string text, string part, StringComparison comparison = StringComparison.Ordinal)
    {
        int n = 0;
        for (int at = text.IndexOf(part, comparison); at >= 0; at = text.IndexOf(part, at + part.Length, comparison)) n++;
        return n;
    }
}
