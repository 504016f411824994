using System.Diagnostics;
using System.Globalization;

namespace Trazul.Bench.Window;

/// <summary>
/// Start-up as a whole process, against its reference: <c>Trazul.Desktop --scene Game --frames 1</c> (a window, the
/// island built, one frame drawn, the run saved and closed) and the minimal Raylib-cs window (<see cref="MinimalWindow"/>),
/// both started through <c>dotnet</c>, one after the other in pairs after a warm-up pair, each game run on a fresh data
/// folder (a first start). The machine is shared and its speed drifts: read the median of the pairs' ratios.
/// </summary>
internal static class StartUpRace
{
    public static int Run(string desktopDll, int runs)
    {
        if (!File.Exists(desktopDll)) { Console.Error.WriteLine($"Error: no program at {desktopDll}"); return 2; }
        var self = typeof(StartUpRace).Assembly.Location;
        var game = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        for (int i = -1; i < runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "trazul-bench", "startup-" + Guid.NewGuid().ToString("N"));
            double g = Time(desktopDll, "--scene", "Game", "--frames", "1", "--data-dir", data);
            double b = Time(self, "--minimal-window");
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (i < 0 || g < 0 || b < 0) continue; // the warm-up pair, or a run that failed (reported)
            game.Add(g); bare.Add(b); ratios.Add(g / b);
        }
        if (ratios.Count == 0) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up, {ratios.Count} pairs: game to its first frame {Median(game):F3} s (min {game.Min():F3}), minimal window {Median(bare):F3} s (min {bare.Min():F3}); game/minimal median {Median(ratios):F2} (min {ratios.Min():F2}, max {ratios.Max():F2})"));
        return 0;
    }

    internal static double Time(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(entireProcessTree: true); Console.Error.WriteLine($"{Path.GetFileName(dll)} did not end within 60 s"); return -1; }
        double seconds = watch.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) { Console.Error.WriteLine($"{Path.GetFileName(dll)} exited with {p.ExitCode}: {output.Result}{errors.Result}"); return -1; }
        return seconds;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
