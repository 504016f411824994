namespace Trazul.Engine.UI;

/// <summary>
/// One recorded drawing command. Rectangles are screen pixels with the origin at the TOP LEFT and y down, as the
/// drawing back end expects; the interface model works y-up and converts once when it records.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawCommandKind Kind;
    /// <summary>Target rectangle (top-left origin).</summary>
    public Rect Rect;
    /// <summary>Source part of the image, 0..1 with the origin at the top left of the image.</summary>
    public Rect Uv;
    /// <summary>Colour or tint, alpha already multiplied by the groups above.</summary>
    public Color Color;
    /// <summary>The sprite, texture or font the command uses (null: plain colour, or the default font).</summary>
    public EngineObject? Asset;
    /// <summary>The text of a text command.</summary>
    public string? Text;
    /// <summary>Font size in pixels, or stroke thickness.</summary>
    public float Size;
    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float Radius;
    /// <summary>9-slice border (left, bottom, right, top) in image pixels; zero for a plain stretch.</summary>
    public Vector4 Border;
    /// <summary>For <see cref="UIDrawCommandKind.BeginWorld"/>: canvas space to world (row-vector).</summary>
    public Matrix4x4 World;
}
