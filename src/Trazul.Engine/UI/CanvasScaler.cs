namespace Trazul.Engine.UI;

/// <summary>Sets the scale factor of a screen canvas on its object, keeping a constant pixel size or scaling with the screen.</summary>
public class CanvasScaler : Behaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    /// <summary>How the screen is matched against the reference resolution.</summary>
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    /// <summary>How the scale factor is chosen.</summary>
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>The factor for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    /// <summary>The design resolution for <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 referenceResolution = new(800f, 600f);
    /// <summary>How width and height are matched.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, in between blends logarithmically.</summary>
    public float matchWidthOrHeight;
    /// <summary>Pixels per unit of sprites on the canvas.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>The scale factor for a screen of that size; a zero reference or screen falls back to 1.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float sx = screen.X / referenceResolution.X, sy = screen.Y / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                float log = (1f - t) * MathF.Log2(sx) + t * MathF.Log2(sy);
                return MathF.Pow(2f, log);
        }
    }
}
