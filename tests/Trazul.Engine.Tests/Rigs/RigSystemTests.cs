using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using Trazul.Engine.Tests.Rendering;

namespace Trazul.Engine.Tests.Rigs;

/// <summary>
/// A rig no camera draws is not posed, and is posed for the time it missed once a camera draws it again. Each case runs
/// twins: one in front of the camera all along, one far off to the side where a second camera looks, switched off for a
/// while; both are driven the same way and neither moves, so the one seen again must show the pose its twin shows.
/// </summary>
public sealed class RigSystemTests : IDisposable
{
    readonly RenderFixture _f = new();
    static readonly Vector3 InView = Vector3.Zero, OutOfView = new(400f, 0f, 0f);

    readonly Camera _camera;

    public RigSystemTests() => _camera = _f.AddCamera(new Vector3(0f, 5f, -20f), Vector3.Zero);

    public void Dispose() => _f.Dispose();

    Camera LookAtTheUnseen() => _f.AddCamera(OutOfView + new Vector3(0f, 5f, -20f), OutOfView);

    sealed class Steps : Behaviour
    {
        public int Count;
        void OnFootStep() => Count++;
    }

    // Every joint's local pose below the rig, in hierarchy order.
    static List<(string Name, Vector3 Position, Quaternion Rotation)> PoseOf(GameObject go)
    {
        var pose = new List<(string, Vector3, Quaternion)>();
        foreach (var t in go.GetComponentsInChildren<Transform>(true))
            if (!ReferenceEquals(t, go.transform)) pose.Add((t.name, t.localPosition, t.localRotation));
        return pose;
    }

    static void AssertSamePose(GameObject expected, GameObject actual)
    {
        var a = PoseOf(expected);
        var b = PoseOf(actual);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Name, b[i].Name);
            Assert.True(Vector3.Distance(a[i].Position, b[i].Position) < 1e-3f, $"{a[i].Name} stands at {b[i].Position}, its twin at {a[i].Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(a[i].Rotation, b[i].Rotation)) > 0.99999f, $"{a[i].Name} is turned {b[i].Rotation}, its twin {a[i].Rotation}");
        }
    }

    // A walking figure that is posed shows a new pose at every frame.
    void AssertPosedEveryFrame(GameObject go)
    {
        var last = PoseOf(go);
        for (int i = 0; i < 5; i++)
        {
            _f.Step();
            var now = PoseOf(go);
            Assert.NotEqual(last, now);
            last = now;
        }
    }

    (GameObject Go, HumanoidRig Rig, Animator Anim, Steps Steps) Humanoid(Vector3 at, AnimatorController controller)
    {
        var go = new GameObject("Character");
        go.transform.position = at;
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        var steps = go.AddComponent<Steps>();
        var rig = go.AddComponent<HumanoidRig>();
        rig.Build();
        return (go, rig, anim, steps);
    }

    public static TheoryData<string> WhileUnseen => new() { "walks on", "stops", "picks up a load", "collapses", "is hit" };

    [Theory]
    [MemberData(nameof(WhileUnseen))]
    public void A_humanoid_brought_into_view_shows_the_pose_of_its_twin_that_was_seen_all_along(string change)
    {
        var controller = HumanoidRig.CreateDefaultController();
        var seen = Humanoid(InView, controller);
        var unseen = Humanoid(OutOfView, controller);
        foreach (var c in new[] { seen, unseen }) c.Anim.SetFloat(HumanoidRig.MoveSpeedParameter, 1f);
        var other = LookAtTheUnseen();
        _f.Step(40); // walking, seen by both cameras
        other.enabled = false;
        _f.Step(2); // posed once more after the last frame that drew it
        var held = PoseOf(unseen.Go);

        _f.Step(30);
        foreach (var c in new[] { seen, unseen })
        {
            switch (change)
            {
                case "stops": c.Anim.SetFloat(HumanoidRig.MoveSpeedParameter, 0f); break;
                case "picks up a load": c.Anim.SetBool(HumanoidRig.IsCarryingParameter, true); break;
                case "collapses": c.Rig.ragdoll = true; break;
                case "is hit": c.Anim.SetTrigger(HumanoidRig.TakeDamageParameter); break;
            }
        }
        _f.Step(90);
        Assert.Equal(held, PoseOf(unseen.Go)); // nothing was posed while no camera drew it
        Assert.Equal(seen.Steps.Count, unseen.Steps.Count); // the animator and its events went on
        Assert.Equal(seen.Anim.GetCurrentAnimatorStateInfo(0).fullPathHash, unseen.Anim.GetCurrentAnimatorStateInfo(0).fullPathHash);

        other.enabled = true;
        _f.Step(); // drawn with the pose it held
        _f.Step(); // posed for the time it missed
        AssertSamePose(seen.Go, unseen.Go);
        Assert.Equal(seen.Rig.motion, unseen.Rig.motion);
    }

    // Ways the one camera's kept pass comes to draw a figure it left out, with no other camera drawing anything.
    static readonly Dictionary<string, Action<GameObject, Camera>> IntoTheView = new()
    {
        ["it walks into the view"] = (go, _) => go.transform.position = InView + new Vector3(1f, 0f, 0f),
        ["the camera turns to it"] = (_, cam) => cam.transform.LookAt(OutOfView),
        ["it is switched off, moved into the view and switched on"] = (go, _) =>
        {
            go.SetActive(false);
            go.transform.position = InView;
            go.SetActive(true);
        },
    };

    public static TheoryData<string> IntoTheViewCases => new(IntoTheView.Keys);

    [Theory]
    [MemberData(nameof(IntoTheViewCases))]
    public void A_figure_waiting_unseen_is_posed_from_the_frame_after_the_main_camera_first_draws_it(string how)
    {
        var (go, _, anim, _) = Humanoid(OutOfView, HumanoidRig.CreateDefaultController());
        anim.SetFloat(HumanoidRig.MoveSpeedParameter, 1f);
        _f.Step(3);
        var held = PoseOf(go);
        _f.Step(20); // found unseen frame after frame, while nothing new was drawn
        Assert.Equal(held, PoseOf(go));

        IntoTheView[how](go, _camera);
        _f.Step(); // drawn with the pose it held
        Assert.True(Visibility.AnySeen(go.GetComponentsInChildren<MeshRenderer>()), how + ": not drawn");
        AssertPosedEveryFrame(go);
    }

    [Fact]
    public void A_rig_is_posed_once_before_it_may_wait_and_every_frame_while_no_camera_renders()
    {
        // Made out of view, it is still posed once, so it never shows its built stance when it walks into view.
        var (go, _, anim, _) = Humanoid(OutOfView, HumanoidRig.CreateDefaultController());
        anim.SetFloat(HumanoidRig.MoveSpeedParameter, 1f);
        var built = PoseOf(go);
        _f.Step();
        var first = PoseOf(go);
        Assert.NotEqual(built, first);
        _f.Step(5);
        Assert.Equal(first, PoseOf(go));

        // With no camera left, what is seen is not known: every rig is posed.
        _camera.enabled = false;
        _f.Step(); // the frame drawn through no camera
        AssertPosedEveryFrame(go);
    }

    [Fact]
    public void A_rig_in_view_goes_on_posing_after_the_renderers_before_it_leave_and_its_shapes_change_places()
    {
        // Made first, out of view: leaving, each hands its place in the render system's list to the last one listed,
        // which is one of the figure's shapes, so every shape the figure has ends up somewhere else.
        var crates = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
            crate.transform.position = OutOfView + new Vector3(i * 2f, 0f, 0f);
            crates.Add(crate);
        }
        var (go, _, anim, _) = Humanoid(InView, HumanoidRig.CreateDefaultController());
        anim.SetFloat(HumanoidRig.MoveSpeedParameter, 1f);
        _f.Step(5);

        foreach (var crate in crates) crate.GetComponent<MeshRenderer>()!.enabled = false;
        _f.Step(); // drawn again from the shapes' new places
        AssertPosedEveryFrame(go);

        // And back: listed again after the figure, the crates take no place of its shapes, and out of view it waits.
        foreach (var crate in crates) crate.GetComponent<MeshRenderer>()!.enabled = true;
        go.transform.position = OutOfView + new Vector3(0f, 0f, 200f);
        _f.Step(3);
        var held = PoseOf(go);
        _f.Step(5);
        Assert.Equal(held, PoseOf(go));
    }

    [Fact]
    public void Figures_waiting_unseen_keep_their_missed_time_while_rigs_listed_around_them_leave_and_join()
    {
        var controller = HumanoidRig.CreateDefaultController();
        var pairs = new List<(GameObject Seen, GameObject Unseen, HumanoidRig Rig)>();
        for (int i = 0; i < 4; i++)
        {
            var offset = new Vector3(-6f + 4f * i, 0f, 0f);
            var seen = Humanoid(InView + offset, controller);
            var unseen = Humanoid(OutOfView + offset, controller);
            seen.Anim.SetFloat(HumanoidRig.MoveSpeedParameter, 0.5f + 0.3f * i);
            unseen.Anim.SetFloat(HumanoidRig.MoveSpeedParameter, 0.5f + 0.3f * i);
            pairs.Add((seen.Go, unseen.Go, unseen.Rig));
        }
        _f.Step(20);

        // The second unseen figure leaves, then comes back listed last; a newcomer joins after it.
        pairs[1].Rig.enabled = false;
        _f.Step(7);
        pairs[1].Rig.enabled = true;
        var late = Humanoid(OutOfView + new Vector3(0f, 0f, 8f), controller);
        _f.Step(13);

        LookAtTheUnseen();
        _f.Step(2);
        foreach (int i in new[] { 0, 2, 3 }) AssertSamePose(pairs[i].Seen, pairs[i].Unseen);
        // The one that came back was posed from its first frame back, and is posed every frame now in view.
        AssertPosedEveryFrame(pairs[1].Unseen);
        AssertPosedEveryFrame(late.Go);
    }

    public static TheoryData<string> Kinds => new() { "fish", "bird" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fish_or_bird_brought_into_view_shows_the_pose_of_its_seen_twin(string kind)
    {
        GameObject Make(Vector3 at)
        {
            var go = new GameObject(kind);
            go.transform.position = at;
            if (kind == "fish") go.AddComponent<FishRig>().Build();
            else go.AddComponent<BirdRig>().Build();
            return go;
        }
        var seen = Make(InView);
        var unseen = Make(OutOfView);
        _f.Step(2);
        var held = PoseOf(unseen);
        _f.Step(100);
        Assert.Equal(held, PoseOf(unseen));
        Assert.NotEqual(held, PoseOf(seen));

        LookAtTheUnseen();
        _f.Step(2);
        AssertSamePose(seen, unseen);
    }
}
