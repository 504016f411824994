namespace Trazul.Engine.Rendering;

/// <summary>The window (or headless surface) the game draws to; <see cref="Screen"/> reads it. The window back end and the headless host provide one.</summary>
public interface IDisplay
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }
    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }
    /// <summary>Dots per inch of the monitor (96 when unknown).</summary>
    float Dpi { get; }
    /// <summary>Whether the window covers the whole monitor.</summary>
    bool FullScreen { get; set; }
    /// <summary>Asks for a new size; a window back end applies it at once or at its next frame.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}
