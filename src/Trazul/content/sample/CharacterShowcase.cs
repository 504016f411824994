using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using KelvoEngine;

namespace Trazul.Content.Sample;

/// <summary>
/// Characters drawn from primitives: a player walking a loop with a stack of boxes held in front, a helper sweeping, an
/// enemy cycling through throwing, sitting, a hit, a collapse and getting up, and two fish circling a small pond. Built
/// on the open sand just in front of and to the left of the camera's first view, rather than at its place on the
/// ring, which the starting camera does not see.
/// </summary>
public sealed class CharacterShowcase : ISampleShowcase
{
    /// <summary>Where the showcase stands: on the sand between the field and the engine showcase, left of centre.</summary>
    public static readonly Vector3 Place = new(-40f, 0f, 60f);

    const float Height = 6f;

    public int Order => 100;

    public void Build(Vector3 origin)
    {
        var root = new GameObject("Character Showcase");
        root.transform.position = Place;
        var label = new GameObject("Character Showcase Label");
        label.transform.SetParent(root.transform, false);
        label.transform.localPosition = new Vector3(-4f, 8f, 20f);
        var text = label.AddComponent<WorldText>();
        text.text = "Character rigs";
        text.characterSize = 3.5f;
        text.anchor = WorldTextAnchor.Bottom;
        text.color = new Color(0.15f, 0.12f, 0.1f, 1f);

        // Walker with a stack of boxes, round a loop.
        var walker = Character(root, "Carrier", HumanoidLook.Player, new Vector3(-6f, 0f, 0f));
        var loop = walker.AddComponent<SampleCircleSwimmer>();
        loop.center = Place + new Vector3(-6f, 0f, 0f);
        loop.radius = 6f;
        loop.speed = 4.5f;
        loop.animatorSpeedScale = 1f / 4.5f;
        walker.GetComponent<Animator>()!.SetBool(HumanoidRig.IsCarryingParameter, true);
        var boxColors = new[] { new Color(0.8f, 0.55f, 0.3f, 1f), new Color(0.7f, 0.45f, 0.25f, 1f), new Color(0.85f, 0.62f, 0.35f, 1f) };
        for (int i = 0; i < 3; i++)
        {
            var box = SampleScene.Shape(PrimitiveType.Cube, "Carried Box " + i, Vector3.Zero, new Vector3(0.3f, 0.22f, 0.24f) * Height, boxColors[i]);
            EngineObject.DestroyImmediate(box.GetComponent<Engine.Physics.Collider>()!);
            box.transform.SetParent(walker.transform, false);
            box.transform.localPosition = new Vector3(0f, (0.78f + 0.11f + 0.22f * i) * Height, 0.33f * Height);
        }

        // Helper sweeping on the spot.
        var sweeper = Character(root, "Sweeper", HumanoidLook.Helper, new Vector3(10f, 0f, 4f));
        sweeper.transform.rotation = Quaternions.Euler(0f, 200f, 0f);
        var sweeperAnimator = sweeper.GetComponent<Animator>()!;
        sweeperAnimator.SetBool(HumanoidRig.IsSweepingParameter, true);
        sweeperAnimator.SetFloat(HumanoidRig.SweepSpeedParameter, 1f);

        // Enemy cycling through the one-shot motions, beside a seat.
        var cycler = Character(root, "Performer", HumanoidLook.Enemy, new Vector3(4f, 0f, -6f));
        cycler.transform.rotation = Quaternions.Euler(0f, 180f, 0f);
        cycler.GetComponent<SampleCharacterCycler>()!.cycle = true;
        var seat = SampleScene.Shape(PrimitiveType.Cube, "Seat", Place + new Vector3(4f, 0.14f * Height, -6f + 0.02f * Height),
            new Vector3(0.3f * Height, 0.28f * Height, 0.22f * Height), new Color(0.5f, 0.35f, 0.25f, 1f));
        seat.transform.SetParent(root.transform, true);

        BuildPond(root, Place + new Vector3(-4f, 0f, 14f));
    }

    static GameObject Character(GameObject root, string name, HumanoidLook look, Vector3 offset)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = offset;
        if (!EngineObject.IsAlive(S.s_controller)) S.s_controller = HumanoidRig.CreateDefaultController("Showcase Humanoid");
        go.AddComponent<Animator>().runtimeAnimatorController = S.s_controller;
        var rig = go.AddComponent<HumanoidRig>();
        rig.height = Height;
        rig.look = look;
        rig.Build();
        go.AddComponent<SampleCharacterCycler>().cycle = false;
        return go;
    }

    // One controller shared by the showcase's characters (controllers hold no per-character values).
    // State of one run; see RunScope.
    sealed class RunState
    {
        public AnimatorController? s_controller;
    }

    static RunState S => RunScope.Get<RunState>();

    static void BuildPond(GameObject root, Vector3 center)
    {
        var water = GameObject.CreatePrimitive(PrimitiveType.Quad);
        water.name = "Pond";
        water.transform.SetParent(root.transform, false);
        water.transform.position = center + new Vector3(0f, 0.05f, 0f);
        water.transform.rotation = Quaternions.Euler(90f, 0f, 0f);
        water.transform.localScale = new Vector3(13f, 9f, 1f);
        water.GetComponent<MeshRenderer>()!.sharedMaterial = Material.CreateLit(new Color(0.2f, 0.45f, 0.85f, 1f), "Pond Water");

        var rim = SampleScene.Shape(PrimitiveType.Cube, "Pond Rim", center + new Vector3(0f, 0.02f, 0f), new Vector3(14f, 0.04f, 10f), new Color(0.55f, 0.5f, 0.42f, 1f));
        rim.transform.SetParent(root.transform, true);

        Fish(root, "Fish", center, 3f, 2.4f, 0.6f, new Color(0.95f, 0.55f, 0.2f, 1f));
        Fish(root, "Fish Small", center + new Vector3(0.5f, 0f, 0.3f), 1.8f, 1.6f, 0f, new Color(0.95f, 0.85f, 0.3f, 1f));
    }

    static void Fish(GameObject root, string name, Vector3 center, float radius, float speed, float swing, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var rig = go.AddComponent<FishRig>();
        rig.length = 2f;
        rig.color = color;
        rig.Build();
        var mover = go.AddComponent<SampleCircleSwimmer>();
        mover.center = center + new Vector3(0f, 0.25f, 0f);
        mover.radius = radius;
        mover.speed = speed;
        mover.speedSwing = swing;
        mover.swingPeriod = 5f;
    }
}
