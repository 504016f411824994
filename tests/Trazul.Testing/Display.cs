using System.Runtime.InteropServices;

namespace Trazul.Testing;

/// <summary>
/// Whether this machine can open a window: a display is named (DISPLAY or WAYLAND_DISPLAY) and, for X, the display
/// answers. Asked once per test run; <see cref="DisplayFactAttribute"/> skips window tests when it cannot.
/// </summary>
public static class Display
{
    static readonly Lazy<string?> s_missing = new(Probe);

    /// <summary>True when a window can be opened.</summary>
    public static bool IsAvailable => s_missing.Value is null;

    /// <summary>Why no window can be opened, in plain words; null when one can.</summary>
    public static string? WhyUnavailable => s_missing.Value;

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;   // a desktop always has one
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run to include window tests)" : null;
        try
        {
            nint handle = XOpenDisplay(null);
            if (handle == 0) return $"the X display \"{x}\" does not answer";
            XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X client library (libX11) cannot open displays";
        }
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
