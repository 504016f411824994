using Trazul.Engine.Rendering;

namespace Trazul.Engine.Rigs;

/// <summary>The joints and shapes procedural rigs are built of; a part already named so is adopted, not made again.</summary>
internal static class RigShapes
{
    /// <summary>The child of parent named name, or a new empty one at the local position.</summary>
    public static Transform Joint(string name, Transform parent, Vector3 position)
    {
        var t = parent.Find(name);
        if (t is not null) return t;
        t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = position;
        return t;
    }

    /// <summary>
    /// The renderer of parent's child named name, or a new primitive shape placed and scaled in parent's space; added to
    /// <paramref name="shapes"/> when given (the rig's shapes, whose drawing says whether it is seen).
    /// </summary>
    public static MeshRenderer Shape(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, List<MeshRenderer>? shapes = null)
    {
        var r = FindOrMake(parent, name, type, position, scale, material);
        shapes?.Add(r);
        return r;
    }

    static MeshRenderer FindOrMake(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var t = parent.Find(name);
        if (t is not null && t.GetComponent<MeshRenderer>() is { } existing) return existing;
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }
}
