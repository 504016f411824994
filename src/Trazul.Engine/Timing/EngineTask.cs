namespace Trazul.Engine;

/// <summary>
/// Awaitable waits for asynchronous methods on the main thread. Delays use the unscaled game clock, so a
/// headless host steps them deterministically.
/// </summary>
public static class EngineTask
{
    /// <summary>Completes once <paramref name="milliseconds"/> of unscaled game time have passed, checked once per frame; 0 or less completes on the next frame.</summary>
    public static Task Delay(int milliseconds) => EngineRuntime.Current.Timers.Delay(milliseconds / 1000.0);

    /// <summary>Completes once <paramref name="milliseconds"/> have passed, or is cancelled by the token.</summary>
    public static Task Delay(int milliseconds, CancellationToken token) => EngineRuntime.Current.Timers.Delay(milliseconds / 1000.0, token);

    /// <summary>Completes on the next frame.</summary>
    public static Task NextFrame() => EngineRuntime.Current.Timers.Delay(0);

    /// <summary>Completes after the given number of frames (at least one).</summary>
    public static async Task Frames(int count)
    {
        for (int i = 0; i < Math.Max(1, count); i++) await NextFrame();
    }
}
