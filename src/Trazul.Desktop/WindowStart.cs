using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;

namespace Trazul.Desktop;

/// <summary>What the window needs to know before it opens, from the command line and the machine.</summary>
internal static class WindowStart
{
    /// <summary>
    /// Multisampling is chosen when the window opens (the window offers 4× only): on for a starting level that asks for
    /// 4× or more. Without <c>--quality</c> the game picks the level from the device's score once it runs, and a
    /// software renderer scores as a weak device and starts at the cheapest level: a window that will draw in
    /// software opens without multisampling, which that level does not use and which would cost it most of its frame.
    /// </summary>
    public static bool Multisample(DesktopOptions options)
    {
        var levels = RenderSystem.CreateDefaultQualityLevels();
        var start = levels.Find(l => string.Equals(l.Name, options.Quality, StringComparison.OrdinalIgnoreCase)) ?? levels[RenderSystem.DefaultQualityIndex];
        if (start.AntiAliasing < 4) return false;
        return options.Quality is not null || !WindowOptions.SoftwareRenderingLikely();
    }
}
