namespace Trazul.Engine.Rendering;

/// <summary>Builds objects of the built-in shapes.</summary>
public static class Primitives
{
    static Material? s_default;

    /// <summary>The shared default material of primitives (lit, light grey).</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (EngineObject.IsAlive(s_default)) return s_default;
            s_default = Material.CreateLit(new Color(0.8f, 0.8f, 0.8f, 1f), "Default-Material");
            return s_default;
        }
    }

    /// <summary>
    /// A new object in the active scene with a mesh filter holding the shared mesh of <paramref name="type"/> and a mesh
    /// renderer with the default material; named after the shape.
    /// </summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        return go;
    }
}
