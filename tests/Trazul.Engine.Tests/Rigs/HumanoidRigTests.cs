/*
 * Checks HumanoidRig from its built parts to its poses, footsteps, hand goals, collapse and
 * warnings. Character makes a figure with the default controller; a test then sets animator
 * parameters, steps the fixture so that the animator and the rig run, and reads joints through
 * Local or GetPart. Steps and FootProbe sit on the figure and record events and foot heights by
 * frame, so the two can be matched. Most waits before an assertion give a blend time to finish, so
 * shortening one can break a test whose pose is right.
 */
using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;

namespace Trazul.Engine.Tests.Rigs;

public sealed class HumanoidRigTests : IDisposable
{
    /// <summary>
    /// The figure's height in units. Tolerances are written as fractions of it, so 0.05f * H is 0.2
    /// units.
    /// </summary>
    const float H = 4f;
    readonly HeadlessFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counts the rig's animation events. No code here calls these private methods; they are
    /// reached by name, so renaming one would silently stop its count.
    /// </summary>
    sealed class Steps : Behaviour
    {
        public readonly List<int> Frames = new();
        public int Attacks;
        void OnFootStep() => Frames.Add(Time.frameCount);
        void OnAttack() => Attacks++;
        void OnStartAttack() { }
    }

    // Records each foot's height after the rig posed, frame by frame.
    sealed class FootProbe : Behaviour
    {
        /// <summary>
        /// Has to be set before the first step, since LateUpdate reads it without a null check.
        /// </summary>
        public HumanoidRig Rig = null!;
        /// <summary>
        /// Keyed by Time.frameCount, as Steps.Frames is, so an event can be looked up against the
        /// heights of its own frame and its neighbours.
        /// </summary>
        public readonly Dictionary<int, (float Left, float Right)> Heights = new();
        protected override void LateUpdate() =>
            Heights[Time.frameCount] = (Rig.GetPart(HumanoidPart.LeftFoot)!.position.Y, Rig.GetPart(HumanoidPart.RightFoot)!.position.Y);
    }

    (GameObject Go, HumanoidRig Rig, Animator Anim) Character(HumanoidLook? look = null)
    {
        var go = new GameObject("Character");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = HumanoidRig.CreateDefaultController();
        var rig = go.AddComponent<HumanoidRig>();
        // Height and look are set before Build, which makes the parts; a null look leaves the
        // rig's own default in place.
        rig.height = H;
        if (look is not null) rig.look = look;
        rig.Build();
        return (go, rig, anim);
    }

    /// <summary>
    /// Gives a joint's position in the rig's own space, so where the figure stands or faces drops
    /// out of the comparison. X runs to the figure's right, Y up and Z forward.
    /// </summary>
    static Vector3 Local(HumanoidRig rig, HumanoidPart part) => rig.transform.InverseTransformPoint(rig.GetPart(part)!.position);

    [Fact]
    public void Builds_every_part_with_a_renderer_and_bounds_of_a_standing_figure()
    {
        var (go, rig, _) = Character();
        // The root moves after the parts are built, so the box centred near X = 10 below shows
        // that the renderers' bounds follow it.
        go.transform.position = new Vector3(10f, 0f, -5f);
        _f.Step();
        // Walks the enum itself, so a part added to HumanoidPart is checked without a change here.
        // It needs a joint named exactly like the enum value.
        foreach (var part in Enum.GetValues<HumanoidPart>())
        {
            var joint = rig.GetPart(part);
            Assert.NotNull(joint);
            Assert.Equal(part.ToString(), joint!.gameObject.name);
            var r = rig.GetPartRenderer(part);
            Assert.NotNull(r);
            Assert.True(r!.bounds.size.X > 0f && r.bounds.size.Y > 0f && r.bounds.size.Z > 0f, part + " has an empty box");
        }
        var b = rig.CalculateBounds();
        Assert.InRange(b.min.Y, -0.05f, 0.05f);
        Assert.InRange(b.max.Y, 0.95f * H, 1.05f * H);
        Assert.InRange(b.size.X, 0.2f * H, 0.5f * H);
        Assert.InRange(b.center.X, 9.5f, 10.5f);
        Assert.Empty(go.GetComponentsInChildren<Trazul.Engine.Physics.Collider>());
    }

    [Fact]
    public void Presets_show_their_accessories_and_a_clone_adopts_the_parts()
    {
        var (enemy, _, _) = Character(HumanoidLook.Enemy);
        var (helper, _, _) = Character(HumanoidLook.Helper);
        var (player, _, _) = Character(HumanoidLook.Player);
        // Looks under the head first and then under the torso. An accessory that is not worn must
        // still exist as a switched-off object: one missing from both places throws instead of
        // returning false.
        bool Shown(GameObject g, string name) => g.transform.Find("Hips/Torso/Head/" + name)?.gameObject.activeSelf ?? g.transform.Find("Hips/Torso/" + name)!.gameObject.activeSelf;
        Assert.True(Shown(enemy, "Helmet"));
        Assert.False(Shown(enemy, "Hair"));
        Assert.True(Shown(helper, "Apron"));
        Assert.False(Shown(helper, "Cap"));
        Assert.True(Shown(player, "Cap"));

        var clone = EngineObject.Instantiate(player);
        _f.Step(2);
        // The clone poses the copied parts rather than building a second set.
        Assert.Single(clone.GetComponentsInChildren<Transform>(true), t => t.gameObject.name == "LeftFoot");
        Assert.NotNull(clone.GetComponent<HumanoidRig>()!.GetPart(HumanoidPart.LeftFoot));
    }

    [Fact]
    public void Standing_still_keeps_feet_together_and_arms_down_while_walking_alternates_the_feet()
    {
        var (_, rig, anim) = Character();
        _f.Step(30);
        Assert.Equal(HumanoidMotion.Idle, rig.motion);
        var lf = Local(rig, HumanoidPart.LeftFoot);
        var rf = Local(rig, HumanoidPart.RightFoot);
        Assert.Equal(lf.Z, rf.Z, 0.01f);
        Assert.Equal(lf.Y, rf.Y, 0.01f);
        // The difference is signed, so this also checks that the right foot is on the +X side, 0.4
        // to 0.56 units from the left.
        Assert.InRange(rf.X - lf.X, 0.1f * H, 0.14f * H);
        foreach (var hand in new[] { HumanoidPart.LeftHand, HumanoidPart.RightHand })
        {
            var p = Local(rig, hand);
            Assert.True(p.Y < HumanoidPoses.HipsHeight * H + 0.05f * H, hand + " is not down");
            Assert.InRange(p.Z, -0.05f * H, 0.05f * H);
        }

        anim.SetFloat("MoveSpeed", 1f);
        _f.Step(30);
        Assert.Equal(HumanoidMotion.Walk, rig.motion);
        float most = 0f, least = 0f;
        for (int i = 0; i < 60; i++)
        {
            _f.Step();
            // Positive while the left foot leads and negative while the right one does. Both
            // extremes must pass 0.6 units, so a figure that shuffles with one foot in front
            // fails.
            float d = Local(rig, HumanoidPart.LeftFoot).Z - Local(rig, HumanoidPart.RightFoot).Z;
            most = MathF.Max(most, d);
            least = MathF.Min(least, d);
        }
        Assert.True(most > 0.15f * H && least < -0.15f * H, $"feet did not alternate: {least}..{most}");

        // A slower walk takes shorter steps.
        anim.SetFloat("MoveSpeed", 0.4f);
        float slow = 0f;
        for (int i = 0; i < 60; i++)
        {
            _f.Step();
            slow = MathF.Max(slow, MathF.Abs(Local(rig, HumanoidPart.LeftFoot).Z - Local(rig, HumanoidPart.RightFoot).Z));
        }
        // The lower limit keeps a figure that has stopped walking from passing as one with short
        // steps.
        Assert.InRange(slow, 0.05f * H, most * 0.7f);
    }

    [Theory]
    [InlineData(1f)]   // walk
    [InlineData(2f)]   // run
    public void Footsteps_fire_twice_a_cycle_when_a_foot_is_lowest(float speed)
    {
        var (go, rig, anim) = Character();
        var steps = go.AddComponent<Steps>();
        var probe = go.AddComponent<FootProbe>();
        probe.Rig = rig;
        anim.SetFloat("MoveSpeed", speed);
        _f.Step(60);
        steps.Frames.Clear();
        // The next step is the first recorded frame, so the window runs from first to first + 179.
        int first = Time.frameCount + 1;
        _f.Step(180);
        float cycle = speed > 1.5f ? 0.62f : 1f;
        // Three seconds of walking at 1 second a cycle give 6 steps, so 5 to 7 pass. Running at
        // 0.62 seconds gives 9.68, cut to 9, so 8 to 10 pass. The margin of one allows for where
        // in the cycle the window starts.
        Assert.InRange(steps.Frames.Count, (int)(3f / cycle * 2f) - 1, (int)(3f / cycle * 2f) + 1);
        float minLeft = float.MaxValue, minRight = float.MaxValue;
        for (int f = first; f < first + 180; f++)
        {
            minLeft = MathF.Min(minLeft, probe.Heights[f].Left);
            minRight = MathF.Min(minRight, probe.Heights[f].Right);
        }
        bool? lastLeft = null;
        foreach (int f in steps.Frames)
        {
            // The comparison below reads three frames either side, so events nearer than that to
            // the window's ends are left out.
            if (f < first + 3 || f > first + 176) continue;
            var (l, r) = probe.Heights[f];
            // The event doesn't say which foot landed, so the lower one is taken to be it.
            bool left = l < r;
            float h = left ? l : r, min = left ? minLeft : minRight;
            // The landing foot is at its lowest: no lower than a frame or two either side, and at the cycle's minimum.
            for (int d = -3; d <= 3; d++)
            {
                if (d == 0) continue;
                var other = probe.Heights[f + d];
                // The event fires in the first frame past the contact, so the frame before may be closer to it.
                float slack = Math.Abs(d) == 1 ? 0.006f * H : 0f;
                Assert.True(h <= (left ? other.Left : other.Right) + slack, $"frame {f}: the foot is lower {d} frames away");
            }
            Assert.True(h <= min + 0.004f * H, $"frame {f}: {h} is above the foot's lowest {min}");
            Assert.InRange(h, 0.02f * H, 0.07f * H); // the ankle, a little above the sole
            // The first event has nothing to compare with; from then on the landing foot must
            // change every time.
            if (lastLeft is { } was) Assert.NotEqual(was, left);
            lastLeft = left;
        }
    }

    [Fact]
    public void Carrying_holds_the_hands_in_front_of_the_chest_standing_and_walking()
    {
        var (_, rig, anim) = Character();
        anim.SetBool("IsCarrying", true);
        _f.Step(30);
        AssertHandsInFront(rig);
        anim.SetFloat("MoveSpeed", 1f);
        // Checked in every frame from the moment the speed changes, so the hands must also stay up
        // while standing blends into walking.
        for (int i = 0; i < 90; i++)
        {
            _f.Step();
            AssertHandsInFront(rig);
        }
        anim.SetBool("IsCarrying", false);
        anim.SetFloat("MoveSpeed", 0f);
        _f.Step(60);
        // An exact comparison: the weight has to arrive at 0, not merely come close to it.
        Assert.Equal(0f, rig.carryWeight);
        Assert.True(Local(rig, HumanoidPart.RightHand).Y < 0.6f * H);
    }

    static void AssertHandsInFront(HumanoidRig rig)
    {
        var chest = Local(rig, HumanoidPart.Torso);
        foreach (var hand in new[] { HumanoidPart.LeftHand, HumanoidPart.RightHand })
        {
            var p = Local(rig, hand);
            // Measured from the chest rather than the root, so a lean of the torso does not count
            // as reaching forward.
            Assert.True(p.Z > chest.Z + 0.15f * H, $"{hand} not in front: {p}");
            Assert.InRange(p.Y, 0.6f * H, 0.85f * H);
            Assert.InRange(p.X, -0.15f * H, 0.15f * H);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collapse_ends_with_every_part_near_the_ground_and_recovery_stands_up(bool byAnimator)
    {
        var (go, rig, anim) = Character(HumanoidLook.Enemy);
        anim.SetFloat("MoveSpeed", 1f);
        _f.Step(40);
        // The collapse can be asked for through the animator or on the rig itself, and it is ended
        // below by the same route that began it.
        if (byAnimator) anim.SetBool("IsRagdoll", true);
        else rig.ragdoll = true;
        _f.Step(10);
        // After 10 frames something must still be above 2 units; after 120, every renderer must be
        // below 1.2. A figure that drops flat at once fails here.
        Assert.True(rig.CalculateBounds().max.Y > 0.5f * H, "the fall should take a moment");
        _f.Step(110);
        Assert.Equal(HumanoidMotion.Ragdoll, rig.motion);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            Assert.True(r.bounds.max.Y < 0.3f * H, $"{r.gameObject.name} is at {r.bounds.max.Y}");
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            Assert.True(r.bounds.min.Y > -0.05f * H, $"{r.gameObject.name} sank to {r.bounds.min.Y}");

        if (byAnimator) anim.SetBool("IsRagdoll", false);
        else rig.ragdoll = false;
        // The figure was walking when it fell, so the speed is cleared to have it stand up rather
        // than walk on.
        anim.SetFloat("MoveSpeed", 0f);
        _f.Step(90);
        Assert.InRange(rig.CalculateBounds().max.Y, 0.95f * H, 1.05f * H);
    }

    [Fact]
    public void Throw_sit_hit_and_swim_pose_their_motions()
    {
        var (go, rig, anim) = Character();
        var steps = go.AddComponent<Steps>();
        _f.Step(5);
        float restHand = Local(rig, HumanoidPart.RightHand).Y;
        anim.SetTrigger("IsShooting");
        float highest = float.MinValue;
        // The throw peaks somewhere within these frames, so the highest point is kept instead of
        // testing one chosen frame.
        for (int i = 0; i < 30; i++) { _f.Step(); highest = MathF.Max(highest, Local(rig, HumanoidPart.RightHand).Y); }
        Assert.True(highest > 0.9f * H, "the throwing hand never rose over the head");
        // One trigger must give one attack event, however many frames the throw lasts.
        Assert.Equal(1, steps.Attacks);
        _f.Step(40);
        Assert.Equal(HumanoidMotion.Idle, rig.motion);
        Assert.Equal(restHand, Local(rig, HumanoidPart.RightHand).Y, 0.05f * H);

        // Enters the state by its name, without a parameter. The hit that follows therefore starts
        // from the sitting pose.
        anim.Play("IsSitting");
        _f.Step(30);
        Assert.Equal(HumanoidMotion.Sit, rig.motion);
        Assert.InRange(Local(rig, HumanoidPart.Hips).Y, 0.25f * H, 0.35f * H);
        // The lower leg's joint is the knee, so a knee well forward of the root means the thigh
        // points ahead.
        Assert.True(Local(rig, HumanoidPart.LeftLowerLeg).Z > 0.15f * H, "thighs are not level");

        anim.SetTrigger("TakeDamage");
        float back = 0f;
        for (int i = 0; i < 20; i++) { _f.Step(); back = MathF.Min(back, Local(rig, HumanoidPart.Head).Z); }
        Assert.True(back < -0.05f * H, "no flinch");

        anim.SetBool("IsSwimming", true);
        _f.Step(40);
        Assert.Equal(HumanoidMotion.Swim, rig.motion);
        Assert.True(rig.CalculateBounds().max.Y < 0.45f * H, "a swimmer lies in the water");
    }

    [Fact]
    public void Hand_goals_move_the_hands_when_weighted()
    {
        var (go, rig, anim) = Character();
        _f.Step(5);
        var goal = go.transform.position + new Vector3(0.2f * H, 0.7f * H, 0.2f * H);
        anim.SetIKPosition(AvatarIKGoal.RightHand, goal);
        _f.Step();
        // The goal has been placed but no weight given, so the position alone must not pull the
        // hand.
        Assert.True(Vector3.Distance(rig.GetPart(HumanoidPart.RightHand)!.position, goal) > 0.1f * H, "weight 0 must leave the hand alone");
        anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        _f.Step();
        Assert.True(Vector3.Distance(rig.GetPart(HumanoidPart.RightHand)!.position, goal) < 0.01f * H);
        anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f);
        _f.Step();
        float half = Vector3.Distance(rig.GetPart(HumanoidPart.RightHand)!.position, goal);
        // Half weight must leave the hand between 0.08 and 1.2 units from the goal: drawn towards
        // it but not on it.
        Assert.InRange(half, 0.02f * H, 0.3f * H);

        anim.SetLookAtPosition(go.transform.position + new Vector3(5f * H, H, 0.5f));
        anim.SetLookAtWeight(1f);
        _f.Step();
        // The point lies 20 units to the figure's right, and a forward.X above 0.8 means the head
        // faces within about 37 degrees of that side.
        Assert.True(rig.GetPart(HumanoidPart.Head)!.forward.X > 0.8f, "the head did not turn to the look-at point");
    }

    public static TheoryData<string> Disturbances => new() { "a script bends a knee", "a hand goal is held and let go", "the look-at is held and let go" };

    // A standing figure's legs, hands and lower arms keep the same angles frame after frame: whatever else turned one
    // of them, the next pose gives it back its animated rotation, as its undisturbed twin shows.
    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_joint_turned_by_anything_but_the_pose_is_posed_again_while_the_pose_rests(string how)
    {
        // The twin takes the same steps undisturbed, so its joints give the expected pose. The
        // other figure stands 12 units away, which does not matter because local values are
        // compared.
        var (_, twin, _) = Character();
        var (go, rig, anim) = Character();
        go.transform.position = new Vector3(3f * H, 0f, 0f);
        _f.Step(5);
        // The look-at case is the default, so a string added to Disturbances without a case of its
        // own would run that one.
        switch (how)
        {
            case "a script bends a knee":
                rig.GetPart(HumanoidPart.LeftLowerLeg)!.localRotation = Quaternions.Euler(40f, 0f, 0f);
                break;
            case "a hand goal is held and let go":
                anim.SetIKPosition(AvatarIKGoal.RightHand, go.transform.position + new Vector3(0.2f * H, 0.7f * H, 0.2f * H));
                anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
                // The goal is held for three frames so that it has really turned the arm before
                // the weight is taken away.
                _f.Step(3);
                anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
                break;
            default:
                anim.SetLookAtPosition(go.transform.position + new Vector3(5f * H, H, 0.5f));
                anim.SetLookAtWeight(1f);
                _f.Step(3);
                anim.SetLookAtWeight(0f);
                break;
        }
        // A single step: the joint must be right again in the very next pose, without a fade.
        _f.Step();
        foreach (var part in Enum.GetValues<HumanoidPart>())
        {
            var a = twin.GetPart(part)!;
            var b = rig.GetPart(part)!;
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows a difference of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(a.localRotation, b.localRotation)) > 0.99999f, $"{how}: {part} is turned {b.localRotation}, its twin {a.localRotation}");
            Assert.True(Vector3.Distance(a.localPosition, b.localPosition) < 1e-4f, $"{how}: {part} stands at {b.localPosition}, its twin at {a.localPosition}");
        }
    }

    [Fact]
    public void Bad_input_warns_once_and_stands_idle()
    {
        // No animator at all.
        var lone = new GameObject("Lone").AddComponent<HumanoidRig>();
        _f.Step(10);
        // The fixture's log builds up through the whole test, so each warning is picked out by its
        // text. Single also fails if it is repeated over the ten frames.
        Assert.Single(_f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("no Animator", StringComparison.Ordinal));
        Assert.Equal(HumanoidMotion.Idle, lone.motion);

        // A controller without the rig's parameters, a state of an unknown motion.
        var c = new AnimatorController("Odd");
        c.AddLayer("Base").AddState("Dance", 1f, loop: true);
        var odd = new GameObject("Odd");
        odd.AddComponent<Animator>().runtimeAnimatorController = c;
        var oddRig = odd.AddComponent<HumanoidRig>();
        _f.Step(10);
        Assert.Single(_f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("has no float \"MoveSpeed\"", StringComparison.Ordinal));
        Assert.Single(_f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("'Dance'", StringComparison.Ordinal));
        Assert.Equal(Local(oddRig, HumanoidPart.LeftFoot).Z, Local(oddRig, HumanoidPart.RightFoot).Z, 0.01f);

        // A speed that is not a number, while walking.
        var (_, rig, anim) = Character();
        anim.SetFloat("MoveSpeed", 1f);
        _f.Step(30);
        anim.SetFloat("MoveSpeed", float.NaN);
        // The figure was in mid-walk when the value turned bad, so level feet afterwards show that
        // it came to a stand.
        _f.Step(30);
        Assert.Single(_f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("not a number", StringComparison.Ordinal));
        Assert.Equal(Local(rig, HumanoidPart.LeftFoot).Z, Local(rig, HumanoidPart.RightFoot).Z, 0.01f);
        // Comes last so that it covers all three cases: bad input may warn but must not log an
        // error or an exception.
        Assert.DoesNotContain(_f.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_disabled_animator_holds_the_last_pose_and_enabling_fades_back()
    {
        var (_, rig, anim) = Character();
        anim.SetFloat("MoveSpeed", 1f);
        _f.Step(45);
        var held = Local(rig, HumanoidPart.LeftFoot);
        anim.enabled = false;
        _f.Step(20);
        // Compared exactly, since a held pose must not drift at all in 20 frames.
        Assert.Equal(held, Local(rig, HumanoidPart.LeftFoot));
        // A held pose writes no joint again: each write would mark every part below it moved.
        var parts = Enum.GetValues<HumanoidPart>().Select(rig.GetPart).OfType<Transform>().ToList();
        // Cleared by hand so that a flag found set afterwards can only come from the two frames
        // below.
        foreach (var t in parts) t.hasChanged = false;
        _f.Step(2);
        Assert.All(parts, t => Assert.False(t.hasChanged, t.name + " was marked moved"));
        anim.enabled = true; // rebinds: back to idle at speed 0
        _f.Step();
        Assert.True(Vector3.Distance(held, Local(rig, HumanoidPart.LeftFoot)) < 0.05f * H, "enabling snapped instead of fading");
        _f.Step(30);
        Assert.Equal(Local(rig, HumanoidPart.LeftFoot).Z, Local(rig, HumanoidPart.RightFoot).Z, 0.01f);
    }

    [Fact]
    public void Posing_allocates_nothing_once_warm()
    {
        var rigs = new List<HumanoidRig>();
        for (int i = 0; i < 20; i++)
        {
            // The remainders mix the cases: every third figure stands while the others move at
            // 1.05 to 1.95, every second one carries, and every fourth has a weighted left-hand
            // goal.
            var (go, rig, anim) = Character(HumanoidLook.CustomerVariant(i));
            go.AddComponent<Steps>();
            anim.SetFloat("MoveSpeed", i % 3 == 0 ? 0f : 1f + i * 0.05f);
            anim.SetBool("IsCarrying", i % 2 == 0);
            anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, i % 4 == 1 ? 1f : 0f);
            rigs.Add(rig);
        }
        // The warm-up lets first-time work, such as compiling methods and filling caches, happen
        // before the count starts.
        _f.Step(120);
        // Pose is called directly, and through an array by index, so neither the fixture's step
        // nor the loop adds allocations of its own.
        IPosedRig[] posed = rigs.ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 200; frame++)
            for (int i = 0; i < posed.Length; i++) posed[i].Pose(1f / 60f);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
