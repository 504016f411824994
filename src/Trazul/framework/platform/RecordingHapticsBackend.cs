/*
 * Keeps vibrator calls as text in call order, so a test can install it through
 * HapticManager.UseBackend and compare what arrived.
 */
namespace KelvoEngine;

/// <summary>Records every vibrator call as text ("vibrate 20", "oneShot 20 40", "waveform 0,20|0,40 -1"), for tests.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// The three characters after the first "-" are "26 ", trimmed and parsed to 26, so
    /// HapticManager takes its amplitude branch; 25 or lower selects the plain calls.
    /// </summary>
    public string OperatingSystemDescription { get; set; } = "Android OS 8.0.0 / API-26 (test)";
    /// <summary>When set, every call throws (a platform call that fails).</summary>
    public bool Fail;

    void Record(string call)
    {
        // Throws before the add, so a failed call leaves no entry.
        if (Fail) throw new InvalidOperationException("vibrator unavailable");
        Calls.Add(call);
    }

    public void DefaultVibrate() => Record("default");
    public void Vibrate(long milliseconds) => Record("vibrate " + milliseconds);
    public void VibrateOneShot(long milliseconds, int amplitude) => Record("oneShot " + milliseconds + " " + amplitude);
    public void Vibrate(long[] pattern, int repeat) => Record("vibrate " + string.Join(",", pattern) + " " + repeat);
    public void VibrateWaveform(long[] pattern, int[]? amplitudes, int repeat) =>
        Record("waveform " + string.Join(",", pattern) + (amplitudes is null ? "" : "|" + string.Join(",", amplitudes)) + " " + repeat);
    public void Cancel() => Record("cancel");
}
