namespace Trazul.Engine.Rendering;

/// <summary>One outlined sub-mesh of a view (see <see cref="Outline"/>).</summary>
public struct OutlineDraw
{
    public Mesh Mesh;
    public int SubMesh;
    /// <summary>The renderer's world matrix (row-vector).</summary>
    public Matrix4x4 World;
    public Color Color;
    /// <summary>Width in screen pixels.</summary>
    public float Width;
}
