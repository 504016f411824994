using System.Globalization;

namespace Trazul.Bench.Window;

/// <summary>
/// The README's run command with nothing changed against the same with <c>--no-build</c>: what the build's check
/// that nothing changed costs each <c>dotnet run</c>. Both run the program's <c>--help</c> (no window), one after the
/// other in pairs after a warm-up pair; read the median of the pairs' ratios.
/// </summary>
internal static class BuildCheckRace
{
    public static int Run(string project, int runs)
    {
        if (!File.Exists(project) && !Directory.Exists(project)) { Console.Error.WriteLine($"Error: no project at {project}"); return 2; }
        var checking = new List<double>();
        var noBuild = new List<double>();
        var ratios = new List<double>();
        for (int i = -1; i < runs; i++)
        {
            double a = StartUpRace.Time("run", "--project", project, "--", "--help");
            double b = StartUpRace.Time("run", "--no-build", "--project", project, "--", "--help");
            if (i < 0 || a < 0 || b < 0) continue; // the warm-up pair (which builds what changed), or a failed run
            checking.Add(a); noBuild.Add(b); ratios.Add(a / b);
        }
        if (ratios.Count == 0) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dotnet run, nothing changed, {ratios.Count} pairs: {StartUpRace.Median(checking):F2} s (min {checking.Min():F2}), with --no-build {StartUpRace.Median(noBuild):F2} s (min {noBuild.Min():F2}); ratio median {StartUpRace.Median(ratios):F2} (min {ratios.Min():F2}, max {ratios.Max():F2})"));
        return 0;
    }
}
