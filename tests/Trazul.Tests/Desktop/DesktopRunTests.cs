using System.Diagnostics;
using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class DesktopRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trazul-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Headless_run_of_a_fixed_number_of_frames_exits_0_and_writes_the_log_file()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "120", "--data-dir", _dir, "--seed", "7", "--stats"], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("Ran 120 headless frames", stdout.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        Assert.Contains("starting; data folder " + _dir, log);
        Assert.True(File.Exists(Path.Combine(_dir, Trazul.Engine.Persistence.PlayerPrefs.FileName)), "preferences are flushed after shutdown");
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_falls_back_to_the_front_end()
    {
        int code = Program.Run(["--headless", "--frames", "3", "--data-dir", _dir, "--scene", "Nowhere"], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        Assert.Contains("[Error] Unknown scene \"Nowhere\"; starting \"FrontEnd\" instead", log);
    }

    [Fact]
    public void The_program_runs_as_its_own_process_headless()
    {
        var (code, output) = RunChild($"--headless --frames 120 --data-dir \"{_dir}\" --stats", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        Assert.Contains("Ran 120 headless frames", output);
        Assert.Contains("starting", File.ReadAllText(Path.Combine(_dir, Program.LogFileName)));
    }

    [Fact]
    public void With_a_display_the_window_writes_a_screenshot_that_is_not_one_colour()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // No display here (CI runs under xvfb-run, which sets one): nothing to check.
            Console.WriteLine("Skipped: DISPLAY is not set");
            return;
        }
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output) = RunChild($"--frames 30 --screenshot \"{shot}\" --data-dir \"{_dir}\"", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot: " + output);
        var png = PngImage.Read(shot);
        Assert.True(png.Width > 0 && png.Height > 0);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 8)
            for (int x = 0; x < png.Width; x += 8)
                colours.Add(png.At(x, y));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours in the screenshot");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Skipped: DISPLAY is not set");
            return;
        }
        var (code, output) = RunChild($"--frames 3 --screenshot /proc/trazul/shot.png --data-dir \"{_dir}\"", TimeSpan.FromSeconds(120));
        Assert.True(code == 1, output);
        Assert.Contains("No screenshot was written", File.ReadAllText(Path.Combine(_dir, Program.LogFileName)));
    }

    [Fact]
    public void Without_a_display_the_windowed_run_fails_with_a_clear_error_instead_of_crashing()
    {
        var (code, output) = RunChild($"--frames 3 --data-dir \"{_dir}\"", TimeSpan.FromSeconds(60), withoutDisplay: true);
        Assert.True(code == 1, output);
        Assert.Contains("No display to open a window on", output);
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
