using System.Diagnostics;
using KelvoEngine;
using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

/// <summary>The desktop program run as a process of its own on a fresh data folder: these tests share nothing in the test process.</summary>
[Collection(TestCollections.OwnProcess + nameof(DesktopProcessRunTests))]
public class DesktopProcessRunTests : IDisposable
{
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_quit_signal_ends_the_run_like_closing_the_window(string signal)
    {
        Directory.CreateDirectory(_dir);
        var log = Path.Combine(_dir, Program.LogFileName);
        var dll = typeof(Program).Assembly.Location;
        var args = $"\"{dll}\" --headless --data-dir \"{_dir}\"";
        // A suite started in the background of a shell without job control inherits SIGINT ignored, and so would the
        // program (the runtime keeps an ignored SIGINT ignored, as nohup expects). Give the child the default back so
        // the case checks the program, not how the suite was started.
        var psi = signal == "INT" && InheritsIgnoredInterrupt()
            ? new ProcessStartInfo("env", $"--default-signal=INT dotnet {args}")
            : new ProcessStartInfo("dotnet", args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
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

    /// <summary>Whether this process ignores SIGINT (bit 2 of the kernel's ignored-signal mask), which a child inherits.</summary>
    static bool InheritsIgnoredInterrupt()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask)
            && (mask & 0x2) != 0;
    }

    internal static string ReadShared(string path)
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
        Assert.Equal(1, DesktopRunTests.Count(output, "Average frame rate"));
        // With or without a sound card: never the native audio probe's chatter, at most one line about it.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.True(DesktopRunTests.Count(output, "audio", StringComparison.OrdinalIgnoreCase) <= 1, output);
        Assert.True(File.Exists(shot), "no screenshot: " + output);
        var png = PngImage.Read(shot);
        Assert.True(png.Width > 0 && png.Height > 0);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 8)
            for (int x = 0; x < png.Width; x += 8)
                colours.Add(png.At(x, y));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours in the screenshot");

        // The start's figures: once each, the window before the first frame, counted from the process's start.
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        double window = StartUpFigure(log, StartUpTimes.WindowOpen), frame = StartUpFigure(log, StartUpTimes.FirstFrame);
        Assert.True(window > 0 && window <= frame, $"window open at {window} ms, first frame at {frame} ms");
    }

    // The milliseconds of the one line that starts with what (after the log's time stamp and level).
    static double StartUpFigure(string log, string what)
    {
        var lines = log.Split('\n').Where(l => l.Contains("[Log] " + what + " ", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{lines.Count} lines \"{what}\" in the log:\n{log}");
        var match = System.Text.RegularExpressions.Regex.Match(lines[0], @" (\d+) ms after the program started");
        Assert.True(match.Success, lines[0]);
        return double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    // A first start has no level on the command line: the game scores the device, and a software renderer (the
    // virtual display's) is a weak device, so the window runs at the cheapest level.
    [DisplayFact]
    public void A_first_game_in_a_window_runs_at_the_level_the_device_score_picks()
    {
        var (code, output) = RunChild($"--scene Game --frames 20 --no-flyover --data-dir \"{_dir}\" --stats", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        var stats = output.Split('\n').Single(l => l.StartsWith("Average frame rate", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        var graphics = log.Split('\n').First(l => l.Contains("[Log] Graphics: ", StringComparison.Ordinal));
        if (KelvoEngine.DeviceAnalyser.IsSoftwareRenderer(graphics)) Assert.Contains(" at quality Low ", stats);
        else Assert.Matches(" at quality (Low|Medium|High) ", stats);
    }

    // The start's compile record is the runtime's own file: a damaged one must not hurt a start, and the start that
    // found it writes a good one. A record written by a start that played one back outlives a run cut short: the
    // runtime stops its record without writing it.
    [DisplayFact]
    public void A_windowed_start_keeps_its_compile_record_and_a_damaged_record_is_passed_over()
    {
        var cache = Path.Combine(_dir, "cache");
        var record = Path.Combine(cache, "trazul", StartUpCompileRecord.FileName("Game"));
        // On a display of their own, these windows take the focus from no other test's.
        using var display = PrivateDisplay.Start();
        var screen = display.Name ?? "inherit";
        var first = RunChild($"--scene Game --frames 1 --data-dir \"{Path.Combine(_dir, "a")}\"", TimeSpan.FromSeconds(120), screen, cache);
        Assert.True(first.Code == 0, first.Output);
        Assert.True(File.Exists(record) && new FileInfo(record).Length > 0, "no compile record was kept");

        var damaged = new byte[4096];
        new Random(5).NextBytes(damaged);
        File.WriteAllBytes(record, damaged);
        var data = Path.Combine(_dir, "b");
        var second = RunChild($"--scene Game --frames 1 --data-dir \"{data}\"", TimeSpan.FromSeconds(120), screen, cache);
        Assert.True(second.Code == 0, second.Output);
        Assert.Contains(StartUpTimes.FirstFrame, File.ReadAllText(Path.Combine(data, Program.LogFileName)));
        Assert.NotEqual(damaged, File.ReadAllBytes(record));

        // The start that passed over the damaged record compiled all it used and recorded it: the next start plays it
        // back, and neither it nor the one after it writes again, however slowly a loaded machine runs their frame.
        Assert.Equal(0, RunChild($"--scene Game --frames 1 --data-dir \"{Path.Combine(_dir, "c")}\"", TimeSpan.FromSeconds(120), screen, cache).Code);
        var played = File.ReadAllBytes(record);
        var stamp = File.ReadAllText(record + ".build");
        var written = File.GetLastWriteTimeUtc(record);
        data = Path.Combine(_dir, "d");
        var kept = RunChild($"--scene Game --frames 1 --data-dir \"{data}\"", TimeSpan.FromSeconds(120), screen, cache);
        Assert.True(kept.Code == 0, kept.Output);
        Assert.Contains("Trazul exited with code 0", File.ReadAllText(Path.Combine(data, Program.LogFileName)));
        Assert.Equal(played, File.ReadAllBytes(record));
        Assert.Equal(written, File.GetLastWriteTimeUtc(record));
        Assert.Equal(stamp, File.ReadAllText(record + ".build"));
        Assert.False(File.Exists(record + ".kept") || Directory.Exists(record), "the record's stand-in was left behind");
    }

    // A player ends a session by closing the window: the quit hooks, the final save and the log's last line are all
    // there, as after a frame limit. The start's compile record was kept while the game ran, not left to the exit.
    [DisplayFact]
    public void Closing_the_window_saves_and_logs_the_quit_and_the_compile_record_was_kept_before_it()
    {
        var cache = Path.Combine(_dir, "cache");
        var record = Path.Combine(cache, "trazul", StartUpCompileRecord.FileName("Game"));
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, Program.LogFileName);
        using var display = PrivateDisplay.Start("640x360x24");
        var screen = display.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!;
        using var p = StartChild($"--scene Game --no-flyover --data-dir \"{data}\"", screen, cache, out var output);
        try
        {
            Assert.True(Until(() => File.Exists(log) && ReadShared(log).Contains(StartUpTimes.FirstFrame), p, 120), "no first frame: " + (p.HasExited ? output() : ""));
            Assert.True(Until(() => File.Exists(record) && new FileInfo(record).Length > 0, p, 60), "the compile record was not kept while the game ran");
            Assert.True(Until(() => X11Windows.RequestClose(screen, "Trazul"), p, 30), "the window was not found to close");
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not quit when its window was closed");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output()}");
        var lines = File.ReadAllLines(log);
        Assert.Contains("Trazul exited with code 0", lines[^1]);
        Assert.True(new Trazul.Tests.BlackBox.SavedState(data).Has(AppOpenCloseEvents.PREFS_KEY_APP_CLOSED_TIME), "the quit's close was not saved");
        // The session's bookkeeping at the close is written by the quit's one write, with the game's save.
        Assert.True(new Trazul.Engine.Persistence.PreferenceStore(Path.Combine(data, "prefs.json")).GetFloat("SSFC_SLN") > 0, "the session's length was not saved");
    }

    // Polls until the condition holds (true) or the process ends or the time runs out (false).
    internal static bool Until(Func<bool> condition, Process p, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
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

    // A display name no server listens on (as after a stale remote session); :99 is where xvfb-run starts looking.
    const string DeadDisplay = ":4271";

    // display: the X display the child is given; null gives it none at all. Left out, it inherits this process's.
    // cacheHome: the child's XDG_CACHE_HOME (left out, it inherits this process's).
    internal static (int Code, string Output) RunChild(string arguments, TimeSpan timeout, string? display = "inherit", string? cacheHome = null)
    {
        using var p = StartChild(arguments, display, cacheHome, out var output);
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output());
    }

    // The child started; output gives what it printed once it has ended.
    internal static Process StartChild(string arguments, string? display, string? cacheHome, out Func<string> output)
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
        if (cacheHome is not null) psi.Environment["XDG_CACHE_HOME"] = cacheHome;
        var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        output = () => stdout.Result + stderr.Result;
        return p;
    }
}
