using System.Diagnostics;

namespace Trazul.Testing;

/// <summary>Builds a project in a child <c>dotnet build</c> the way CI does (CI=true: rule breaches and warnings fail).</summary>
public static class CiBuild
{
    /// <summary>The build's exit code and everything it printed; a build that outlives four minutes is ended and fails.</summary>
    public static (int Exit, string Log) Run(string project)
        => Tool("dotnet", ["build", project, "-nologo", "-clp:NoSummary", "--disable-build-servers"], null, ("CI", "true"));

    /// <summary>
    /// A build tool (dotnet, git) run to its end in <paramref name="workingDirectory"/> (the test's own when null), without
    /// dotnet's banners and telemetry: its exit code and everything it printed; one that outlives four minutes is ended
    /// and fails.
    /// </summary>
    public static (int Exit, string Log) Tool(string program, IEnumerable<string> args, string? workingDirectory, params (string Name, string Value)[] environment)
    {
        var psi = new ProcessStartInfo(program, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); return (-1, $"{Path.GetFileName(program)} timed out\n" + stdout); }
        return (p.ExitCode, stdout + stderr.GetAwaiter().GetResult());
    }
}
