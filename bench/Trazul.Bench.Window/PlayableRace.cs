using System.Diagnostics;
using System.Globalization;
using KelvoEngine;
using Trazul.Testing;

namespace Trazul.Bench.Window;

/// <summary>
/// Start-up through the front end, as a player starts the game (no <c>--scene</c>): the desktop program's start to
/// its window, its first frame and the first frame in which the player can move ("[Player] free to move"), each
/// taken when the program's line about it arrives on its console (<c>--verbose</c>). A returning player's runs start
/// on a copy of one save built with the testing kit's <see cref="SavedGame"/>, each paired with the minimal window;
/// then one first start on an empty folder, which plays the intro flyover before the player is let go.
/// </summary>
internal static class PlayableRace
{
    const string WindowOpen = "Start-up: the window is open";
    const string FirstFrame = "Start-up: the first frame is drawn";
    const string FreeToMove = Player.LOG_TAG + Player.FREE_TO_MOVE;

    public static int Run(string desktopDll, int runs)
    {
        if (!File.Exists(desktopDll)) { Console.Error.WriteLine($"Error: no program at {desktopDll}"); return 2; }
        var root = Path.Combine(Path.GetTempPath(), "trazul-bench", "playable-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(root, "save");
        SavedGame.In(save).Unlock("FTUE_ASSEMBLER").Coins(500).TutorialStage(3).PlayerLevel(1).Save();
        var self = typeof(PlayableRace).Assembly.Location;
        var rows = new List<Marks>();
        var bare = new List<double>();
        try
        {
            for (int i = -1; i < runs; i++)
            {
                var data = Path.Combine(root, "run" + (i + 1));
                CopyFolder(save, data);
                var marks = Start(desktopDll, data, TimeSpan.FromSeconds(30));
                double b = StartUpRace.Time(self, "--minimal-window");
                if (i < 0 || marks is null || b < 0) continue; // the warm-up pair, or a run that failed (reported)
                rows.Add(marks.Value);
                bare.Add(b);
            }
            if (rows.Count == 0) return 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"returning player through the front end, {rows.Count} runs (median): window open {Median(rows, m => m.Window):F3} s, first frame {Median(rows, m => m.Frame):F3} s, free to move {Median(rows, m => m.Playable):F3} s after the start = {Median(rows, m => m.Playable - m.Window):F3} s after the window opened (min {rows.Min(m => m.Playable - m.Window):F3}, max {rows.Max(m => m.Playable - m.Window):F3}); minimal window {StartUpRace.Median(bare):F3} s"));
            var first = Start(desktopDll, Path.Combine(root, "first"), TimeSpan.FromSeconds(60));
            if (first is { } f)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first start (intro flyover): window open {f.Window:F3} s, first frame {f.Frame:F3} s, free to move {f.Playable:F3} s after the start = {f.Playable - f.Window:F3} s after the window opened"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Seconds from the program's start to its window, its first frame and the player's first free frame.</summary>
    readonly record struct Marks(double Window, double Frame, double Playable);

    // Starts the front end on a data folder and stops it once the player is free to move; null when the run failed.
    static Marks? Start(string dll, string data, TimeSpan limit)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--data-dir", data, "--verbose" }) psi.ArgumentList.Add(a);
        double window = -1, frame = -1, playable = -1;
        var done = new ManualResetEventSlim();
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) { done.Set(); return; }
            double now = watch.Elapsed.TotalSeconds;
            if (window < 0 && line.StartsWith(WindowOpen, StringComparison.Ordinal)) window = now;
            else if (frame < 0 && line.StartsWith(FirstFrame, StringComparison.Ordinal)) frame = now;
            else if (playable < 0 && line.StartsWith(FreeToMove, StringComparison.Ordinal)) { playable = now; done.Set(); }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool told = done.Wait(limit);
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (!told || window < 0 || frame < 0 || playable < 0)
        {
            Console.Error.WriteLine($"{Path.GetFileName(dll)} on {data}: no window, first frame or free player within {limit.TotalSeconds:F0} s (exit {(p.HasExited ? p.ExitCode : -1)})");
            return null;
        }
        return new Marks(window, frame, playable);
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }

    static double Median(List<Marks> rows, Func<Marks, double> pick) => StartUpRace.Median(rows.Select(pick).ToList());
}
