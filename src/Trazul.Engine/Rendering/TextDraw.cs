namespace Trazul.Engine.Rendering;

/// <summary>
/// World text of one view. Screen-aligned text: <see cref="Position"/> is the centre of the text in pixels from the
/// TOP LEFT (y down), <see cref="Size"/> the line height in pixels. In-world text (<see cref="InWorld"/>) lies in a plane
/// given by its world centre, right and up directions and line height; its screen fields still give the approximate
/// place and size (for ordering and for back ends that can only draw screen text).
/// </summary>
public struct TextDraw
{
    public string Text;
    public Font? Font;
    public Vector2 Position;
    public float Size;
    public Color Color;
    /// <summary>Distance in front of the camera (texts are ordered far to near).</summary>
    public float Depth;
    /// <summary>True for text lying in its object's plane (not facing the screen): drawn in the 3D view from the fields below.</summary>
    public bool InWorld;
    /// <summary>World-space centre of an in-world text.</summary>
    public Vector3 WorldCenter;
    /// <summary>Unit directions of an in-world text's baseline (left to right) and of its up.</summary>
    public Vector3 WorldRight, WorldUp;
    /// <summary>Line height of an in-world text in world units.</summary>
    public float WorldLineHeight;
}
