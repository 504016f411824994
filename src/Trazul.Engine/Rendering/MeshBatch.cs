namespace Trazul.Engine.Rendering;

/// <summary>Opaque renderers of one mesh, sub-mesh and material: one draw of <see cref="InstanceCount"/> instances whose world matrices lie in <see cref="DrawList.Instances"/>.</summary>
public struct MeshBatch
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public int InstanceStart;
    public int InstanceCount;
    /// <summary>True when the instances cast shadows.</summary>
    public bool CastShadows;
    /// <summary>True when shadows fall on the instances.</summary>
    public bool ReceiveShadows;
}
