using System.Diagnostics;

namespace Trazul.Testing;

/// <summary>
/// A virtual X display of one test's own, for a program whose run depends on holding the input focus. The test
/// processes share one virtual display, and every window opened on it takes the focus from the one before, so a
/// game started by a test would go to the background (and stop taking payments) whenever another test opens a
/// window. Where no virtual display server is installed, <see cref="Name"/> is null and the caller keeps the shared
/// display.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    readonly Process? _server;

    /// <summary>The display's name (":N"), or null when none could be started.</summary>
    public string? Name { get; }

    /// <summary>Why no display of its own was started; null when one was.</summary>
    public string? WhyNone { get; }

    PrivateDisplay(Process? server, string? name, string? whyNone)
    {
        _server = server;
        Name = name;
        WhyNone = whyNone;
    }

    /// <summary>Starts a server at a free display number and waits until it takes clients (at most <paramref name="timeout"/>).</summary>
    public static PrivateDisplay Start(string size = "1280x720x24", TimeSpan? timeout = null)
    {
        var server = FindServer();
        if (server is null) return new PrivateDisplay(null, null, "no Xvfb on the PATH");
        // -displayfd: the server picks a free number and writes it once it is ready for clients.
        var psi = new ProcessStartInfo(server, $"-displayfd 1 -screen 0 {size} -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process? process;
        try { process = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new PrivateDisplay(null, null, "Xvfb could not be started: " + e.Message);
        }
        if (process is null) return new PrivateDisplay(null, null, "Xvfb could not be started");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout ?? TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            Stop(process);
            return new PrivateDisplay(null, null, "Xvfb did not report a display");
        }
        return new PrivateDisplay(process, ":" + number, null);
    }

    static string? FindServer()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_server is not null) Stop(_server);
    }
}
