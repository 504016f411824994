namespace Trazul.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int Fps { get; init; } = 60;
    public bool Stats { get; init; }
    /// <summary>Every log message on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>The quality level to start at, by name; null keeps the default.</summary>
    public string? Quality { get; init; }
    /// <summary>Extra cube renderers added to the sample scene, for measuring the frame rate.</summary>
    public int Stress { get; init; }
    /// <summary>A first start goes straight to play, without the camera flyover (for scripted runs).</summary>
    public bool NoFlyover { get; init; }
    /// <summary>The input script file to replay; null plays none.</summary>
    public string? InputPath { get; init; }
    /// <summary>The input script read from <see cref="InputPath"/> before the game starts.</summary>
    internal InputScript? Script { get; init; }
}
