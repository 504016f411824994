using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The desktop program run as its own process against a data folder, and the preference file it reads and writes
/// (one JSON object with an "entries" list of {key, type, value}), read and written as plain JSON from outside.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    public const string STARTED = "[GameManager] SwitchGameState: NULL --> RESUME_LEVEL";
    public const string PREFS = "prefs.json";

    readonly Process _process;
    readonly Task<string> _stdout;
    readonly Task<string> _stderr;

    DesktopProcess(string dataDir, IEnumerable<string> args, bool flyover = false)
    {
        DataDir = dataDir;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        // A first start's flyover holds the player for its first seconds; the scripted runs play without it.
        if (!flyover) psi.ArgumentList.Add("--no-flyover");
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _stdout = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    public string DataDir { get; }
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public string LogPath => Path.Combine(DataDir, Program.LogFileName);

    /// <summary>
    /// Starts the program headless on dataDir with further arguments, without the first start's flyover; it runs
    /// until it ends or is signalled.
    /// </summary>
    public static DesktopProcess Start(string dataDir, params string[] args) => new(dataDir, args);

    /// <summary>Starts the program headless on dataDir as a player would, the first start's flyover included.</summary>
    public static DesktopProcess StartWithFlyover(string dataDir, params string[] args) => new(dataDir, args, flyover: true);

    /// <summary>Runs the program headless for a number of frames and waits for it: its exit code, console output and log.</summary>
    public static Task<(int code, string output, string log)> RunAsync(string dataDir, int frames, params string[] args) =>
        RunAsync(dataDir, frames, false, args);

    /// <summary>As <see cref="RunAsync(string, int, string[])"/>, with the first start's flyover as a player gets it.</summary>
    public static Task<(int code, string output, string log)> RunWithFlyoverAsync(string dataDir, int frames, params string[] args) =>
        RunAsync(dataDir, frames, true, args);

    static async Task<(int code, string output, string log)> RunAsync(string dataDir, int frames, bool flyover, string[] args)
    {
        using var p = new DesktopProcess(dataDir, ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args], flyover);
        int code = await p.WaitAsync(TimeSpan.FromSeconds(120));
        return (code, await p.OutputAsync(), ReadShared(p.LogPath));
    }

    /// <summary>Waits for the exit; a run that outlives the timeout is killed and fails the test.</summary>
    public async Task<int> WaitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end within {timeout.TotalSeconds} s; its log ends:\n" + Tail(ReadShared(LogPath)));
        }
        return _process.ExitCode;
    }

    public async Task<string> OutputAsync() => await _stdout + await _stderr;

    /// <summary>Waits until the log holds a text; false when the program ended or the time ran out first.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (ReadShared(LogPath).Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return ReadShared(LogPath).Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal by name ("TERM", "KILL") to the program's process.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", $"-{name} {_process.Id}")!;
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    public static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];

    // ---- the preference file ----------------------------------------------------------------------------------------

    /// <summary>One entry of the preference file as written: key, type name and any JSON value (wrong types included).</summary>
    public static JsonObject Entry(string key, string type, JsonNode? value) => new() { ["key"] = key, ["type"] = type, ["value"] = value };

    public static string PrefsText(params JsonNode?[] entries) =>
        new JsonObject { ["version"] = 1, ["entries"] = new JsonArray(entries) }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>The preference file's entries by key, as the program left them.</summary>
    public static Dictionary<string, (string type, JsonElement value)> ReadPrefs(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, PREFS)));
        var map = new Dictionary<string, (string, JsonElement)>(StringComparer.Ordinal);
        foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            map[e.GetProperty("key").GetString()!] = (e.GetProperty("type").GetString()!, e.GetProperty("value").Clone());
        return map;
    }
}
