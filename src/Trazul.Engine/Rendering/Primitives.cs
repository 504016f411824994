namespace Trazul.Engine.Rendering;

/// <summary>Builds objects of the built-in shapes.</summary>
public static class Primitives
{
    /// <summary>The default material of primitives in the current runtime (lit, light grey), shared by all of them.</summary>
    public static Material DefaultMaterial => EngineRuntime.Current.GetSystem<RenderSystem>().DefaultMaterial;

    /// <summary>
    /// A new object in the active scene with a mesh filter holding the shared mesh of <paramref name="type"/> and a mesh
    /// renderer with the default material, and a collider of the shape's size (a box for cubes, rounded boxes, cones,
    /// planes and quads; a sphere; a capsule for capsules and cylinders); named after the shape.
    /// </summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        AddCollider(go, type);
        return go;
    }

    /// <summary>Thickness of the colliders of planes and quads.</summary>
    public const float FlatThickness = 0.02f;

    static void AddCollider(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<Physics.SphereCollider>();
                break;
            case PrimitiveType.Capsule or PrimitiveType.Cylinder:
                go.AddComponent<Physics.CapsuleCollider>();
                break;
            // Flat shapes get a thin slab behind their visible face (physics needs some thickness).
            case PrimitiveType.Plane:
                var plane = go.AddComponent<Physics.BoxCollider>();
                plane.size = new Vector3(10f, FlatThickness, 10f);
                plane.center = new Vector3(0f, -FlatThickness * 0.5f, 0f);
                break;
            case PrimitiveType.Quad:
                var quad = go.AddComponent<Physics.BoxCollider>();
                quad.size = new Vector3(1f, 1f, FlatThickness);
                quad.center = new Vector3(0f, 0f, FlatThickness * 0.5f);
                break;
            default:
                go.AddComponent<Physics.BoxCollider>();
                break;
        }
    }
}
