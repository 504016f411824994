using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Content.Sample;

/// <summary>
/// The engine sample scene "Sample": a field of 16-unit tiles in alternating greens, a camera looking down at an
/// angle, a directional light, objects moved by routines and one moved by the keyboard, and every
/// <see cref="ISampleShowcase"/> of this assembly, each at its own place around the field.
/// </summary>
public static class SampleScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "Sample";

    /// <summary>Tiles per side of the field.</summary>
    public const int TilesPerSide = 6;

    /// <summary>The side of one tile in world units.</summary>
    public const float TileSize = 16f;

    /// <summary>Side of the sand ground in world units.</summary>
    public const float GroundSize = 320f;

    /// <summary>Distance of the showcase places from the centre of the field.</summary>
    public const float ShowcaseRing = 84f;

    /// <summary>Registers the scene; <paramref name="stressRenderers"/> extra cubes are scattered over the field (for measuring).</summary>
    public static void Register(int stressRenderers = 0) => SceneRegistry.Register(Name, _ => Build(stressRenderers));

    static void Build(int stressRenderers)
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.55f, 1f);
        BuildTiles();
        BuildCamera();
        BuildLight();
        BuildMovers();
        if (stressRenderers > 0) BuildStress(stressRenderers);
        BuildShowcases();
    }

    static void BuildTiles()
    {
        var light = Material.CreateLit(new Color(0.42f, 0.68f, 0.30f, 1f), "Tile Light");
        var dark = Material.CreateLit(new Color(0.30f, 0.55f, 0.24f, 1f), "Tile Dark");
        // Sand under the field and the showcases, so everything stands on (and shadows fall onto) something.
        var sand = GameObject.CreatePrimitive(PrimitiveType.Plane);
        sand.name = "Sand";
        sand.transform.position = new Vector3(0f, -0.05f, 40f);
        sand.transform.localScale = new Vector3(GroundSize / 10f, 1f, GroundSize / 10f);
        var sandRenderer = sand.GetComponent<MeshRenderer>()!;
        sandRenderer.sharedMaterial = Material.CreateLit(new Color(0.86f, 0.8f, 0.6f, 1f), "Sand");
        // Flat ground only receives shadows; keeping it out of the shadow map saves a full-map fill every frame.
        sandRenderer.shadowCastingMode = ShadowCastingMode.Off;

        var root = new GameObject("Tiles");
        float half = TilesPerSide * TileSize * 0.5f;
        for (int z = 0; z < TilesPerSide; z++)
            for (int x = 0; x < TilesPerSide; x++)
            {
                var tile = GameObject.CreatePrimitive(PrimitiveType.Cube);
                tile.name = $"Tile {x},{z}";
                tile.transform.SetParent(root.transform, false);
                tile.transform.localPosition = new Vector3(-half + (x + 0.5f) * TileSize, -0.25f, -half + (z + 0.5f) * TileSize);
                tile.transform.localScale = new Vector3(TileSize, 0.5f, TileSize);
                var tileRenderer = tile.GetComponent<MeshRenderer>()!;
                tileRenderer.sharedMaterial = (x + z) % 2 == 0 ? light : dark;
                tileRenderer.shadowCastingMode = ShadowCastingMode.Off;
            }
    }

    static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 600f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.53f, 0.72f, 0.88f, 1f);
        go.transform.position = new Vector3(0f, 58f, 8f);
        go.transform.LookAt(new Vector3(0f, 0f, 76f));
    }

    static void BuildLight()
    {
        var go = new GameObject("Sun");
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f, 1f);
        light.intensity = 0.85f;
        light.shadows = LightShadows.Soft;
        go.transform.rotation = Quaternions.Euler(50f, -35f, 0f);
    }

    static void BuildMovers()
    {
        var bobber = Shape(PrimitiveType.Sphere, "Bobbing Sphere", new Vector3(-24f, 4f, 0f), new Vector3(6f), new Color(0.9f, 0.3f, 0.25f, 1f));
        bobber.AddComponent<SampleBobber>();

        var orbiter = Shape(PrimitiveType.Cube, "Orbiting Cube", new Vector3(24f, 3f, 0f), new Vector3(4f), new Color(0.25f, 0.45f, 0.9f, 1f));
        orbiter.AddComponent<SampleOrbiter>().center = new Vector3(0f, 3f, 0f);

        var player = Shape(PrimitiveType.Capsule, "Keyboard Capsule", new Vector3(0f, 4f, -24f), new Vector3(3f), new Color(0.95f, 0.8f, 0.2f, 1f));
        player.AddComponent<SampleKeyboardMover>();
    }

    /// <summary>An object of a primitive shape with its own lit material.</summary>
    public static GameObject Shape(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.position = position;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Material.CreateLit(color, name);
        return go;
    }

    static void BuildStress(int count)
    {
        // A block of small cubes in the middle of the camera's view, all one mesh and material.
        var root = new GameObject("Stress Cubes");
        root.transform.position = new Vector3(0f, 0f, 44f);
        var material = Material.CreateLit(new Color(0.85f, 0.55f, 0.35f, 1f), "Stress");
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        const float Spacing = 1.5f;
        for (int i = 0; i < count; i++)
        {
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.SetParent(root.transform, false);
            cube.transform.localPosition = new Vector3((i % columns - columns * 0.5f) * Spacing, 0.5f, (i / columns) * Spacing);
            cube.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        }
    }

    static void BuildShowcases()
    {
        var showcases = new List<ISampleShowcase>();
        foreach (var type in typeof(SampleScene).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(ISampleShowcase).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null)
            {
                Debug.LogError($"Sample showcase {type.Name} needs a parameterless constructor; skipped");
                continue;
            }
            showcases.Add((ISampleShowcase)Activator.CreateInstance(type)!);
        }
        showcases.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.GetType().Name, b.GetType().Name));
        for (int i = 0; i < showcases.Count; i++)
        {
            // Places go round the field, starting in front of the camera's view (north) and turning clockwise.
            float angle = i * MathF.Tau / Math.Max(8, showcases.Count);
            var origin = new Vector3(MathF.Sin(angle) * ShowcaseRing, 0f, MathF.Cos(angle) * ShowcaseRing);
            try { showcases[i].Build(origin); }
            catch (Exception e)
            {
                Debug.LogError($"Sample showcase {showcases[i].GetType().Name} failed to build");
                Debug.LogException(e);
            }
        }
    }
}
