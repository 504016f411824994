/*
 * Advances the frame times from the real seconds passed to BeginFrame, capped first, so
 * UnscaledTime lags behind RealtimeNow after a long frame.
 */
namespace Trazul.Engine.Timing;

/// <summary>The time values of one runtime; <see cref="Time"/> reads them.</summary>
internal sealed class TimeState
{
    public float DeltaTime, UnscaledDeltaTime, SmoothDeltaTime;
    public double Time, UnscaledTime, FixedTime, FixedUnscaledTime, LevelLoadTime;
    public float FixedDeltaTime = 0.02f, MaximumDeltaTime = 1f / 3f, TimeScale = 1f;
    public int FrameCount;
    public bool InFixedStep;
    public double FixedAccumulator;
    public IClock Clock = new StopwatchClock();
    public double StartTime;

    public double RealtimeNow() => Clock.Now - StartTime;

    /// <summary>Begins a frame of <paramref name="realDelta"/> real seconds.</summary>
    public void BeginFrame(float realDelta)
    {
        // A NaN let through would stay in every running sum.
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        // With the defaults, a 0.5 s frame counts as 1/3 s.
        float capped = Math.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = capped;
        DeltaTime = capped * TimeScale;
        UnscaledTime += capped;
        Time += DeltaTime;
        // The first frame seeds the average; later ones move it a fifth of the way to DeltaTime.
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        FixedAccumulator += DeltaTime;
    }
}
