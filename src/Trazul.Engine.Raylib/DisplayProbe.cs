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
        var why = WhyNoWindow(out var held);
        if (held != 0) XCloseDisplay(held);
        return why;
    }

    /// <summary>
    /// As <see cref="WhyNoWindow()"/>, keeping the connection to an X display that answered open in
    /// <paramref name="held"/> (0 when none): closed only after the window library has connected, it keeps the X
    /// server from seeing its last client leave (and resetting) just as the window opens.
    /// </summary>
    internal static string? WhyNoWindow(out nint held)
    {
        held = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return XDisplayAnswers(out held) is { } why ? $"{NoDisplay} (the X display \"{display}\" {why}); run with --headless or under a display" : null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return $"{NoDisplay} (DISPLAY is not set); run with --headless or under a display";
    }

    /// <summary>Closes a connection kept by <see cref="WhyNoWindow(out nint)"/>.</summary>
    internal static void Release(nint held)
    {
        if (held != 0) XCloseDisplay(held);
    }

    // Connects to the X display named by DISPLAY: null when it answers (the connection in held), else why not. A
    // server that is resetting because its last client just left refuses for a moment, so a refusal is tried again.
    static string? XDisplayAnswers(out nint held)
    {
        held = 0;
        try
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                held = XOpenDisplay(null);
                if (held != 0) return null;
            }
            return "does not answer";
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
