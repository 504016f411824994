/*
 * Fills one spot of the sample scene with still and moving rendering examples. Build places a root
 * object at the given origin and hands its transform to three builders in turn, and each parents
 * what it makes under that root. Almost all placement is therefore in the root's local space, so
 * the origin moves the whole group. The code here runs once; later motion comes from the
 * components it attaches, such as the particle system and the orbiter.
 */
using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>
/// The rendering showcase: one lit object of every primitive shape with its name above it, a block of 300 copies of
/// one mesh (drawn as one instanced batch), a transparent pane, a fountain of particles, an orbiting light with a
/// trail, a line loop and a debug wire box.
/// </summary>
public sealed class EngineShowcase : ISampleShowcase
{
    /// <summary>The number of copies in the instanced block.</summary>
    public const int InstancedCopies = 300;

    public int Order => 0;

    public void Build(Vector3 origin)
    {
        var root = new GameObject("Engine Showcase");
        // Must come before BuildEffects, which reads the root's world position to fix the centre
        // of the orb's orbit.
        root.transform.position = origin;
        BuildPrimitives(root.transform);
        BuildInstancedBlock(root.transform);
        BuildEffects(root.transform);
    }

    /// <summary>
    /// Position in this array decides both hue and place in the row. Eight entries run from x = -28
    /// to x = 28, centred on the root; a ninth would land at 36 and leave the row lopsided.
    /// </summary>
    static readonly PrimitiveType[] s_shapes =
    [
        PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule,
        PrimitiveType.Cone, PrimitiveType.RoundedBox, PrimitiveType.Quad, PrimitiveType.Plane,
    ];

    static void BuildPrimitives(Transform root)
    {
        for (int i = 0; i < s_shapes.Length; i++)
        {
            var type = s_shapes[i];
            // The cast matters, since integer division would give hue 0 for every shape. Dividing
            // by the length spaces hues by 0.125 and stops at 0.875, short of 1, which is the same
            // red as 0.
            var color = Color.HSVToRGB(i / (float)s_shapes.Length, 0.65f, 0.95f);
            var go = SampleScene.Shape(type, type.ToString(), Vector3.Zero, Vector3.One * 4f, color);
            go.transform.SetParent(root, false);
            go.transform.localPosition = new Vector3(-28f + i * 8f, type == PrimitiveType.Plane ? 0.1f : 4f, 0f);
            // Replaces the uniform scale of 4 passed to Shape, for the plane only.
            if (type == PrimitiveType.Plane) go.transform.localScale = new Vector3(0.6f, 1f, 0.6f);
            if (type == PrimitiveType.Quad) go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.On;
            go.transform.localRotation = Quaternions.Euler(0f, 20f, 0f);

            var label = new GameObject(type + " Label");
            label.transform.SetParent(go.transform, false);
            // The label inherits its shape's scale, so 0.9 becomes 3.6 units above the centre of a
            // shape scaled by 4. The plane keeps a y scale of 1, so its 2 stays 2 units.
            label.transform.localPosition = new Vector3(0f, type == PrimitiveType.Plane ? 2f : 0.9f, 0f);
            var text = label.AddComponent<WorldText>();
            text.text = type.ToString();
            text.characterSize = 1.6f;
            text.anchor = WorldTextAnchor.Bottom;
            text.color = new Color(0.15f, 0.12f, 0.1f, 1f);
        }
    }

    /// <summary>
    /// All copies share one mesh and one material, which is what lets them be drawn as a single
    /// batch; a material per block would split it.
    /// </summary>
    static void BuildInstancedBlock(Transform root)
    {
        var block = new GameObject("Instanced Block");
        block.transform.SetParent(root, false);
        block.transform.localPosition = new Vector3(0f, 0f, 14f);
        var mesh = PrimitiveMeshes.Cube;
        var material = Material.CreateLit(new Color(0.92f, 0.78f, 0.55f, 1f), "Instanced Blocks");
        const int Columns = 20;
        for (int i = 0; i < InstancedCopies; i++)
        {
            var go = new GameObject("Block");
            go.transform.SetParent(block.transform, false);
            // Fills row by row: i = 47 gives column 7, row 2. The 300 copies make 15 full rows of
            // 20.
            int x = i % Columns, z = i / Columns;
            // The sine and cosine product stays within -1 and 1, so heights range from 0.6 to 1.6;
            // column 0 is always 1.1. Half the height is then used as y, keeping every base at
            // ground level.
            float height = 0.6f + 0.5f * (1f + MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.9f));
            go.transform.localPosition = new Vector3(-19f + x * 2f, height * 0.5f, z * 2f);
            go.transform.localScale = new Vector3(1.6f, height, 1.6f);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }

    static void BuildEffects(Transform root)
    {
        // A transparent pane in front of the shapes.
        var pane = SampleScene.Shape(PrimitiveType.Cube, "Glass Pane", Vector3.Zero, new Vector3(10f, 6f, 0.3f), Color.white);
        pane.transform.SetParent(root, false);
        pane.transform.localPosition = new Vector3(-20f, 3f, -10f);
        var glass = new Material(Shader.Find("Transparent")!) { color = new Color(0.4f, 0.8f, 1f, 0.45f), name = "Glass" };
        pane.GetComponent<MeshRenderer>()!.sharedMaterial = glass;

        // A fountain.
        var fountain = new GameObject("Fountain");
        fountain.transform.SetParent(root, false);
        fountain.transform.localPosition = new Vector3(8f, 0.5f, -12f);
        // Pitches the emitter's forward axis to point up, so the spray rises before gravity pulls
        // it back.
        fountain.transform.localRotation = Quaternions.Euler(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        // With lifetimes averaging 1.5 seconds, about 90 particles are alive in steady flow,
        // besides the 40 from the opening burst.
        ps.rateOverTime = 60f;
        ps.startSpeed = new Vector2(9f, 13f);
        ps.startLifetime = new Vector2(1.2f, 1.8f);
        ps.startSize = new Vector2(0.5f, 0.9f);
        ps.startColor = new Color(0.55f, 0.8f, 1f, 0.9f);
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.endSizeMultiplier = 0.3f;
        ps.gravityModifier = 1f;
        ps.shapeAngle = 12f;
        ps.shapeRadius = 0.4f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.bursts.Add(new ParticleBurst(0f, 40));

        // A light orb that circles and leaves a trail.
        var orb = SampleScene.Shape(PrimitiveType.Sphere, "Trail Orb", Vector3.Zero, Vector3.One * 1.2f, new Color(1f, 0.55f, 0.2f, 1f));
        orb.transform.SetParent(root, false);
        orb.transform.localPosition = new Vector3(20f, 3f, -12f);
        // Added to root.position because this is a world-space point, unlike the local positions
        // nearby. It is computed once, so moving the root afterwards would leave the orbit's
        // centre behind.
        orb.AddComponent<SampleOrbiter>().center = root.position + new Vector3(16f, 3f, -12f);
        var trail = orb.AddComponent<TrailRenderer>();
        trail.time = 1.5f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.7f, 0.2f, 0.9f);
        trail.endColor = new Color(1f, 0.2f, 0.1f, 0f);

        // A hexagon outline on the ground.
        var ring = new GameObject("Line Loop");
        ring.transform.SetParent(root, false);
        ring.transform.localPosition = new Vector3(16f, 0.2f, -12f);
        var line = ring.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.loop = true;
        line.positionCount = 6;
        // Corners lie 60 degrees apart on a circle of radius 5: i = 0 gives (5, 0, 0), i = 1 about
        // (2.5, 0, 4.33). The loop flag joins the last corner to the first, so no seventh point is
        // needed.
        for (int i = 0; i < 6; i++) line.SetPosition(i, new Vector3(MathF.Cos(i * MathF.Tau / 6f) * 5f, 0f, MathF.Sin(i * MathF.Tau / 6f) * 5f));
        line.startWidth = line.endWidth = 0.35f;
        line.startColor = new Color(1f, 1f, 1f, 0.9f);
        line.endColor = new Color(1f, 0.9f, 0.3f, 0.9f);

        // A sign lying in the world (not facing the camera), standing behind the instanced block.
        var sign = new GameObject("Sign");
        sign.transform.SetParent(root, false);
        sign.transform.localPosition = new Vector3(0f, 4f, 46f);
        sign.transform.localRotation = Quaternions.Euler(-20f, 0f, 0f);
        var signText = sign.AddComponent<WorldText>();
        signText.text = "Engine showcase";
        signText.characterSize = 5f;
        // Keeps the tilt set above; text that turned to the camera would override it.
        signText.facesCamera = false;
        signText.color = new Color(0.2f, 0.25f, 0.45f, 1f);

        root.gameObject.AddComponent<SampleDebugBox>();
    }
}
