using System.Diagnostics;
using System.Globalization;
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Testing;

namespace Trazul.Bench.Window;

/// <summary>
/// The game's window frame rate against the engine sample's, each a whole desktop program with the cap off
/// (<c>--fps 1000 --stats</c>): the sample scene at Low, a first start (at the level its device score picks, without
/// the flyover, so the camera stands with the player) and the island with every tile unlocked (a save built with the
/// testing kit's <see cref="SavedGame"/>). The cases run one after the other in each round, so a change of the
/// machine's load falls on all three; read the ratios to the sample.
/// </summary>
internal static class GameFrameRace
{
    const string StatsLine = "Average frame rate: ";
    const int Frames = 600;

    public static int Run(string desktopDll, int runs)
    {
        if (!File.Exists(desktopDll)) { Console.Error.WriteLine($"Error: no program at {desktopDll}"); return 2; }
        var root = Path.Combine(Path.GetTempPath(), "trazul-bench", "frames-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(root, "all-unlocked");
        try
        {
            SavedGame.In(save).Unlock(AllTileIds(Path.Combine(root, "tiles"))).Coins(5000).Save();
            Console.WriteLine($"Window frame rate, {Frames} frames a run, cap off; load average {Program.LoadAverage()}");
            var ratios = new List<(double First, double All)>();
            for (int r = 0; r < runs; r++)
            {
                var sample = Measure(desktopDll, ["--scene", "Sample", "--quality", "Low", "--data-dir", Path.Combine(root, "sample" + r)]);
                var first = Measure(desktopDll, ["--scene", "Game", "--no-flyover", "--data-dir", Path.Combine(root, "first" + r)]);
                var data = Path.Combine(root, "all" + r);
                CopyFolder(save, data);
                var all = Measure(desktopDll, ["--scene", "Game", "--no-flyover", "--data-dir", data]);
                if (sample is not { } s || first is not { } f || all is not { } a) continue;
                ratios.Add((f.Fps / s.Fps, a.Fps / s.Fps));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {r + 1}: sample {s.Fps:F1} fps ({s.Quality}), first start {f.Fps:F1} fps ({f.Quality}, {f.Fps / s.Fps:F2} of the sample), all unlocked {a.Fps:F1} fps ({a.Quality}, {a.Fps / s.Fps:F2}); load average {Program.LoadAverage()}"));
            }
            if (ratios.Count == 0) return 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median of {ratios.Count} runs: first start {StartUpRace.Median(ratios.Select(x => x.First).ToList()):F2} of the sample's frame rate, all unlocked {StartUpRace.Median(ratios.Select(x => x.All).ToList()):F2}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Every tile of the island, read from a headless start of the game.
    static string[] AllTileIds(string data)
    {
        using var host = new HeadlessHost(dataPath: data);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.StepUntil(() => GameManager._pIsInitialised, 600);
        return (GameManager._pTiles ?? []).Where(t => t != null).Select(t => t._pId).ToArray();
    }

    readonly record struct Rate(double Fps, string Quality);

    // Runs the program and reads its frame-rate line; null (reported) when the run failed.
    static Rate? Measure(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fps", "1000", "--stats" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(StatsLine, StringComparison.Ordinal));
        int fpsEnd = line?.IndexOf(" fps", StringComparison.Ordinal) ?? -1;
        if (p.ExitCode != 0 || line is null || fpsEnd < 0
            || !double.TryParse(line.AsSpan(StatsLine.Length, fpsEnd - StatsLine.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out double fps))
        {
            Console.Error.WriteLine($"{string.Join(' ', args)}: no frame-rate line (exit {p.ExitCode})");
            return null;
        }
        const string At = " at quality ";
        int q = line.IndexOf(At, StringComparison.Ordinal);
        string quality = q < 0 ? "?" : line[(q + At.Length)..].Split(' ')[0];
        return new Rate(fps, quality);
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }
}
