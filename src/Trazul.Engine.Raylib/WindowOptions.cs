namespace Trazul.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>The title bar text.</summary>
    public string Title { get; init; } = "Trazul";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Frames per second to aim for; 0 or less runs unthrottled.</summary>
    public int TargetFrameRate { get; init; } = 60;
    /// <summary>Ask for 4× multisampling when the window opens (it cannot change later).</summary>
    public bool Multisample { get; init; } = true;
    /// <summary>Wait for the display's vertical sync.</summary>
    public bool VSync { get; init; }

    /// <summary>
    /// True when OpenGL will draw on the processor, known before the window opens (multisampling must be chosen then):
    /// Mesa is told to (LIBGL_ALWAYS_SOFTWARE), or on Linux there is no graphics render node to draw with. The
    /// driver's own name, read once the window is open, is the final word (see SystemInfo.graphicsDeviceName).
    /// </summary>
    public static bool SoftwareRenderingLikely()
    {
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
