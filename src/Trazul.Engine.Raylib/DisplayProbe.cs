using System.Runtime.InteropServices;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Asks whether a window can be opened before the window library tries: on Linux that library takes the process down
/// (a segmentation fault) when DISPLAY names an X display that does not answer, as after a stale remote session.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The message a run without a usable display fails with.</summary>
    public const string NoDisplay = "No display to open a window on";

    /// <summary>Null when a window can be opened; else the reason, starting with <see cref="NoDisplay"/>.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return XDisplayAnswers() is { } why ? $"{NoDisplay} (the X display \"{display}\" {why}); run with --headless or under a display" : null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return $"{NoDisplay} (DISPLAY is not set); run with --headless or under a display";
    }

    // Opens and closes a connection to the X display named by DISPLAY; null when it answers, else why not.
    static string? XDisplayAnswers()
    {
        try
        {
            nint handle = XOpenDisplay(null);
            if (handle == 0) return "does not answer";
            XCloseDisplay(handle);
            return null;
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
