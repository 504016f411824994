namespace Trazul.Engine.Rendering;

/// <summary>The size of the window (or of the headless surface, 1280×720 by default) in pixels, and display settings.</summary>
public static class Screen
{
    static RenderSystem S => EngineRuntime.Current.GetSystem<RenderSystem>();

    /// <summary>Drawable width in pixels.</summary>
    public static int width => S.Display.Width;
    /// <summary>Drawable height in pixels.</summary>
    public static int height => S.Display.Height;
    /// <summary>Dots per inch.</summary>
    public static float dpi => S.Display.Dpi;
    /// <summary>The area not covered by notches or bars: the whole window on the desktop (pixels, origin bottom left).</summary>
    public static Rect safeArea => new(0, 0, width, height);
    /// <summary>Whether the window covers the monitor.</summary>
    public static bool fullScreen { get => S.Display.FullScreen; set => S.Display.FullScreen = value; }
    /// <summary>Asks for a new window size.</summary>
    public static void SetResolution(int width, int height, bool fullscreen) => S.Display.SetResolution(width, height, fullscreen);
    /// <summary>Kept for familiarity (desktop screens follow the system setting).</summary>
    public static int sleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    /// <summary>Kept for familiarity.</summary>
    public static ScreenOrientation orientation { get => S.Orientation; set => S.Orientation = value; }
}
