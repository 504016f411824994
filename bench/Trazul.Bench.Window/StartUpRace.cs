using System.Diagnostics;
using System.Globalization;

namespace Trazul.Bench.Window;

/// <summary>
/// Start-up as a whole process, against its reference: <c>Trazul.Desktop --scene Game --frames 1</c> (a window, the
/// island built, one frame drawn, the run saved and closed) and the minimal Raylib-cs window (<see cref="MinimalWindow"/>),
/// both started through <c>dotnet</c> and timed from the start to the end of the process (the quit and the runtime's
/// exit count), one after the other in rounds after a warm-up round, each game run on a fresh data folder (a first
/// start). With a reference build (another checkout's program) each round runs it too, the two builds taking turns at
/// going first. Each build keeps a user cache folder of its own for the whole race (its fontconfig answers and its
/// start's compile record, made in the warm-up round): with a shared one each build would find the other's record,
/// pass it over and record afresh, and neither would play one back. The machine is shared and its speed drifts: read
/// the medians of the rounds' ratios.
/// </summary>
internal static class StartUpRace
{
    sealed class Build(string name, string dll)
    {
        public readonly string Name = name;
        public readonly string Dll = dll;
        public readonly string Cache = Path.Combine(Path.GetTempPath(), "trazul-bench", "cache-" + Guid.NewGuid().ToString("N"));
        public readonly List<double> Seconds = [];
        public readonly List<double> Ratios = [];
    }

    public static int Run(string desktopDll, int runs, string? referenceDll = null)
    {
        foreach (var dll in new[] { desktopDll, referenceDll })
            if (dll is not null && !File.Exists(dll)) { Console.Error.WriteLine($"Error: no program at {dll}"); return 2; }
        var self = typeof(StartUpRace).Assembly.Location;
        var builds = new List<Build> { new("game", desktopDll) };
        if (referenceDll is not null) builds.Add(new Build("reference", referenceDll));
        var bare = new List<double>();
        try
        {
            for (int i = -1; i < runs; i++)
            {
                // The builds take turns at going first, so neither always follows the minimal window.
                var round = new double[builds.Count];
                for (int n = 0; n < builds.Count; n++)
                {
                    int k = (i & 1) == 0 ? n : builds.Count - 1 - n;
                    var data = Path.Combine(Path.GetTempPath(), "trazul-bench", "startup-" + Guid.NewGuid().ToString("N"));
                    round[k] = Time(dll: builds[k].Dll, environment: [("XDG_CACHE_HOME", builds[k].Cache)], "--scene", "Game", "--frames", "1", "--data-dir", data);
                    Delete(data);
                }
                double m = Time(self, "--minimal-window");
                if (i < 0 || m < 0 || round.Any(g => g < 0)) continue; // the warm-up round, or a run that failed (reported)
                bare.Add(m);
                for (int k = 0; k < builds.Count; k++) { builds[k].Seconds.Add(round[k]); builds[k].Ratios.Add(round[k] / m); }
            }
        }
        finally
        {
            foreach (var b in builds) Delete(b.Cache);
        }
        if (bare.Count == 0) return 1;
        foreach (var b in builds)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up, {b.Name} ({b.Dll}), {bare.Count} rounds: to its first frame and out {Median(b.Seconds):F3} s (min {b.Seconds.Min():F3}), minimal window {Median(bare):F3} s (min {bare.Min():F3}); {b.Name}/minimal median {Median(b.Ratios):F2} (min {b.Ratios.Min():F2}, max {b.Ratios.Max():F2})"));
        if (builds.Count == 2)
        {
            var between = builds[0].Seconds.Zip(builds[1].Seconds, (g, r) => g / r).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up, game/reference median {Median(between):F2} (min {between.Min():F2}, max {between.Max():F2})"));
        }
        return 0;
    }

    static void Delete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    internal static double Time(string dll, params string[] args) => Time(dll, [], args);

    internal static double Time(string dll, (string Name, string Value)[] environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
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
