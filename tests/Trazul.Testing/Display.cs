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
        return Explain(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), XDisplayAnswers);
    }

    /// <summary>
    /// Why no window can be opened with these display variables, or null when one can; <paramref name="xAnswers"/>
    /// opens the X display (returning null when it answers, else why not) and is asked only when DISPLAY is named.
    /// </summary>
    public static string? Explain(string? display, string? waylandDisplay, Func<string?> xAnswers)
    {
        if (!string.IsNullOrEmpty(display)) return xAnswers() is { } why ? $"the X display \"{display}\" {why}" : null;
        return string.IsNullOrEmpty(waylandDisplay)
            ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run to include window tests)"
            : null;
    }

    const int AnswerAttempts = 12;

    static string? XDisplayAnswers()
    {
        try
        {
            // Many test processes start at once and each asks the same virtual display; a busy server can refuse a
            // connection for a moment, which must not skip a process's window tests, so a refusal is asked again.
            for (int attempt = 0; ; attempt++)
            {
                nint handle = XOpenDisplay(null);
                if (handle != 0)
                {
                    XCloseDisplay(handle);
                    return null;
                }
                if (attempt == AnswerAttempts - 1) return "does not answer";
                Thread.Sleep(250);
            }
        }
        catch (DllNotFoundException)
        {
            return "cannot be opened: the X client library (libX11) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "cannot be opened: the X client library (libX11) has no XOpenDisplay";
        }
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
