namespace Trazul.Engine.Rendering;

/// <summary>A world-space vertex of the draw list's blended, unlit triangles (ribbons, particles, debug solids); three make a triangle, clockwise seen from the front.</summary>
public struct ColoredVertex
{
    public Vector3 Position;
    public Color32 Color;

    public ColoredVertex(Vector3 position, Color32 color) { Position = position; Color = color; }
}
