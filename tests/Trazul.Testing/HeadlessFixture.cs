using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Timing;

namespace Trazul.Testing;

/// <summary>
/// One test's engine: a fresh headless runtime (made current), its log captured, and a scratch data folder that is
/// deleted afterwards. Steps frames of a fixed length on a manual clock, so a test is the same on every run.
/// </summary>
/// <example>
/// <code>
/// using var f = new HeadlessFixture();
/// var go = new GameObject("Thing");
/// f.Step(3);
/// Assert.False(f.Logged(LogType.Error, ""));
/// </code>
/// </example>
public class HeadlessFixture : IDisposable
{
    readonly TestDataFolder? _ownData;
    bool _disposed;

    /// <summary>
    /// Starts a runtime whose frames last <paramref name="frameTime"/> seconds. Without <paramref name="dataPath"/>
    /// it gets a scratch data folder of its own; with one (to share a folder between two runs) that folder is kept.
    /// A first start of the island plays its camera flyover (about 10 s with the player held) only with
    /// <paramref name="flyover"/>; otherwise the player can move as soon as the island has started.
    /// </summary>
    public HeadlessFixture(float frameTime = 1f / 60f, string? dataPath = null, bool flyover = false)
    {
        Log = new LogCapture();
        if (dataPath is null)
        {
            _ownData = new TestDataFolder();
            dataPath = _ownData.Path;
        }
        Host = new HeadlessHost(frameTime, dataPath);
        KelvoEngine.IntroFlyover.Plays = flyover;
    }

    /// <summary>The engine's headless host under the fixture.</summary>
    public HeadlessHost Host { get; }

    /// <summary>Everything logged since the fixture started.</summary>
    public LogCapture Log { get; }

    /// <summary>The runtime the fixture drives (the current one while the fixture lives).</summary>
    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>The manual clock; each frame advances it by <see cref="FrameTime"/>.</summary>
    public ManualClock Clock => Host.Clock;

    /// <summary>The real length of one frame, in seconds.</summary>
    public float FrameTime { get => Host.FrameTime; set => Host.FrameTime = value; }

    /// <summary>Keys, pointer and touches the test sets; applied at each frame's input phase.</summary>
    public ScriptedInput Keys => Host.Keys;

    /// <summary>The part of the screen clear of notches and rounded corners; null (the default) is the whole screen.</summary>
    public Rect? SafeArea { get => Host.SafeArea; set => Host.SafeArea = value; }

    /// <summary>The runtime's data folder (preferences, saves, the log of a program run).</summary>
    public string DataPath => Runtime.DataPath;

    /// <summary>The captured messages, oldest first.</summary>
    public IReadOnlyList<LogLine> Logs => Log.Messages;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000) => Host.StepUntil(condition, maxFrames);

    /// <summary>
    /// Runs frames with a millisecond of real time between them until the condition holds, for work that runs on
    /// worker threads (web transfers, file loads) and is handed back at a frame; false if it did not in time.
    /// </summary>
    public bool Pump(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>True when a message of the type containing the fragment was logged.</summary>
    public bool Logged(LogType type, string fragment) => Log.Has(type, fragment);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
        Log.Dispose();
        _ownData?.Dispose();
    }
}
