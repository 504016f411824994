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
        Assert.Contains("the scenes are ", lines[at]);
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
        int code = Program.Run(["--headless", "--frames", "3", "--data-dir", _dir], new StringWriter(), stderr);
        Assert.NotEqual(0, code);
        Assert.Contains("your settings could not be saved", stderr.ToString());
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
    public void The_program_runs_as_its_own_process_headless()
    {
        var (code, output) = RunChild($"--headless --frames 120 --data-dir \"{_dir}\" --stats", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        Assert.Contains("Ran 120 headless frames", output);
        Assert.Contains("starting", File.ReadAllText(Path.Combine(_dir, Program.LogFileName)));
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

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var (code, output) = RunChild($"--frames 3 --screenshot /proc/trazul/shot.png --data-dir \"{_dir}\"", TimeSpan.FromSeconds(120));
        Assert.True(code == 1, output);
        Assert.Equal(1, Count(output, "Screenshot could not be written"));
        Assert.DoesNotContain("No screenshot was written", output);
        Assert.Equal(1, Count(File.ReadAllText(Path.Combine(_dir, Program.LogFileName)), "Screenshot could not be written"));
    }

    [Fact]
    public void Without_a_display_the_windowed_run_fails_with_a_clear_error_instead_of_crashing()
    {
        var (code, output) = RunChild($"--frames 3 --data-dir \"{_dir}\"", TimeSpan.FromSeconds(60), withoutDisplay: true);
        Assert.True(code == 1, output);
        Assert.Contains("No display to open a window on", output);
    }

    static int Count(string text, string part, StringComparison comparison = StringComparison.Ordinal)
    {
        int n = 0;
        for (int at = text.IndexOf(part, comparison); at >= 0; at = text.IndexOf(part, at + part.Length, comparison)) n++;
        return n;
    }

    static (int Code, string Output) RunChild(string arguments, TimeSpan timeout, bool withoutDisplay = false)
    {
        var dll = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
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
