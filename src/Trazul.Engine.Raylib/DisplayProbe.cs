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
        var why = WhyNoWindow(out nint held);
        if (held != 0) XCloseDisplay(held);
        return why;
    }

    /// <summary>
    /// As <see cref="WhyNoWindow()"/>, keeping the connection to the display that answered in
    /// <paramref name="connection"/> (null when there is none to keep) for <see cref="RaylibHost"/> to open its window
    /// behind. A virtual display resets when its last client leaves and is slow to take the next one for a while:
    /// a program that checks first and opens its window after would pay that wait on every start.
    /// </summary>
    public static string? WhyNoWindow(out DisplayConnection? connection)
    {
        var why = WhyNoWindow(out nint held);
        connection = held != 0 ? new DisplayConnection(held) : null;
        return why;
    }

    // The check, with the connection to an X display that answered left open in held (0 when none).
    static string? WhyNoWindow(out nint held)
    {
        held = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return XDisplayAnswers(out held) is { } why ? $"{NoDisplay} (the X display \"{display}\" {why}); run with --headless or under a display" : null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return $"{NoDisplay} (DISPLAY is not set); run with --headless or under a display";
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

    /// <summary>An open connection to the X display, kept until the window library has connected (or disposed unused).</summary>
    public sealed class DisplayConnection : IDisposable
    {
        nint _handle;

        internal DisplayConnection(nint handle) => _handle = handle;

        /// <summary>True until disposed.</summary>
        public bool IsOpen => _handle != 0;

        public void Dispose()
        {
            var handle = Interlocked.Exchange(ref _handle, 0);
            if (handle != 0) XCloseDisplay(handle);
        }
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
