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
}
