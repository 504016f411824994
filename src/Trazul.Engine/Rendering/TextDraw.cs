namespace Trazul.Engine.Rendering;

/// <summary>World text placed on the screen: <see cref="Position"/> is the centre of the text in pixels from the TOP LEFT (y down), <see cref="Size"/> the line height in pixels.</summary>
public struct TextDraw
{
    public string Text;
    public Font? Font;
    public Vector2 Position;
    public float Size;
    public Color Color;
    /// <summary>Distance in front of the camera (texts are ordered far to near).</summary>
    public float Depth;
}
