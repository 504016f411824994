namespace Trazul.Engine.Rendering;

/// <summary>A thin world-space line of the draw list.</summary>
public struct LineSegment
{
    public Vector3 From;
    public Vector3 To;
    public Color32 Color;

    public LineSegment(Vector3 from, Vector3 to, Color32 color) { From = from; To = to; Color = color; }
}
