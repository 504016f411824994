using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The shapes the island is made of: flat-coloured primitives with one shared material per name and colour, either as
/// pure visuals (no collider, so the physics grid only holds what the game touches) or as solid pieces on layer 0.
/// </summary>
public static class IslandShapes
{
    public const string LOG_TAG = "[IslandShapes] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        // Two parts may share a name and differ in colour (the stalls' red awnings beside the harbour's teal one), so
        // the colour is part of the key.
        public readonly Dictionary<(string Name, Color Colour), Material> _sMaterials = new(64);
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The lit material of that name and colour, made once per runtime.</summary>
    public static Material Mat(string name, Color colour)
    {
        var materials = S._sMaterials;
        if (materials.TryGetValue((name, colour), out var m) && m != null) return m;
        m = Material.CreateLit(colour, name);
        materials[(name, colour)] = m;
        return m;
    }

    /// <summary>The see-through (alpha-blended) material of that name and colour, made once per runtime.</summary>
    public static Material SeeThroughMat(string name, Color colour)
    {
        var materials = S._sMaterials;
        var key = (name + " (see-through)", colour);
        if (materials.TryGetValue(key, out var m) && m != null) return m;
        var shader = Shader.Find("Transparent");
        m = shader != null ? new Material(shader) { color = colour, name = name } : Material.CreateLit(colour, name);
        materials[key] = m;
        return m;
    }

    /// <summary>The ground material of grass (the "Ground" shader with its ripple values), made once per runtime.</summary>
    public static Material GroundMat()
    {
        var materials = S._sMaterials;
        var key = ("Ground Grass", IslandPalette.Grass);
        if (materials.TryGetValue(key, out var m) && m != null) return m;
        var shader = Shader.Find("Ground");
        m = shader != null ? new Material(shader) { color = IslandPalette.Grass, name = "Ground Grass" } : Material.CreateLit(IslandPalette.Grass, "Ground Grass");
        materials[key] = m;
        return m;
    }

    /// <summary>A primitive shape without collider under <paramref name="parent"/>, placed in the parent's local space.</summary>
    public static GameObject Visual(Transform? parent, PrimitiveType type, string name, Vector3 localPos, Vector3 scale, Material material, bool castShadows = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = type == PrimitiveType.RoundedBox ? PrimitiveMeshes.RoundedBox(0.1f) : PrimitiveMeshes.Get(type);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        if (!castShadows) r.shadowCastingMode = ShadowCastingMode.Off;
        return go;
    }

    /// <summary>A box visual sized in world units (local to the parent).</summary>
    public static GameObject Box(Transform? parent, string name, Vector3 localCentre, Vector3 size, Material material) =>
        Visual(parent, PrimitiveType.Cube, name, localCentre, size, material);

    /// <summary>An upright cylinder visual of radius r and height h standing on <paramref name="localBase"/>.</summary>
    public static GameObject Cylinder(Transform? parent, string name, Vector3 localBase, float r, float h, Material material) =>
        Visual(parent, PrimitiveType.Cylinder, name, localBase + new Vector3(0f, h * 0.5f, 0f), new Vector3(2f * r, h * 0.5f, 2f * r), material);

    /// <summary>A sphere visual of diameter d.</summary>
    public static GameObject Sphere(Transform? parent, string name, Vector3 localCentre, float d, Material material) =>
        Visual(parent, PrimitiveType.Sphere, name, localCentre, new Vector3(d), material);

    /// <summary>An upright cone visual, base diameter d, height h, standing on <paramref name="localBase"/>.</summary>
    public static GameObject Cone(Transform? parent, string name, Vector3 localBase, float d, float h, Material material) =>
        Visual(parent, PrimitiveType.Cone, name, localBase + new Vector3(0f, h * 0.5f, 0f), new Vector3(d, h, d), material);

    /// <summary>
    /// A solid box on layer 0: collider of its own size and, when <paramref name="obstacle"/>, a carving navigation
    /// obstacle so walkers path round it.
    /// </summary>
    public static GameObject SolidBox(Transform? parent, string name, Vector3 localCentre, Vector3 size, Material material, bool obstacle = true)
    {
        var go = Box(parent, name, localCentre, size, material);
        go.AddComponent<BoxCollider>();
        if (obstacle) AddObstacle(go);
        return go;
    }

    /// <summary>A solid upright cylinder (capsule collider of its size) with an optional carving obstacle.</summary>
    public static GameObject SolidCylinder(Transform? parent, string name, Vector3 localBase, float r, float h, Material material, bool obstacle = true)
    {
        var go = Cylinder(parent, name, localBase, r, h, material);
        go.AddComponent<CapsuleCollider>();
        if (obstacle) AddObstacle(go);
        return go;
    }

    /// <summary>A carving obstacle of the object's own unit box (its scale makes the size).</summary>
    public static NavMeshObstacle AddObstacle(GameObject go)
    {
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = Vector3.One;
        o.carving = true;
        return o;
    }

    /// <summary>An empty object under a parent at a local position.</summary>
    public static GameObject Empty(Transform? parent, string name, Vector3 localPos)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        return go;
    }

    /// <summary>A trigger box on the station layer, centred and sized in local units of an unscaled object.</summary>
    public static BoxCollider TriggerBox(GameObject go, Vector3 centre, Vector3 size, int layer)
    {
        go.layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
        return box;
    }
}
