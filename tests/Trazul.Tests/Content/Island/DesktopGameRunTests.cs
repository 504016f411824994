/*
 * Runs the desktop program headless, once as a separate dotnet process and otherwise by calling
 * Program.Run directly, and judges it by exit code and log file.
 */
using System.Diagnostics;
using Trazul.Desktop;

namespace Trazul.Tests.Content.Island;

public class DesktopGameRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and log.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trazul-island-run", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // finished test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_program_started_without_a_scene_runs_the_front_end_into_the_game_and_exits_0()
    {
        var dll = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --frames 600 --data-dir \"{_dir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        // Both pipes are read from the start, because a child blocked on a full pipe would never
        // exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("timed out");
        }
        // The output serves as the failure message.
        Assert.True(p.ExitCode == 0, await stdout + await stderr);
        var log = File.ReadAllText(Path.Combine(_dir, Program.LogFileName));
        Assert.Contains("[GameManager] SwitchGameState: NULL --> RESUME_LEVEL", log);
        Assert.DoesNotContain("[ContentValidator]", log);
        Assert.DoesNotContain("Unknown scene", log);
    }

    [Theory]
    [InlineData("Sample")]
    [InlineData("Game")]
    public void A_scene_named_on_the_command_line_starts_under_its_own_name(string scene)
    {
        int code = Program.Run(["--headless", "--frames", "3", "--data-dir", _dir, "--scene", scene], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.DoesNotContain("Unknown scene", File.ReadAllText(Path.Combine(_dir, Program.LogFileName)));
    }
}
