using Trazul.Engine.Rendering;
using Trazul.Engine.Timing;

namespace Trazul.Engine.Hosting;

/// <summary>
/// Runs frames with no window: an injected manual clock and a fixed frame time, so tests and the
/// <c>--headless</c> run step deterministically. Creating a host makes a fresh runtime current.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly SynchronizationContext? _previousContext;

    /// <summary>Creates a host whose frames last <paramref name="frameTime"/> seconds (1/60 by default).</summary>
    public HeadlessHost(float frameTime = 1f / 60f, string? dataPath = null)
    {
        FrameTime = frameTime;
        Clock = new ManualClock();
        Runtime = new EngineRuntime(Clock);
        Runtime.InputSources.Add(Keys);
        Runtime.DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "trazul-tests", Guid.NewGuid().ToString("N"));
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.SynchronizationContext);
    }

    /// <summary>The runtime this host drives.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The clock; each frame advances it by <see cref="FrameTime"/>.</summary>
    public ManualClock Clock { get; }

    /// <summary>The real length of one frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>Keys and pointer that tests set; applied at each frame's input phase.</summary>
    public ScriptedInput Keys { get; } = new();

    /// <summary>
    /// The safe area <see cref="Screen.safeArea"/> reports (pixels, origin bottom left), for tests of notched screens;
    /// null, the default, is the whole screen. Only a headless display has one to set.
    /// </summary>
    public Rect? SafeArea
    {
        get => (Runtime.GetSystem<RenderSystem>().Display as HeadlessDisplay)?.SafeArea;
        set
        {
            if (Runtime.GetSystem<RenderSystem>().Display is HeadlessDisplay display) display.SafeArea = value;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Runtime.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
