namespace Trazul.Engine.Rendering;

/// <summary>Immediate drawing: meshes queued from any phase are drawn in this frame's render phase (or the next frame's when queued after it), then forgotten.</summary>
public static class Graphics
{
    /// <summary>Queues a mesh with a world matrix (row-vector) and material for one frame.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer = 0, int submeshIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        EngineRuntime.Current.GetSystem<RenderSystem>().QueueMesh(mesh, submeshIndex, matrix, material, layer, 0f);
    }

    /// <summary>Queues a mesh placed by position, rotation and unit scale.</summary>
    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer = 0)
        => DrawMesh(mesh, Matrices.TRS(position, rotation, Vector3.One), material, layer);

    /// <summary>Queues many copies of a mesh (drawn as one instanced batch when the material is opaque).</summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, ReadOnlySpan<Matrix4x4> matrices, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var s = EngineRuntime.Current.GetSystem<RenderSystem>();
        foreach (var m in matrices) s.QueueMesh(mesh, submeshIndex, m, material, layer, 0f);
    }
}
