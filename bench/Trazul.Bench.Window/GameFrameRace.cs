using System.Diagnostics;
using System.Globalization;
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Testing;

namespace Trazul.Bench.Window;

/// <summary>
/// The game's window frame rate against the engine sample's, each a whole desktop program with the cap off
/// (<c>--fps 1000 --stats</c>), at Low and at High: the sample scene, a first start (without the flyover, so the camera
/// stands with the player) and the island with every tile unlocked (a save built with the testing kit's
/// <see cref="SavedGame"/>). At Low the first start runs without <c>--quality</c>, so it ends at the level its device
/// score picks (the line names it); at High every case asks for High. The cases run one after the other in each round,
/// so a change of the machine's load falls on all of them; read the ratios to the sample at the same level.
/// With a second program (a build from before a change) each round runs both, case by case, so the two builds'
/// figures are taken side by side. With a pictures folder each case of each program is also shot once after the rounds.
/// </summary>
internal static class GameFrameRace
{
    const string StatsLine = "Average frame rate: ";
    const int Frames = 600;
    const int PictureFrames = 400;

    enum Case { Sample, FirstStart, AllUnlocked }

    readonly record struct Rate(double Fps, string Quality);

    public static int Run(string desktopDll, int runs, string? referenceDll = null, string? pictures = null)
    {
        var programs = new List<(string Name, string Dll)> { ("this build", desktopDll) };
        if (referenceDll is not null) programs.Insert(0, ("reference", referenceDll));
        foreach (var (_, dll) in programs)
            if (!File.Exists(dll)) { Console.Error.WriteLine($"Error: no program at {dll}"); return 2; }
        var root = Path.Combine(Path.GetTempPath(), "trazul-bench", "frames-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(root, "all-unlocked");
        string[] levels = ["Low", "High"];
        try
        {
            SavedGame.In(save).UnlockEveryTile().Coins(5000).Save();
            Console.WriteLine($"Window frame rate, {Frames} frames a run, cap off; load average {Program.LoadAverage()}");
            // Per program and level: each round's ratios to the sample (first start, all unlocked) and frame rates.
            var ratios = new Dictionary<(string, string), List<(double First, double All)>>();
            int folder = 0;
            for (int r = 0; r < runs; r++)
                foreach (var level in levels)
                    foreach (var (name, dll) in programs)
                    {
                        var rates = new Rate?[3];
                        foreach (var c in Enum.GetValues<Case>())
                            rates[(int)c] = Measure(dll, Arguments(c, level, save, Path.Combine(root, "run" + folder++), Frames));
                        if (rates[0] is not { } s || rates[1] is not { } f || rates[2] is not { } a) continue;
                        if (!ratios.TryGetValue((name, level), out var list)) ratios[(name, level)] = list = [];
                        list.Add((f.Fps / s.Fps, a.Fps / s.Fps));
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"run {r + 1}, {name}, {level}: sample {s.Fps:F1} fps ({s.Quality}), first start {f.Fps:F1} fps ({f.Quality}, {f.Fps / s.Fps:F2} of the sample), all unlocked {a.Fps:F1} fps ({a.Quality}, {a.Fps / s.Fps:F2}); load average {Program.LoadAverage()}"));
                    }
            if (ratios.Count == 0) return 1;
            foreach (var level in levels)
                foreach (var (name, _) in programs)
                {
                    if (!ratios.TryGetValue((name, level), out var list)) continue;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name}, {level}, median of {list.Count} runs: first start {StartUpRace.Median(list.Select(x => x.First).ToList()):F2} of the sample's frame rate, all unlocked {StartUpRace.Median(list.Select(x => x.All).ToList()):F2}"));
                }
            if (pictures is not null) TakePictures(programs, levels, save, root, pictures);
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static List<string> Arguments(Case c, string level, string save, string data, int frames)
    {
        var args = new List<string>();
        if (c == Case.Sample) args.AddRange(["--scene", "Sample"]);
        else args.AddRange(["--scene", "Game", "--no-flyover"]);
        // A first start at Low is the device score's choice; everything else names its level.
        if (c == Case.Sample || level != "Low") args.AddRange(["--quality", level]);
        if (c == Case.AllUnlocked) CopyFolder(save, data);
        args.AddRange(["--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fps", "1000", "--stats"]);
        return args;
    }

    // One picture of each case per program and level, so what each level shows can be compared between builds.
    static void TakePictures(List<(string Name, string Dll)> programs, string[] levels, string save, string root, string pictures)
    {
        Directory.CreateDirectory(pictures);
        int folder = 0;
        foreach (var level in levels)
            foreach (var (name, dll) in programs)
                foreach (var c in Enum.GetValues<Case>())
                {
                    var file = Path.Combine(pictures, $"{name.Replace(' ', '-')}-{level}-{c}.png");
                    var args = Arguments(c, level, save, Path.Combine(root, "picture" + folder++), PictureFrames);
                    args.AddRange(["--seed", "1", "--screenshot", file]);
                    if (Measure(dll, args) is not null) Console.WriteLine($"picture: {file}");
                }
    }

    // Every tile of the island, read from a headless start of the game.
    // Runs the program and reads its frame-rate line; null (reported) when the run failed.
    static Rate? Measure(string dll, List<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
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
