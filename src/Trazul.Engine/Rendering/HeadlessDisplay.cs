namespace Trazul.Engine.Rendering;

/// <summary>A display with no window: 1280×720 unless resized, 96 dpi.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public float Dpi => 96f;
    public bool FullScreen { get; set; }

    /// <summary>
    /// The safe area <see cref="Screen.safeArea"/> reports, for tests of notched screens (pixels, origin bottom left);
    /// null, the default, is the whole screen. It is clipped to the screen when read.
    /// </summary>
    public Rect? SafeArea { get; set; }

    /// <summary>Sets the size at once (sizes below 1 become 1).</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
    }
}
