namespace Trazul.Engine.Rendering;

/// <summary>One transparent mesh draw; a view's transparent draws are sorted by sorting order, then queue, then far to near.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 World;
    /// <summary>Squared distance from the camera to the bounds' centre.</summary>
    public float Distance;
    public int SortingOrder;
}
