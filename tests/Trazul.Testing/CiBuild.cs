using System.Diagnostics;

namespace Trazul.Testing;

/// <summary>Builds a project in a child <c>dotnet build</c> the way CI does (CI=true: rule breaches and warnings fail).</summary>
public static class CiBuild
{
    /// <summary>The build's exit code and everything it printed; a build that outlives four minutes is ended and fails.</summary>
    public static (int Exit, string Log) Run(string project)
    {
        // A fresh compiler process loads and compiles the compiler and its analyzers before it reads a line, most of a
        // small project's build; a compiler server that is already up has all of that warm. The build never starts a
        // server of its own or keeps its build nodes, so it leaves no process behind either way.
        string[] servers = CompilerServerRunning() ? ["-nodeReuse:false", "-p:UseSharedCompilation=true"] : ["--disable-build-servers"];
        return Tool("dotnet", ["build", project, "-nologo", "-clp:NoSummary", .. servers], null, ("CI", "true"));
    }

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
        // A child build and the build nodes it starts live a few seconds, and their code is precompiled: the runtime
        // recompiling what it finds hot (once it has gone a tenth of a second without compiling anything new) only
        // costs them processor time, most of a node's, that the test processes beside them wait for. Waiting a whole
        // second of quiet first leaves a build its precompiled code, and a process that runs long still recompiles.
        psi.Environment["DOTNET_TC_CallCountingDelayMs"] = "1000";
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); return (-1, $"{Path.GetFileName(program)} timed out\n" + stdout); }
        return (p.ExitCode, stdout + stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Whether a compiler server of this installation's SDKs runs for this user (the one a build of the repository
    /// started, which stays up for a while after it): only then does a child build ask for one, so that it finds that
    /// one rather than starting another.
    /// </summary>
    static bool CompilerServerRunning()
    {
        var dotnet = Environment.ProcessPath;
        if (dotnet is null || !OperatingSystem.IsLinux()) return false;
        var sdks = Path.Combine(Path.GetDirectoryName(dotnet)!, "sdk") + "/";
        try
        {
            var user = UserOf("/proc/self");
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
                string command;
                try { command = File.ReadAllText(Path.Combine(dir, "cmdline")); }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                if (command.Contains("/Roslyn/bincore/VBCSCompiler", StringComparison.Ordinal) && command.Contains(sdks, StringComparison.Ordinal)
                    && UserOf(dir) == user)
                    return true;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }

    // The real user id of a process, from its status file (another user's server answers only that user's builds).
    static string? UserOf(string process)
    {
        try { return File.ReadLines(Path.Combine(process, "status")).FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))?.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1); }
        catch (IOException) { return null; }
    }
}
