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
public static partial class Program
{
    /// <summary>The scene started when the command line names none (or an unknown one): the game's front end, which loads the island.</summary>
    public const string DefaultScene = KelvoEngine.GameScenes.FRONT_END;

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "trazul.log";

    public static int Main(string[] args) => Run(args, new StandardStream(error: false), new StandardStream(error: true), processEnds: true);

    /// <summary>
    /// Runs the program; returns the exit code (0 success, 1 failure, 2 command-line mistake). With
    /// <paramref name="processEnds"/> (the program's own start) the window leaves to the process's exit what it frees
    /// anyway; run inside another process (a test) it releases everything.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool processEnds = false)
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
        if (RefuseBeforeRun(options, stderr, out var display) is { } refused) return refused;
        // The window's libraries load here and the driver's on a worker, beside the preparations before the window:
        // opening it would otherwise load them all on this thread.
        if (!options.Headless) WindowLibraries.LoadAhead(softwareDrawing: WindowOptions.SoftwareRenderingLikely());
        using var displayUntilWindow = display;

        var dataPath = PrepareDataFolder(options.DataDir, stderr);
        if (dataPath is null)
        {
            DataFolder.SetOverride(null);
            return 1;
        }
        var previousSink = Debug.Sink;
        using var fileSink = new FileLogSink(Path.Combine(dataPath, LogFileName), previousSink, options.Verbose);
        Debug.Sink = fileSink;
        int code = 1;
        try
        {
            var run = new RunContext(options, dataPath, stdout, stderr, fileSink, display, processEnds);
            code = options.Headless ? RunHeadless(run) : RunWindowed(run);
            return code;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            stderr.WriteLine($"Trazul stopped: {e.Message}");
            return code = 1;
        }
        finally
        {
            fileSink.Announce($"Trazul exited with code {code} at {FileLogSink.LocalTimeWithZone(DateTimeOffset.Now)}");
            Debug.Sink = previousSink;
            DataFolder.SetOverride(null);
        }
    }

    /// <summary>What one run needs besides the runtime.</summary>
    sealed record RunContext(DesktopOptions Options, string DataPath, TextWriter Stdout, TextWriter Stderr, FileLogSink Log, DisplayProbe.DisplayConnection? Display, bool ProcessEnds);

    // The data folder, created and checked for writing; else the fallback under the temporary folder; null when neither can be used.
    static string? PrepareDataFolder(string? requested, TextWriter stderr)
    {
        DataFolder.SetOverride(requested);
        var path = DataFolder.Resolve();
        if (WhyUnusable(path) is not { } reason) return path;
        var fallback = Path.Combine(Path.GetTempPath(), DataFolder.FolderName);
        if (WhyUnusable(fallback) is { } fallbackReason)
        {
            stderr.WriteLine($"Error: the data folder {path} cannot be used: {reason}. The fallback {fallback} cannot be used either: {fallbackReason}.");
            return null;
        }
        stderr.WriteLine($"Warning: the data folder {path} cannot be used: {reason}. Saves and settings go to {fallback} for this run.");
        DataFolder.SetOverride(fallback);
        return fallback;
    }

    /// <summary>Null when <paramref name="path"/> is (or can be made) a folder the program can write in; else the reason in plain words.</summary>
    internal static string? WhyUnusable(string path)
    {
        if (File.Exists(path)) return "a file of that name is in the way (it must be a folder)";
        for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (Directory.Exists(parent)) break;
            if (File.Exists(parent)) return $"{parent} is a file, so no folder can be made inside it";
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (UnauthorizedAccessException) { return "you do not have permission to create it"; }
        catch (IOException e) { return "it could not be created (" + e.Message + ")"; }
        // An existing folder can still be read-only (permissions, a read-only disk): try to write in it.
        var probe = Path.Combine(path, ".trazul-write-test");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (UnauthorizedAccessException) { return "you do not have permission to write in it"; }
        catch (IOException e) { return "files cannot be written in it (" + e.Message + ")"; }
    }

    static void StartGame(EngineRuntime runtime, DesktopOptions options, string dataPath)
    {
        runtime.DataPath = dataPath;
        KelvoEngine.BuildInfoResource.Register();
        Application.targetFrameRate = options.Fps;
        if (options.Seed is { } seed) EngineRandom.InitState(seed);
        if (options.NoFlyover) KelvoEngine.IntroFlyover.Plays = false;
        if (options.Quality is { } quality)
        {
            int level = FindName(QualitySettings.names, quality);
            if (level >= 0) QualitySettings.SetQualityLevel(level);
            else
            {
                // A mistake on the command line, not a fault of the program: one line, no stack trace.
                Debug.LogWarning($"Unknown quality level \"{quality}\" (the levels are {string.Join(", ", QualitySettings.names)}); keeping \"{QualitySettings.names[QualitySettings.GetQualityLevel()]}\"");
            }
        }
        // The game's scenes come first: their registration order is the build order (0 FrontEnd, 1 Game, 2 Empty).
        KelvoEngine.GameScenes.Register();
        SampleScene.Register(options.Stress);
        if (options.Script is { } script) runtime.InputSources.Add(new InputScriptSource(script, paused => BackgroundApplication(runtime, paused)));
        Announce($"Trazul {Application.version} starting at {FileLogSink.LocalTimeWithZone(DateTimeOffset.Now)}; data folder {dataPath}");
        Debug.Log($"Graphics: {SystemInfo.graphicsDeviceName} ({SystemInfo.graphicsDeviceVersion}); {SystemInfo.processorCount} processors, {SystemInfo.systemMemorySize} MB");

        var scene = options.Scene ?? DefaultScene;
        var names = SceneRegistry.Names;
        int found = FindName(names, scene);
        if (found >= 0) scene = names[found];
        else
        {
            Debug.LogWarning($"Unknown scene \"{scene}\" (the scenes are {string.Join(", ", names)}); starting \"{DefaultScene}\" instead");
            scene = DefaultScene;
        }
        WarnAboutOptionsWithoutEffect(options, scene);
        SceneManager.LoadScene(scene);
    }

    // Names typed on the command line match without regard to case; an exact match wins over a case-folded one.
    static int FindName(IReadOnlyList<string> names, string wanted)
    {
        int folded = -1;
        for (int i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], wanted, StringComparison.Ordinal)) return i;
            if (folded < 0 && string.Equals(names[i], wanted, StringComparison.OrdinalIgnoreCase)) folded = i;
        }
        return folded;
    }

    // A phone going to the background loses focus, then pauses; coming back it unpauses, then gets focus.
    static void BackgroundApplication(EngineRuntime runtime, bool paused)
    {
        if (paused) { runtime.SetFocus(false); runtime.SetPaused(true); }
        else { runtime.SetPaused(false); runtime.SetFocus(true); }
    }

    // The runtime has shut down (quit callbacks ran, scenes are torn down): make sure preferences reach the disk.
    // A failure is told to the player on the console (the log alone is easily missed) and fails the run.
    static int AfterShutdown(int code, TextWriter stderr)
    {
        var store = PlayerPrefs.Current;
        if (store.Save()) return code;
        stderr.WriteLine($"Error: your settings could not be saved to {store.FilePath}; the details are in the log.");
        return code != 0 ? code : 1;
    }

    static int RunHeadless(RunContext run)
    {
        var (options, dataPath, stdout, stderr) = (run.Options, run.DataPath, run.Stdout, run.Stderr);
        using var host = new HeadlessHost(1f / 60f, dataPath);
        using var signals = new QuitSignals(host.Runtime, run.Log.Flush);
        StartGame(host.Runtime, options, dataPath);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!host.Runtime.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            host.Step();
            run.Log.Flush();
            frames++;
            // Without a frame limit the run is paced like the window would be.
            if (options.Frames is null)
            {
                double ahead = frames / (double)options.Fps - watch.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        host.Runtime.Shutdown();
        int code = AfterShutdown(host.Runtime.ExitCode, stderr);
        if (signals.Received is { } signal) Debug.Log($"Quit on {signal}");
        if (options.Stats)
        {
            var line = $"Ran {frames} headless frames in {watch.Elapsed.TotalSeconds:F2} s ({frames / Math.Max(1e-9, watch.Elapsed.TotalSeconds):F1} frames per second)";
            stdout.WriteLine(line);
            run.Log.WriteToFile(LogType.Log, line);
        }
        return code;
    }

    static int RunWindowed(RunContext run)
    {
        var (options, dataPath, stdout, stderr) = (run.Options, run.DataPath, run.Stdout, run.Stderr);
        bool multisample = WindowStart.Multisample(options);
        // The collector's hold, the compile record, the workers and the console are made ready on a worker while this
        // thread opens the window: the window library spends most of that time waiting on the display and the driver.
        var beside = BesideTheWindow.Begin(run.ProcessEnds ? UserCacheFolder.Path() : null, options.Scene ?? DefaultScene, warmConsole: run.ProcessEnds);
        RaylibHost opened;
        try { opened = new RaylibHost(new WindowOptions { Title = "Trazul", TargetFrameRate = options.Fps, Multisample = multisample }, run.Display); }
        catch (InvalidOperationException e)
        {
            beside.Join().Heap.Dispose();
            Debug.LogError(e.Message);
            return 1;
        }
        using var host = opened;
        var (heap, record, times, sounds, sprites) = beside.Join();
        using var heapUntilReleased = heap;
        using var signals = new QuitSignals(host.Runtime, run.Log.Flush);
        times.WindowOpened();
        // A compile-ahead thread still busy (a loaded machine, a build without native images) does not hold the record
        // back from the island's build, which is what it is for.
        record?.Begin();
        host.FirstFrameDrawn = () =>
        {
            times.FirstFrameDrawn();
            heap.Release();
        };
        var sinceSceneLoad = Stopwatch.StartNew();
        SceneManager.sceneLoaded += (_, _) => sinceSceneLoad.Restart();
        host.FrameEnded = () =>
        {
            run.Log.Flush();
            // The frame limit's last frame is the run's end, however long the start took: it ends the record as cut short.
            if (record is not null && sinceSceneLoad.Elapsed >= StartUpCompileRecord.Settled && host.FramesRun != options.Frames) record.EndInBackground();
        };
        // Ended before it settled (a frame limit, an early quit): a record this build played back is kept as it was,
        // any other is written beside the quit, not after it.
        if (record is not null) host.BeforeShutdown = () => record.EndInBackground(settled: false);
        WindowStart.RegisterSounds(sounds);
        WindowStart.RegisterSprites(sprites);
        host.ScreenshotPath = options.ScreenshotPath;
        host.ProcessEndsAfterRun = run.ProcessEnds;
        int afterShutdown = 0;
        host.AfterShutdown = () => afterShutdown = AfterShutdown(0, stderr);
        StartGame(host.Runtime, options, dataPath);
        int code = host.Run(options.Frames ?? -1);
        if (code == 0) code = afterShutdown;
        // The record's write ran beside the shutdown; the exit waits for what is left of it.
        if (record is not null && !record.WaitForEnd(TimeSpan.FromSeconds(10))) Debug.LogWarning("The start's compile record was still being written at the exit");
        if (signals.Received is { } signal) Debug.Log($"Quit on {signal}");
        if (options.ScreenshotPath is not null && !host.Backend.Captured && code == 0)
        {
            // The run asked for a picture and got none: that is a failure, not a success. A failed write was reported where it happened.
            if (host.Backend.CaptureError is null) Debug.LogError($"No screenshot was written to {options.ScreenshotPath}");
            code = 1;
        }
        if (options.Stats)
        {
            // Once on the console (stdout, where scripts read it) and once in the file; not again through the console log sink.
            var line = $"Average frame rate: {host.AverageFps:F1} fps over {host.FramesRun} frames at quality {host.QualityLevel} ({host.AverageInstances:F0} opaque instances drawn per frame on average, {host.Backend.DrawCalls} draw calls in the last frame, {host.AllocatedBytesPerFrame:F0} bytes allocated per frame)";
            run.Log.WriteToFile(LogType.Log, line);
            stdout.WriteLine(line);
        }
        return code;
    }
}
