namespace Trazul.Engine.Rendering;

/// <summary>One recorded canvas call (see <see cref="ICanvasRenderer"/> for the meaning of each field per kind).</summary>
public struct CanvasCommand
{
    public CanvasCommandKind Kind;
    /// <summary>The rectangle (top-left origin) or, for lines and circles, (x, y) = first point / centre and (width, height) = second point.</summary>
    public Rect Rect;
    /// <summary>UV rectangle, or a 9-slice border (left, bottom, right, top).</summary>
    public Vector4 Extra;
    public Color Color;
    /// <summary>Radius, thickness, size or start angle, by kind.</summary>
    public float A, B, C;
    public Texture2D? Texture;
    public Sprite? Sprite;
    public Font? Font;
    public string? Text;
}
