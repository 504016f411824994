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
    /// <summary>
    /// The area not covered by notches or bars (pixels, origin bottom left): the whole window on the desktop; headless,
    /// <see cref="HeadlessDisplay.SafeArea"/> when set, clipped to the screen (an area with nothing on screen reads as
    /// the whole screen, so a bad setting cannot squeeze the interface to nothing).
    /// </summary>
    public static Rect safeArea
    {
        get
        {
            var display = S.Display;
            var full = new Rect(0, 0, display.Width, display.Height);
            if (display is not HeadlessDisplay { SafeArea: { } area }) return full;
            float xMin = MathF.Max(0f, MathF.Min(area.xMin, area.xMax)), yMin = MathF.Max(0f, MathF.Min(area.yMin, area.yMax));
            float xMax = MathF.Min(full.width, MathF.Max(area.xMin, area.xMax)), yMax = MathF.Min(full.height, MathF.Max(area.yMin, area.yMax));
            if (!(xMax > xMin && yMax > yMin)) return full;
            return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
    }
    /// <summary>Whether the window covers the monitor.</summary>
    public static bool fullScreen { get => S.Display.FullScreen; set => S.Display.FullScreen = value; }
    /// <summary>Asks for a new window size.</summary>
    public static void SetResolution(int width, int height, bool fullscreen) => S.Display.SetResolution(width, height, fullscreen);
    /// <summary>Kept for familiarity (desktop screens follow the system setting).</summary>
    public static int sleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    /// <summary>Kept for familiarity.</summary>
    public static ScreenOrientation orientation { get => S.Orientation; set => S.Orientation = value; }
}
