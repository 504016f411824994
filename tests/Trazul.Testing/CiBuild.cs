using System.Diagnostics;

namespace Trazul.Testing;

/// <summary>Builds a project in a child <c>dotnet build</c> the way CI does (CI=true: rule breaches and warnings fail).</summary>
public static class CiBuild
{
    /// <summary>The build's exit code and everything it printed; a build that outlives four minutes is ended and fails.</summary>
    public static (int Exit, string Log) Run(string project)
    {
        var psi = new ProcessStartInfo("dotnet", ["build", project, "-nologo", "-clp:NoSummary", "--disable-build-servers"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["CI"] = "true";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); return (-1, "build timed out\n" + stdout); }
        return (p.ExitCode, stdout + stderr.GetAwaiter().GetResult());
    }
}
