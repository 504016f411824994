using System.Globalization;

namespace Trazul.Bench.Window;

/// <summary>
/// The README's run command with nothing changed against the same with <c>--no-build</c>: what the build's check
/// that nothing changed costs each <c>dotnet run</c>. Each case runs the program's <c>--help</c> (no window) both ways,
/// one right after the other; with <c>--game</c> also the game's own start to its first frame in a window
/// (<c>--scene Game --frames 1</c> on a fresh data folder), the way a player meets it. A reference project (another
/// checkout's desktop program) and the floor (an empty console project made once under the temporary folder: dotnet's
/// own cost for a project with nothing in it) run in the same rounds, the cases' order turning each round, after a
/// warm-up round that builds whatever changed. The machine is shared: read the medians of the pairs' ratios, and of
/// what the plain run took beyond its pair with <c>--no-build</c> (the build's own check, in seconds).
/// </summary>
internal static class BuildCheckRace
{
    sealed record Case(string Name, string Project, bool IsGame)
    {
        public readonly List<double> Plain = [];
        public readonly List<double> NoBuild = [];
        public readonly List<double> Ratios = [];
        public readonly List<double> Extra = [];
    }

    public static int Run(string project, int runs, string? reference, bool floor, bool game)
    {
        var cases = new List<Case>();
        foreach (var (name, path) in new[] { ("this", project), ("reference", reference) })
        {
            if (path is null) continue;
            if (!File.Exists(path) && !Directory.Exists(path)) { Console.Error.WriteLine($"Error: no project at {path}"); return 2; }
            cases.Add(new Case($"{name} --help", path, false));
            if (game) cases.Add(new Case($"{name} --scene Game --frames 1", path, true));
        }
        if (floor)
        {
            var empty = FloorProject();
            if (empty is null) return 1;
            cases.Add(new Case("empty console", empty, false));
        }
        for (int round = -1; round < runs; round++)
        {
            for (int k = 0; k < cases.Count; k++)
            {
                var c = cases[(k + Math.Max(round, 0)) % cases.Count];
                string data = Path.Combine(Path.GetTempPath(), "trazul-bench", "build-check-" + Guid.NewGuid().ToString("N"));
                string[] program = c.IsGame ? ["--scene", "Game", "--frames", "1", "--data-dir", data] : ["--help"];
                double a = StartUpRace.Time("run", ["--project", c.Project, "--", .. program]);
                double b = StartUpRace.Time("run", ["--no-build", "--project", c.Project, "--", .. program]);
                try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                if (round < 0 || a < 0 || b < 0) continue; // the warm-up round (which builds what changed), or a failed run
                c.Plain.Add(a); c.NoBuild.Add(b); c.Ratios.Add(a / b); c.Extra.Add(a - b);
            }
        }
        if (cases.Any(c => c.Ratios.Count == 0)) return 1;
        foreach (var c in cases)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"dotnet run, nothing changed, {c.Name}, {c.Ratios.Count} pairs: {StartUpRace.Median(c.Plain):F2} s (min {c.Plain.Min():F2}), with --no-build {StartUpRace.Median(c.NoBuild):F2} s (min {c.NoBuild.Min():F2}); ratio median {StartUpRace.Median(c.Ratios):F2} (min {c.Ratios.Min():F2}, max {c.Ratios.Max():F2}); the build's check {StartUpRace.Median(c.Extra):F2} s (min {c.Extra.Min():F2})"));
        return 0;
    }

    /// <summary>An empty <c>dotnet new console</c> project, made and built once; null (reported) if that fails.</summary>
    static string? FloorProject()
    {
        string folder = Path.Combine(Path.GetTempPath(), "trazul-bench", "floor-console");
        string project = Path.Combine(folder, "floor-console.csproj");
        if (!File.Exists(project) && StartUpRace.Time("new", "console", "--output", folder, "--name", "floor-console") < 0) return null;
        return StartUpRace.Time("build", project) < 0 ? null : project;
    }
}
