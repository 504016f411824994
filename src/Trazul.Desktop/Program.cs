using Stopwatch = System.Diagnostics.Stopwatch;
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Desktop;

/// <summary>The executable: parses the command line, prepares the data folder and the log file, and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>The scene started when the command line names none (or an unknown one).</summary>
    public const string DefaultScene = SampleScene.Name;

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "trazul.log";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the program; returns the exit code (0 success, 1 failure, 2 command-line mistake).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine($"Error: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.InputPath is { } inputPath)
        {
            // A broken script is refused before anything starts, like any other command-line mistake.
            if (InputScript.Load(inputPath, out var scriptError) is not { } script) { stderr.WriteLine($"Error: {scriptError}"); return 2; }
            options = options with { Script = script };
        }

        var dataPath = PrepareDataFolder(options.DataDir, stderr);
        var previousSink = Debug.Sink;
        using var fileSink = new FileLogSink(Path.Combine(dataPath, LogFileName), previousSink);
        Debug.Sink = fileSink;
        try
        {
            return options.Headless ? RunHeadless(options, dataPath, stdout) : RunWindowed(options, dataPath, stdout);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            stderr.WriteLine($"Trazul stopped: {e.Message}");
            return 1;
        }
        finally
        {
            Debug.Sink = previousSink;
            DataFolder.SetOverride(null);
        }
    }

    static string PrepareDataFolder(string? requested, TextWriter stderr)
    {
        DataFolder.SetOverride(requested);
        var path = DataFolder.Resolve();
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), DataFolder.FolderName);
            stderr.WriteLine($"Warning: the data folder {path} cannot be used ({e.Message}); using {fallback}");
            Directory.CreateDirectory(fallback);
            DataFolder.SetOverride(fallback);
            return fallback;
        }
    }

    static void StartGame(EngineRuntime runtime, DesktopOptions options, string dataPath)
    {
        runtime.DataPath = dataPath;
        KelvoEngine.BuildInfoResource.Register();
        Application.targetFrameRate = options.Fps;
        if (options.Seed is { } seed) EngineRandom.InitState(seed);
        if (options.Quality is { } quality)
        {
            int level = Array.IndexOf(QualitySettings.names, quality);
            if (level >= 0) QualitySettings.SetQualityLevel(level);
            else Debug.LogError($"Unknown quality level \"{quality}\"; keeping \"{QualitySettings.names[QualitySettings.GetQualityLevel()]}\"");
        }
        SampleScene.Register(options.Stress);
        if (options.Script is { } script) runtime.InputSources.Add(new InputScriptSource(script));
        Debug.Log($"Trazul {Application.version} starting; data folder {dataPath}");
        Debug.Log($"Graphics: {SystemInfo.graphicsDeviceName} ({SystemInfo.graphicsDeviceVersion}); {SystemInfo.processorCount} processors, {SystemInfo.systemMemorySize} MB");

        var scene = options.Scene ?? DefaultScene;
        if (!SceneRegistry.Contains(scene))
        {
            Debug.LogError($"Unknown scene \"{scene}\"; starting \"{DefaultScene}\" instead");
            scene = DefaultScene;
        }
        SceneManager.LoadScene(scene);
    }

    // The runtime has shut down (quit callbacks ran, scenes are torn down): make sure preferences reach the disk.
    static void AfterShutdown() => PlayerPrefs.Save();

    static int RunHeadless(DesktopOptions options, string dataPath, TextWriter stdout)
    {
        using var host = new HeadlessHost(1f / 60f, dataPath);
        StartGame(host.Runtime, options, dataPath);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!host.Runtime.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            host.Step();
            frames++;
            // Without a frame limit the run is paced like the window would be.
            if (options.Frames is null)
            {
                double ahead = frames / (double)options.Fps - watch.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        host.Runtime.Shutdown();
        AfterShutdown();
        if (options.Stats)
            stdout.WriteLine($"Ran {frames} headless frames in {watch.Elapsed.TotalSeconds:F2} s ({frames / Math.Max(1e-9, watch.Elapsed.TotalSeconds):F1} frames per second)");
        return host.Runtime.ExitCode;
    }

    static int RunWindowed(DesktopOptions options, string dataPath, TextWriter stdout)
    {
        // Multisampling is chosen when the window opens (the window offers 4× only): on for a starting level that asks for 4× or more.
        var levels = RenderSystem.CreateDefaultQualityLevels();
        var start = levels.Find(l => l.Name == options.Quality) ?? levels[RenderSystem.DefaultQualityIndex];
        bool multisample = start.AntiAliasing >= 4;
        RaylibHost opened;
        try { opened = new RaylibHost(new WindowOptions { Title = "Trazul", TargetFrameRate = options.Fps, Multisample = multisample }); }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message);
            return 1;
        }
        using var host = opened;
        host.ScreenshotPath = options.ScreenshotPath;
        host.AfterShutdown = AfterShutdown;
        StartGame(host.Runtime, options, dataPath);
        int code = host.Run(options.Frames ?? -1);
        if (options.ScreenshotPath is not null && !host.Backend.Captured && code == 0)
        {
            // The run asked for a picture and got none: that is a failure, not a success.
            Debug.LogError($"No screenshot was written to {options.ScreenshotPath}");
            code = 1;
        }
        if (options.Stats)
        {
            var line = $"Average frame rate: {host.AverageFps:F1} fps over {host.FramesRun} frames ({host.AverageInstances:F0} opaque instances drawn per frame on average, {host.Backend.DrawCalls} draw calls in the last frame, {host.AllocatedBytesPerFrame:F0} bytes allocated per frame)";
            Debug.Log(line);
            stdout.WriteLine(line);
        }
        return code;
    }
}
