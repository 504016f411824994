/*
 * Serves as the back end HapticManager starts each run with, until UseBackend installs another.
 */
namespace KelvoEngine;

/// <summary>A desktop has no vibrator: every call does nothing.</summary>
public sealed class DesktopHapticsBackend : IHapticsBackend
{
    /// <summary>
    /// The prefix holds no "-", so whether HapticManager finds an API level depends on the system's
    /// own text.
    /// </summary>
    static readonly string Description = "Desktop " + System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public string OperatingSystemDescription => Description;
    public void DefaultVibrate() { }
    public void Vibrate(long milliseconds) { }
    public void VibrateOneShot(long milliseconds, int amplitude) { }
    public void Vibrate(long[] pattern, int repeat) { }
    public void VibrateWaveform(long[] pattern, int[]? amplitudes, int repeat) { }
    public void Cancel() { }
}
