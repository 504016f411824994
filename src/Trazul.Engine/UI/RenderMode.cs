namespace Trazul.Engine.UI;

/// <summary>How a canvas is placed: over the screen in pixels, in front of a camera, or in the world.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, one unit = one pixel (after the scale factor).</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed at <see cref="Canvas.planeDistance"/> in front of a camera; without a camera it behaves as an overlay.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the world, drawn through the main camera.</summary>
    WorldSpace = 2,
}
