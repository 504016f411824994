using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// Short vibrations by feedback kind, through the device's vibrator (amplitude control above API level 25, plain
/// timed vibration below). The player's switch is stored under "vibrate" (1 on, anything else off, absent on).
/// On the desktop the back end does nothing; the setting and the kinds behave as on a phone.
/// </summary>
public static class HapticManager
{
    const string LOG_TAG = "[HapticManager] ";
    public const bool IS_DEFAULT_ON = true;
    public const string PREFS_KEY = "vibrate";

    static readonly long _lightDuration = 20, _mediumDuration = 40, _heavyDuration = 80;
    static readonly int _lightAmplitude = 40, _mediumAmplitude = 120, _heavyAmplitude = 255;
    static readonly long[] _successPattern = { 0, _lightDuration, _lightDuration, _heavyDuration };
    static readonly int[] _successPatternAmplitude = { 0, _lightAmplitude, 0, _heavyAmplitude };
    static readonly long[] _warningPattern = { 0, _heavyDuration, _lightDuration, _mediumDuration };
    static readonly int[] _warningPatternAmplitude = { 0, _heavyAmplitude, 0, _mediumAmplitude };
    static readonly long[] _failurePattern = { 0, _mediumDuration, _lightDuration, _mediumDuration, _lightDuration, _heavyDuration, _lightDuration, _lightDuration };
    static readonly int[] _failurePatternAmplitude = { 0, _mediumAmplitude, 0, _mediumAmplitude, 0, _heavyAmplitude, 0, _lightAmplitude };

    // State of one run; see RunScope.
    sealed class RunState
    {
        public int _sdkVersion = -1;
        // The operating-system text that held no API level, so it is not parsed (and failed) again on every haptic.
        public string? _unreadableOs;
        public IHapticsBackend _backend = new DesktopHapticsBackend();
    }

    static RunState S => RunScope.Get<RunState>();

    static IHapticsBackend Backend
    {
        get => S._backend;
    }

    /// <summary>Replaces the vibrator back end for the current runtime (the desktop one by default).</summary>
    public static void UseBackend(IHapticsBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        S._backend = backend;
        S._sdkVersion = -1;
        S._unreadableOs = null;
    }

    public static bool IsAndroid => false;
    public static bool IsiOS => false;
    public static bool IsHapticsSupported => false;
    public static string? iOSSDKVersion => null;

    /// <summary>One vibration of that kind unless vibration is off; every failure of the device is swallowed.</summary>
    public static void DoHaptic(eHapticType type)
    {
        if (!IsActive()) return;
        // A back end whose text names no API level (the desktop) has no vibrator to drive.
        if (!TryApiLevel(out _)) return;
        try
        {
            switch (type)
            {
                case eHapticType.SELECTION:
                case eHapticType.LIGHT_IMPACT: AndroidVibrate(_lightDuration, _lightAmplitude); break;
                case eHapticType.MEDIUM_IMPACT: AndroidVibrate(_mediumDuration, _mediumAmplitude); break;
                case eHapticType.HEAVY_IMPACT: AndroidVibrate(_heavyDuration, _heavyAmplitude); break;
                case eHapticType.SUCCESS: AndroidVibrate(_successPattern, _successPatternAmplitude, -1); break;
                case eHapticType.WARNING: AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1); break;
                case eHapticType.FAILURE: AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1); break;
            }
        }
        catch (Exception)
        {
            // Haptics are a nicety: a missing or failing vibrator must never reach the game.
        }
    }

    /// <summary>The engine's default vibration, or a log line when vibration is off.</summary>
    public static void DoVibrate()
    {
        if (!IsActive())
        {
            FrameworkLog.Info(LOG_TAG + "Vibrate DISABLED");
            return;
        }
        FrameworkLog.Info(LOG_TAG + "Standard Vibrate");
        Backend.DefaultVibrate();
    }

    public static bool IsActive() => PlayerPrefs.GetInt(PREFS_KEY, 1) == 1;

    /// <summary>Stores the switch (not flushed here).</summary>
    public static void SetIsActive(bool isActive) => PlayerPrefs.SetInt(PREFS_KEY, isActive ? 1 : 0);

    public static void ToggleVibrate() => SetIsActive(!IsActive());

    public static void AndroidVibrate(long milliseconds) => Backend.Vibrate(milliseconds);

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() <= 25) Backend.Vibrate(milliseconds);
        else
        {
            VibrationEffectClassInitialization();
            Backend.VibrateOneShot(milliseconds, amplitude);
        }
    }

    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        if (AndroidSDKVersion() > 25) Backend.VibrateWaveform(pattern, null, repeat);
        else Backend.Vibrate(pattern, repeat);
    }

    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (AndroidSDKVersion() > 25) Backend.VibrateWaveform(pattern, amplitudes, repeat);
        else Backend.Vibrate(pattern, repeat);
    }

    public static void AndroidCancelVibrations() => Backend.Cancel();

    /// <summary>The API level: the three characters after the first "-" of the OS text, cached once read; throws when it does not parse.</summary>
    public static int AndroidSDKVersion()
    {
        if (TryApiLevel(out int level)) return level;
        throw new FormatException("No API level in the operating-system text");
    }

    static bool TryApiLevel(out int level)
    {
        var s = S;
        level = s._sdkVersion;
        if (level != -1) return true;
        var os = s._backend.OperatingSystemDescription ?? "";
        if (os == s._unreadableOs) return false;
        int dash = os.IndexOf('-');
        if (dash >= 0 && int.TryParse(os.AsSpan(dash + 1, Math.Min(3, os.Length - dash - 1)).TrimEnd(), NumberStyles.Integer, CultureInfo.InvariantCulture, out level))
        {
            s._sdkVersion = level;
            return true;
        }
        // Remembered until the text changes: a haptic is a frequent event, a failed parse an exception.
        s._unreadableOs = os;
        level = -1;
        return false;
    }

    /// <summary>The effect class is the back end's business here; nothing to prepare.</summary>
    public static void VibrationEffectClassInitialization() { }

    public static void InstantiateFeedbackGenerators() { }
    public static void ReleaseFeedbackGenerators() { }
    public static void SelectionHaptic() { }
    public static void SuccessHaptic() { }
    public static void WarningHaptic() { }
    public static void FailureHaptic() { }
    public static void LightImpactHaptic() { }
    public static void MediumImpactHaptic() { }
    public static void HeavyImpactHaptic() { }
    public static void iOSTriggerHaptics(eHapticType type) { }
    public static void iOSInitializeHaptics() { }
    public static void iOSReleaseHaptics() { }
}
