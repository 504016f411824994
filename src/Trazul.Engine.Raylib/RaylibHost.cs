using Raylib_cs;
using Trazul.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Runs the engine in a Raylib window: opens a resizable window (Escape does not close it), makes a runtime whose clock,
/// input, display, fonts and drawing come from the window, and runs frames until the window is closed, the game
/// quits or a frame limit is reached. On the way out the runtime shuts down (quit callbacks before the scenes are
/// torn down), then <see cref="AfterShutdown"/> runs (the preference store is flushed there), then the window closes.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly SynchronizationContext? _previousContext;
    readonly RaylibFontService _fonts;
    readonly RenderSystem _render;
    int _targetFps;
    bool _disposed;

    /// <summary>Opens the window and creates the runtime (which becomes current).</summary>
    public RaylibHost(WindowOptions? options = null) : this(options, null) { }

    /// <summary>
    /// Opens the window behind a display connection the caller's own check kept open (see
    /// <see cref="DisplayProbe.WhyNoWindow(out DisplayProbe.DisplayConnection?)"/>), which is closed once the window
    /// has connected; without one (or a closed one) the display is checked here.
    /// </summary>
    public RaylibHost(WindowOptions? options, DisplayProbe.DisplayConnection? display)
    {
        options ??= new WindowOptions();
        // Without a display the native window library fails in a way that takes the process down; say so instead.
        if (display is not { IsOpen: true } && DisplayProbe.WhyNoWindow(out display) is { } noWindow) throw new InvalidOperationException(noWindow);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RaylibLog.Install();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        // The sound device is probed on a worker while the window opens: one waits on the sound system, the other on
        // the display and the driver, and neither needs the other. The runtime gets the device before any scene.
        var audio = Task.Run(Audio.RaylibAudioBackend.Open);
        // So are the fonts' files read and their glyphs drawn; only their textures need the window.
        var faces = RaylibFontService.DefaultFaces.RasteriseInBackground();
        try { RL.InitWindow(options.Width, options.Height, options.Title); }
        finally { display?.Dispose(); }
        if (!RL.IsWindowReady())
        {
            audio.GetAwaiter().GetResult().Dispose();
            faces.GetAwaiter().GetResult().Release();
            throw new InvalidOperationException("The window could not be opened (is a display available?)");
        }
        RL.SetExitKey(KeyboardKey.Null);
        FitToMonitor();
        GraphicsDeviceProbe.Report();
        _targetFps = options.TargetFrameRate;
        RL.SetTargetFPS(Math.Max(0, _targetFps));

        Runtime = new EngineRuntime(new RaylibClock());
        _fonts = new RaylibFontService(faces.GetAwaiter().GetResult());
        Backend = new RaylibRenderBackend(_fonts);
        _render = Runtime.GetSystem<RenderSystem>();
        _render.Display = new RaylibDisplay();
        _render.Fonts = _fonts;
        _render.Backend = Backend;
        Runtime.InputSources.Add(new RaylibInput());
        Runtime.GetSystem<Trazul.Engine.Audio.AudioSystem>().Backend = audio.GetAwaiter().GetResult();
        Runtime.SetFocus(RL.IsWindowFocused());
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.SynchronizationContext);
    }

    // A window larger than its monitor would be cut by the screen's edges: it is shrunk to fit (each side on its own,
    // so a portrait or small screen gets a window of its own shape).
    static void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        RL.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
        RL.SetWindowPosition(0, 0);
    }

    /// <summary>The runtime this window drives.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The drawing back end.</summary>
    public RaylibRenderBackend Backend { get; }

    /// <summary>Runs after the runtime has shut down, before the window closes (flush the preference store here).</summary>
    public Action? AfterShutdown { get; set; }

    /// <summary>Runs once, right after the first frame was drawn.</summary>
    public Action? FirstFrameDrawn { get; set; }

    /// <summary>Runs after every frame (the log's once-a-frame flush).</summary>
    public Action? FrameEnded { get; set; }

    /// <summary>Runs once the last frame is done, before the runtime shuts down.</summary>
    public Action? BeforeShutdown { get; set; }

    /// <summary>
    /// True when the process ends right after this host (the desktop program's own window): the run's end then leaves
    /// to the process's exit what it frees anyway. The scenes are not torn down (the quit hooks, the systems' shutdown
    /// and <see cref="AfterShutdown"/> run as always), and disposing leaves the GPU's objects and the window to the
    /// exit. False (the default) releases everything, so another window can open in the same process.
    /// </summary>
    public bool ProcessEndsAfterRun { get; set; }

    /// <summary>When set, the last frame is written to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames run by <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Average frames per second over the run, leaving out the first ten frames (start-up).</summary>
    public double AverageFps { get; private set; }

    /// <summary>Average opaque instances drawn per frame over the run (the views' batches, not the shadow pass), leaving out the first ten frames.</summary>
    public double AverageInstances { get; private set; }

    /// <summary>Managed bytes allocated per frame on the main thread over the run, leaving out the first ten frames.</summary>
    public double AllocatedBytesPerFrame { get; private set; }

    /// <summary>The quality level the run ended at (a first start picks it from the device's score), or null before a run.</summary>
    public string? QualityLevel { get; private set; }

    /// <summary>
    /// When set, each frame of <see cref="Run"/> moves the game's time on by this many seconds, however long the frame
    /// took: a run that plays the same on a loaded machine as on an idle one, only slower. Null: the frame's real time.
    /// </summary>
    public float? FrameTime { get; set; }

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="maxFrames"/> frames ran (negative: no limit); then shuts down. Returns the exit code.</summary>
    public int Run(int maxFrames = -1)
    {
        double last = RL.GetTime();
        double statsStart = 0;
        long allocatedStart = 0;
        long instances = 0;
        const int WarmUp = 10;
        while (!RL.WindowShouldClose() && !Runtime.QuitRequested && (maxFrames < 0 || FramesRun < maxFrames))
        {
            Runtime.SetFocus(RL.IsWindowFocused());
            int wanted = Application.targetFrameRate;
            if (wanted > 0 && wanted != _targetFps) { _targetFps = wanted; RL.SetTargetFPS(Math.Max(0, wanted)); }
            if (ScreenshotPath is not null && maxFrames >= 0 && FramesRun == maxFrames - 1) Backend.CaptureTo = ScreenshotPath;

            double now = RL.GetTime();
            float dt = FrameTime ?? (float)(now - last);
            last = now;
            int drawn = Backend.Frames;
            Runtime.RunFrame(dt);
            if (Backend.Frames == drawn)
            {
                // Nothing was drawn (the render phase failed): keep the window responsive.
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                RL.EndDrawing();
            }
            FramesRun++;
            if (FramesRun == 1) FirstFrameDrawn?.Invoke();
            FrameEnded?.Invoke();
            if (FramesRun > WarmUp) instances += ViewInstances(_render.Frame);
            if (FramesRun == WarmUp)
            {
                statsStart = RL.GetTime();
                allocatedStart = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        QualityLevel = _render.QualityLevels[_render.QualityIndex].Name;
        if (FramesRun > WarmUp)
        {
            AverageFps = (FramesRun - WarmUp) / Math.Max(1e-9, RL.GetTime() - statsStart);
            AllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedStart) / (double)(FramesRun - WarmUp);
            AverageInstances = instances / (double)(FramesRun - WarmUp);
        }
        // A capture that was tried and failed has been reported; trying again would only say so twice.
        if (ScreenshotPath is not null && !Backend.Captured && Backend.CaptureError is null) Backend.CaptureNow(_render.Frame, ScreenshotPath);

        try { BeforeShutdown?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        Runtime.Shutdown(tearDownScenes: !ProcessEndsAfterRun);
        try { AfterShutdown?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        return Runtime.ExitCode;
    }

    static int ViewInstances(DrawList frame)
    {
        int n = 0;
        for (int v = 0; v < frame.Views.Count; v++)
        {
            ref var view = ref frame.Views[v];
            for (int b = view.BatchStart; b < view.BatchStart + view.BatchCount; b++) n += frame.Batches[b].InstanceCount;
        }
        return n;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        // Unloading every mesh, texture and program one by one and closing the window is work the exit does anyway.
        if (ProcessEndsAfterRun) return;
        Backend.Dispose();
        _fonts.Dispose();
        RL.CloseWindow();
    }
}
