namespace KelvoEngine;

/// <summary>
/// The device's vibrator as the haptics front end sees it: the calls of a phone's vibrator service. The desktop
/// back end does nothing; tests use a recording one.
/// </summary>
public interface IHapticsBackend
{
    /// <summary>The operating-system text the API level is read from (three characters after its first "-").</summary>
    string OperatingSystemDescription { get; }
    /// <summary>The engine's default handheld vibration.</summary>
    void DefaultVibrate();
    /// <summary>Plain timed vibration.</summary>
    void Vibrate(long milliseconds);
    /// <summary>A one-shot effect with an amplitude 1..255 (API level above 25).</summary>
    void VibrateOneShot(long milliseconds, int amplitude);
    /// <summary>Plain waveform: timings alternate off and on, starting with off; -1 plays it once.</summary>
    void Vibrate(long[] pattern, int repeat);
    /// <summary>A waveform effect with amplitudes (API level above 25).</summary>
    void VibrateWaveform(long[] pattern, int[]? amplitudes, int repeat);
    void Cancel();
}
