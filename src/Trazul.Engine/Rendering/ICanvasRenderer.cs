namespace Trazul.Engine.Rendering;

/// <summary>
/// Screen-space 2D drawing for canvases and the immediate-mode interface.
/// Coordinates are pixels of the window with the origin at the TOP LEFT and y growing DOWN (unlike the engine's
/// pointer positions, which are bottom-left); a <see cref="Rect"/> passed here is (x, y) = its top-left corner.
/// Calls made during a frame are drawn over the 3D world of that frame, in call order.
/// Angles are degrees, clockwise on screen from the +x axis. Sizes of text are pixel heights of a line.
/// </summary>
public interface ICanvasRenderer
{
    /// <summary>The drawable width in pixels.</summary>
    int Width { get; }
    /// <summary>The drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>Fills a rectangle.</summary>
    void FillRect(Rect rect, Color color);
    /// <summary>Draws the outline of a rectangle, the stroke lying inside it.</summary>
    void StrokeRect(Rect rect, float thickness, Color color);
    /// <summary>Fills a rectangle with rounded corners (radius in pixels, clamped to half the shorter side).</summary>
    void FillRoundedRect(Rect rect, float radius, Color color);
    /// <summary>Draws the outline of a rounded rectangle.</summary>
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    /// <summary>Draws the part <paramref name="uv"/> (0..1, origin top left of the image) of a texture stretched over <paramref name="rect"/>, multiplied by <paramref name="tint"/>.</summary>
    void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint);
    /// <summary>Draws a texture as a 9-slice: <paramref name="border"/> is (left, bottom, right, top) in texture pixels; corners keep their size, edges and centre stretch.</summary>
    void DrawSlicedTexture(Texture2D texture, Rect rect, Vector4 border, Color tint);
    /// <summary>Draws a sprite (9-sliced when its border is not zero).</summary>
    void DrawSprite(Sprite sprite, Rect rect, Color tint);
    /// <summary>Draws one or more lines of text with its top-left corner at <paramref name="position"/>; null font means the default sans-serif face.</summary>
    void DrawText(Font? font, string text, Vector2 position, float size, Color color);
    /// <summary>The size in pixels the text would take (width of the widest line, height of all lines).</summary>
    Vector2 MeasureText(Font? font, string text, float size);
    /// <summary>Clips later drawing to the rectangle intersected with the current clip, until the matching <see cref="PopScissor"/>.</summary>
    void PushScissor(Rect rect);
    /// <summary>Restores the clip that was current before the last <see cref="PushScissor"/>; an unmatched pop is ignored.</summary>
    void PopScissor();
    /// <summary>Draws a straight line.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>Fills a circle.</summary>
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>Draws the outline of a circle.</summary>
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    /// <summary>Draws an arc from <paramref name="startAngle"/> to <paramref name="endAngle"/> (degrees) with the given stroke.</summary>
    void DrawArc(Vector2 center, float radius, float startAngle, float endAngle, float thickness, Color color);
    /// <summary>Fills a pie sector from <paramref name="startAngle"/> to <paramref name="endAngle"/> (degrees).</summary>
    void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color);
}
