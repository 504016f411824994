using System.Diagnostics;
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
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("Ran 120 headless frames", stdout.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        Assert.Matches("starting at .+; data folder " + System.Text.RegularExpressions.Regex.Escape(_dir), log);
        Assert.True(File.Exists(Path.Combine(_dir, Trazul.Engine.Persistence.PlayerPrefs.FileName)), "preferences are flushed after shutdown");
    }

    [Fact]
    public void An_unknown_scene_is_one_warning_line_naming_the_scenes_and_falls_back_to_the_default()
    {
        int code = Program.Run(["--headless", "--frames", "3", "--data-dir", _dir, "--scene", "Nowhere", "--quality", "Ultra"], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(Path.Combine(_dir, Program.LogFileName));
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
        Assert.DoesNotContain("[Warning]", log.Replace("[Warning] No audio device", ""));
        Assert.Equal(island, log.Contains(Trazul.Tests.BlackBox.DesktopProcess.STARTED, StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_keeps_the_previous_run_and_has_start_and_exit_lines_with_the_time_zone()
    {
        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--data-dir", _dir, "--seed", "1"], new StringWriter(), new StringWriter()));
        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--data-dir", _dir, "--seed", "2"], new StringWriter(), new StringWriter()));
        var log = Path.Combine(_dir, Program.LogFileName);
        var current = File.ReadAllText(log);
        var previous = File.ReadAllText(log + ".1");
        // A time with its offset from UTC ("+01:00") and the zone's name.
        const string zoned = @"at \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d \(.+\)";
        foreach (var text in new[] { current, previous })
        {
            Assert.Matches("starting " + zoned + "; data folder", text);
            Assert.Matches("Trazul exited with code 0 " + zoned, text);
        }
    }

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
        Assert.Equal(1, Count(log, "Preferences could not be saved"));
        Assert.Contains("is a folder, not a file", log);
        Assert.DoesNotContain("missing", log);
    }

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

    public static TheoryData<string> BadDataFolders => new() { "file", "inside-a-file" };

    [Theory, MemberData(nameof(BadDataFolders))]
    public void A_data_folder_that_cannot_be_used_is_explained_in_plain_words(string kind)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "");
        var (path, words) = kind == "file"
            ? (file, "a file of that name is in the way (it must be a folder)")
            : (Path.Combine(file, "saves"), file + " is a file, so no folder can be made inside it");
        Assert.Equal(words, Program.WhyUnusable(path));
        Assert.Null(Program.WhyUnusable(Path.Combine(_dir, "fresh", "deeper")));
        Assert.True(Directory.Exists(Path.Combine(_dir, "fresh", "deeper")));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_quit_signal_ends_the_run_like_closing_the_window(string signal)
    {
        Directory.CreateDirectory(_dir);
        var log = Path.Combine(_dir, Program.LogFileName);
        var dll = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --data-dir \"{_dir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Wait until the game runs (its first scene is being built once the start line is in the log).
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && ReadShared(log).Contains("starting at")) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
            Thread.Sleep(300);
            using (var kill = Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not quit on SIG" + signal);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        var output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output}");
        var text = File.ReadAllText(log);
        Assert.Contains("Quit on SIG" + signal, text);
        Assert.Contains("Trazul exited with code 0", text);
        Assert.True(File.Exists(Path.Combine(_dir, Trazul.Engine.Persistence.PlayerPrefs.FileName)), "the final save ran");
    }

    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void A_default_headless_run_shows_only_its_start_and_exit_lines_and_the_log_file_has_everything()
    {
        var (code, output) = RunChild($"--headless --frames 600 --data-dir \"{_dir}\"", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("Trazul ", StringComparison.Ordinal) && l.Contains(" starting at ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Trazul exited with code 0 at ", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.StartsWith("Trazul ", StringComparison.Ordinal) || l.StartsWith("Warning: ", StringComparison.Ordinal), "on the console: " + l));
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        Assert.Contains("[Log] Graphics: ", log);
        Assert.Contains("[Log] " + Trazul.Tests.BlackBox.DesktopProcess.STARTED, log);

        // --verbose puts the rest back on the console.
        var (verboseCode, verbose) = RunChild($"--headless --frames 30 --verbose --data-dir \"{_dir}\"", TimeSpan.FromSeconds(120));
        Assert.True(verboseCode == 0, verbose);
        Assert.Contains("Graphics: ", verbose);
        Assert.Contains(Trazul.Tests.BlackBox.DesktopProcess.STARTED, verbose);
    }

    [DisplayFact]
    public void With_a_display_the_window_writes_a_screenshot_that_is_not_one_colour()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output) = RunChild($"--frames 30 --screenshot \"{shot}\" --data-dir \"{_dir}\" --stats", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        Assert.Equal(1, Count(output, "Average frame rate"));
        // With or without a sound card: never the native audio probe's chatter, at most one line about it.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.True(Count(output, "audio", StringComparison.OrdinalIgnoreCase) <= 1, output);
        Assert.True(File.Exists(shot), "no screenshot: " + output);
        var png = PngImage.Read(shot);
        Assert.True(png.Width > 0 && png.Height > 0);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 8)
            for (int x = 0; x < png.Width; x += 8)
                colours.Add(png.At(x, y));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours in the screenshot");
    }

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
        var path = Path.IsPathRooted(shot) ? shot : Path.Combine(_dir, shot);
        var data = Path.Combine(_dir, "data");
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(["--frames", "3", "--screenshot", path, "--data-dir", data], new StringWriter(), stderr));
        Assert.Contains($"Error: --screenshot {path}: ", stderr.ToString());
        Assert.Contains(reason, stderr.ToString());
        Assert.False(File.Exists(Path.Combine(data, Program.LogFileName)), "the game did not start");
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(DeadDisplay, "the X display \"" + DeadDisplay + "\" does not answer")]
    public void Without_a_display_the_windowed_run_fails_with_a_clear_error_and_keeps_the_last_log(string? display, string reason)
    {
        Assert.False(File.Exists("/tmp/.X11-unix/X" + DeadDisplay[1..]), "a display answers at " + DeadDisplay);
        // The log of the last good run must survive any number of failed starts.
        Directory.CreateDirectory(_dir);
        var log = Path.Combine(_dir, Program.LogFileName);
        File.WriteAllText(log, "the last good run\n");
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var (code, output) = RunChild($"--frames 3 --data-dir \"{_dir}\"", TimeSpan.FromSeconds(60), display: display);
            Assert.True(code == 1, output);
            Assert.Contains("No display to open a window on (" + reason, output);
        }
        Assert.Equal("the last good run\n", File.ReadAllText(log));
        Assert.False(File.Exists(log + FileLogSink.PreviousSuffix));
    }

    static int Count(string text, string part, StringComparison comparison = StringComparison.Ordinal)
    {
        int n = 0;
        for (int at = text.IndexOf(part, comparison); at >= 0; at = text.IndexOf(part, at + part.Length, comparison)) n++;
        return n;
    }

    // A display name no server listens on (as after a stale remote session); :99 is where xvfb-run starts looking.
    const string DeadDisplay = ":4271";

    // display: the X display the child is given; null gives it none at all. Left out, it inherits this process's.
    static (int Code, string Output) RunChild(string arguments, TimeSpan timeout, string? display = "inherit")
    {
        var dll = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display != "inherit")
        {
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
