using KelvoEngine;
using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

/// <summary>
/// A purchase played in the desktop program's window on a fresh data folder, then a headless start on the same folder.
/// The run is the longest of the program's own, so it runs beside <see cref="DesktopProcessRunTests"/> rather than
/// after them.
/// </summary>
[Collection(TestCollections.OwnProcess + nameof(WindowPurchaseRunTests))]
public class WindowPurchaseRunTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    const string PAID = "[Tile] OnCoinLanded: FTUE_ASSEMBLER T-0_0_ paid and unlocked";

    // The program's own window leaves the scenes' objects, the GPU's objects and the window to the process's exit:
    // what the player bought must still reach the disk, and the next start must find it.
    [DisplayFact]
    public void A_purchase_in_a_window_is_kept_by_the_quit_that_ends_the_process()
    {
        var dir = _data.Path;
        Directory.CreateDirectory(dir);
        var walk = Path.Combine(dir, "..", Path.GetFileName(dir) + "-walk.txt");
        // The walk is held to the end: a key down before the island is live counts once the splash is gone, so the
        // player reaches the cell however long a busy machine takes to start, and leaning on the locked ground past
        // it keeps the player on the cell while it takes the coins.
        File.WriteAllText(walk, "2.5 key down W\n");
        // On the test processes' shared display another test's window would take the focus, and a game in the
        // background takes no payment. The window fits itself to that display's screen, and nothing here is read from
        // its pixels: a small screen at the cheapest level keeps the software renderer's frames, paid by the pixel and
        // by the pass, cheap.
        using var display = PrivateDisplay.Start("640x360x24");
        var screen = display.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!;
        var logFile = Path.Combine(dir, Program.LogFileName);
        // The player closes the window once the cell is paid for, not after a guess at how long that takes: the frame
        // limit only bounds a run that never gets there.
        using (var p = DesktopProcessRunTests.StartChild($"--no-flyover --frames 720 --quality Low --input \"{walk}\" --data-dir \"{dir}\"", screen, null, out var output))
        {
            try
            {
                DesktopProcessRunTests.Until(() => File.Exists(logFile) && DesktopProcessRunTests.ReadShared(logFile).Contains(PAID, StringComparison.Ordinal), p, 300);
                if (!p.HasExited) Assert.True(DesktopProcessRunTests.Until(() => X11Windows.RequestClose(screen, "Trazul"), p, 30) || p.HasExited, "the window was not found to close");
                Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the program did not quit");
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                File.Delete(walk);
            }
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output()}");
        }
        var log = File.ReadAllText(Path.Combine(dir, Program.LogFileName));
        Assert.Contains(PAID, log);
        Assert.Contains("Trazul exited with code 0", log);
        var saved = new Trazul.Tests.BlackBox.SavedState(dir);
        Assert.Equal((true, "3:0"), saved.Tile("T-0_0_"));
        Assert.Equal(0, saved.Int("sk_c"));
        // The purchase is written as it happens; what only the quit writes is the close, so its time shows the quit
        // hooks ran and reached the disk.
        Assert.True(saved.Has(AppOpenCloseEvents.PREFS_KEY_APP_CLOSED_TIME), "the quit's close was not saved");

        var (again, restart) = DesktopProcessRunTests.RunChild($"--headless --frames 120 --data-dir \"{dir}\"", TimeSpan.FromSeconds(120));
        Assert.True(again == 0, restart);
        Assert.Contains("Level Tile data loaded: T-0_0_ True FTUE_ASSEMBLER", File.ReadAllText(Path.Combine(dir, Program.LogFileName)));
    }
}
