/*
 * Checks how rigid bodies fall, collide, sleep, take forces and stay joined, by running a small
 * simulated scene and comparing the outcome with values worked out by hand. Every test opens its
 * own HeadlessFixture with a 0.02 s step before it makes any object, so 50 steps are one second.
 * Most bodies come from Crate, and listeners on the objects record the contacts for the
 * assertions. Changes are made between calls to Step, and a test asserts before stepping only
 * where the effect must be immediate.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The box is one unit on a side, so its surface lies 0.5 from the position given; the resting
    /// heights and overlaps expected below rest on that. The body is left dynamic with gravity on,
    /// and tests that want otherwise switch it off before the first step.
    /// </summary>
    static Rigidbody Crate(Vector3 position, string name = "crate")
    {
        var box = Kit.Box(position, Vector3.One, name: name);
        return box.gameObject.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_body_falls_and_comes_to_rest_on_a_static_box()
    {
        using var f = new HeadlessFixture(0.02f);
        var ground = Kit.Box(Vector3.Zero, new Vector3(20, 1, 20), name: "ground");
        var groundLog = ground.With<ContactLog>();
        var crate = Crate(new Vector3(0, 5, 0));
        var crateLog = crate.gameObject.AddComponent<ContactLog>();

        // Ten steps are 0.2 s, too short to cover the 4 units down to the ground, so the crate is
        // caught in mid-air.
        f.Step(10);
        Assert.True(crate.position.Y < 5f && crate.velocity.Y < 0f); // falling
        f.Step(150);
        Assert.Equal(1f, crate.position.Y, 2); // ground top at 0.5 plus the crate's half size
        Assert.True(crate.velocity.Length() < 0.05f);
        Assert.Equal(1, crateLog.CollisionEnter);
        Assert.Equal(1, groundLog.CollisionEnter);
        Assert.Equal(0, crateLog.CollisionExit);
        // With gravity near 9.81 the fall takes about 45 of the 160 steps, so more than 100 stays
        // means nearly every step after landing reported one.
        Assert.True(crateLog.CollisionStay > 100);
        Assert.True(crateLog.LastRelativeVelocity.Y < -5f); // the impact speed, before the contact stopped it
        Assert.Equal(1f, crateLog.LastNormal.Y, 3);         // pointing from the ground to the crate
        Assert.True(crate.IsSleeping());

        // Taking the ground away wakes the sleeper, which falls again and reports the end of the contact.
        ground.gameObject.SetActive(false);
        // Asserted before another step runs: deactivating the ground has to deliver the exit
        // itself.
        Assert.Equal(1, crateLog.CollisionExit);
        f.Step(10);
        Assert.False(crate.IsSleeping());
        Assert.True(crate.position.Y < 0.9f);
    }

    [Fact]
    public void Static_solids_never_report_collisions_to_each_other()
    {
        using var f = new HeadlessFixture(0.02f);
        var a = Kit.Box(Vector3.Zero, Vector3.One).With<ContactLog>();
        // The boxes overlap by half a unit, so a pair with a body in it would report here. Counts
        // cannot be negative, so a sum of zero means each one is zero.
        var b = Kit.Box(new Vector3(0.5f, 0, 0), Vector3.One).With<ContactLog>();
        f.Step(3);
        Assert.Equal(0, a.CollisionEnter + b.CollisionEnter + a.TriggerEnter + b.TriggerEnter);
    }

    [Fact]
    public void Kinematic_body_reports_collisions_and_is_not_moved_by_gravity()
    {
        using var f = new HeadlessFixture(0.02f);
        var wall = Kit.Box(new Vector3(0, 0, 3), Vector3.One, name: "wall").With<ContactLog>();
        var door = Crate(Vector3.Zero, "door");
        door.isKinematic = true;
        f.Step(5);
        Assert.Equal(Vector3.Zero, door.position);
        // The move is carried out by the next step. At 2.2 the door's front face is at 2.7, which
        // is 0.2 inside the wall that begins at 2.5.
        door.MovePosition(new Vector3(0, 0, 2.2f));
        f.Step();
        Assert.Equal(new Vector3(0, 0, 2.2f), door.position);
        Assert.Equal(1, wall.CollisionEnter);
    }

    /// <summary>
    /// Keeps the relative velocity of the latest stay as the crate sees it. Last starts at zero, so
    /// a zero there means something only together with Stays showing that stays did arrive.
    /// </summary>
    sealed class StayVelocity : Behaviour
    {
        public Vector3 Last;
        public int Stays;
        protected override void OnCollisionStay(Collision c) { Last = c.relativeVelocity; Stays++; }
    }

    /// <summary>
    /// The cases share 40 undisturbed steps, long enough for the engine to treat the contact as
    /// settled, and then disturb the crate in one way. Four of them must show the effect after a
    /// single step; the dynamic case gets five, to build up a fall.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("velocity")]
    [InlineData("sleep")]
    [InlineData("dynamic")]
    public void A_kinematic_body_left_alone_for_many_steps_takes_up_what_wakes_it_at_the_next_step(string stir)
    {
        using var f = new HeadlessFixture(0.02f);
        Kit.Box(Vector3.Zero, new Vector3(20, 1, 20), name: "ground");
        var crate = Crate(new Vector3(0, 1, 0)); // resting on the ground's top, within the contact offset
        crate.isKinematic = true;
        var log = crate.gameObject.AddComponent<StayVelocity>();
        // Sleep has to clear this velocity later. Without it the final check for zero would pass
        // even if Sleep did nothing.
        if (stir == "sleep") crate.velocity = new Vector3(2, 0, 0); // a kinematic body's velocity is what its contacts see
        f.Step(40);
        Assert.True(log.Stays > 30);
        Assert.Equal(stir == "sleep" ? new Vector3(2, 0, 0) : Vector3.Zero, log.Last);

        switch (stir)
        {
            case "move":
                // The target is still on the ground, which reaches 10 units out, so the contact
                // goes on and a stay can report the move's speed.
                crate.MovePosition(new Vector3(3, 1, 0));
                f.Step();
                Assert.Equal(new Vector3(3, 1, 0), crate.position);
                Assert.Equal(150f, log.Last.X, 1); // the move's own speed: 3 units in one 0.02 s step
                break;
            case "turn":
                crate.MoveRotation(Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
                f.Step();
                // The absolute value is needed because a quaternion and its negative are the same
                // rotation. Both 0.25 and 0.247 round to 0.25 at two places.
                Assert.Equal(0.5f * 0.5f, MathF.Abs(crate.rotation.Y), 2); // sin of half the yaw, near 0.247
                break;
            case "velocity":
                crate.velocity = new Vector3(0, 0, 4);
                f.Step();
                Assert.Equal(new Vector3(0, 0, 4), log.Last);
                break;
            case "sleep":
                crate.Sleep();
                f.Step();
                Assert.Equal(Vector3.Zero, log.Last);
                break;
            case "dynamic":
                // Lifted clear of the ground first; at its old height the crate would be held up
                // and could not show a fall.
                crate.transform.position = new Vector3(0, 4, 0);
                crate.isKinematic = false;
                f.Step(5);
                Assert.True(crate.position.Y < 4f && crate.velocity.Y < 0f);
                break;
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N over 0.02 s on 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float expectedSpeed)
    {
        using var f = new HeadlessFixture(0.02f);
        var rb = Crate(Vector3.Zero);
        rb.useGravity = false;
        // A mass other than 1 tells the modes apart. With mass 1, Force and Acceleration would
        // both give 0.2, and Impulse and VelocityChange both 10.
        rb.mass = 2f;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        f.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        f.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 4); // applied once, not every step
    }

    [Fact]
    public void Drag_constraints_and_torque_behave()
    {
        using var f = new HeadlessFixture(0.02f);
        var rb = Crate(Vector3.Zero);
        rb.useGravity = false;
        rb.drag = 1f;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX;
        // The Y part is there to be frozen: unconstrained, it would carry the body well away from
        // zero, which is checked exactly below.
        rb.velocity = new Vector3(10, 10, 0);
        rb.AddTorque(new Vector3(50, 0, 50), ForceMode.VelocityChange);
        f.Step(50);
        Assert.Equal(0f, rb.position.Y);
        // Fifty steps are 1 s, so drag 1 leaves about 10/e = 3.68; the range leaves room for how
        // the decay is split into steps.
        Assert.True(rb.velocity.X is > 3f and < 4.5f, $"drag should roughly follow e^-t, got {rb.velocity.X}");
        Assert.Equal(0f, rb.angularVelocity.X);
        Assert.True(rb.angularVelocity.Z > 0f && rb.angularVelocity.Length() <= rb.maxAngularVelocity + 1e-3f);
        Assert.NotEqual(Quaternion.Identity, rb.rotation);
    }

    [Fact]
    public void A_fast_falling_body_does_not_tunnel_through_a_thin_floor()
    {
        using var f = new HeadlessFixture(0.02f);
        Kit.Box(Vector3.Zero, new Vector3(10, 0.2f, 10));
        var ball = Kit.Sphere(new Vector3(0, 3, 0), 0.25f);
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        // At 60 units a second a step covers 1.2, so the centre would go 3, 1.8, 0.6, -0.6. At 0.6
        // the ball is wholly above the floor and at -0.6 wholly below it, so testing for overlap
        // only at the ends of steps would miss it.
        rb.velocity = new Vector3(0, -60f, 0);
        f.Step(30);
        // Floor top at 0.1 plus the radius of 0.25.
        Assert.Equal(0.35f, rb.position.Y, 2);
    }

    [Fact]
    public void Sleeping_body_wakes_on_force_and_position_set_teleports()
    {
        using var f = new HeadlessFixture(0.02f);
        var gate = Kit.Box(new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), trigger: true).With<ContactLog>();
        var rb = Crate(Vector3.Zero);
        rb.useGravity = false;
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        // Waking happens in AddForce itself, before any step, although the velocity changes only
        // at the step.
        Assert.False(rb.IsSleeping());
        rb.position = new Vector3(0, 0, 10); // jumps over the gate without touching it
        f.Step(3);
        Assert.Equal(0, gate.TriggerEnter);
        Assert.Equal(1f, rb.velocity.X, 4); // the pending change applied at the first step
        // Three steps of 0.02 s at speed 1, so setting the position did not discard the pending
        // change.
        Assert.Equal(0.06f, rb.position.X, 4);
        Assert.Equal(10f, rb.position.Z);
    }

    [Fact]
    public void Joints_keep_their_settings_through_cloning()
    {
        using var f = new HeadlessFixture(0.02f);
        var torso = Crate(Vector3.Zero, "torso");
        var arm = Crate(new Vector3(1, 0, 0), "arm");
        // Cloning the torso copies its children, so the arm must hang under it for the joint and
        // its connected body to be cloned together.
        arm.transform.SetParent(torso.transform);
        var joint = arm.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = torso;
        joint.swing1Limit = new SoftJointLimit { limit = 25f };
        var hinge = torso.gameObject.AddComponent<HingeJoint>();
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -30, max = 60 };

        var copy = EngineObject.Instantiate(torso.gameObject);
        var copiedJoint = copy.GetComponentInChildren<CharacterJoint>()!;
        Assert.Equal(25f, copiedJoint.swing1Limit.limit);
        Assert.Same(copy.GetComponent<Rigidbody>(), copiedJoint.connectedBody); // remapped into the clone
        Assert.Equal(60f, copy.GetComponent<HingeJoint>()!.limits.max);
        Assert.True(copy.GetComponent<HingeJoint>()!.useLimits);
    }

    [Fact]
    public void Colliders_of_one_body_do_not_pair_with_each_other()
    {
        using var f = new HeadlessFixture(0.02f);
        var rb = Crate(Vector3.Zero);
        rb.useGravity = false;
        var log = rb.gameObject.AddComponent<ContactLog>();
        var part = new GameObject("part");
        part.transform.SetParent(rb.transform);
        // The sphere has no body of its own and counts as part of the crate's. It sits inside the
        // box, so the overlap is there from the first step.
        part.AddComponent<SphereCollider>().isTrigger = true;
        f.Step(3);
        Assert.Equal(0, log.TriggerEnter + log.CollisionEnter);
    }

    [Fact]
    public void Two_moving_bodies_report_their_contact_to_both_and_queries_name_the_body()
    {
        using var f = new HeadlessFixture(0.02f);
        var a = Crate(new Vector3(-2, 0, 0), "a");
        var b = Crate(new Vector3(2, 0, 0), "b");
        a.useGravity = b.useGravity = false;
        a.velocity = new Vector3(5, 0, 0);
        b.velocity = new Vector3(-5, 0, 0);
        var logA = a.gameObject.AddComponent<ContactLog>();
        var logB = b.gameObject.AddComponent<ContactLog>();
        // The faces start 3 apart and each body covers 1.5 at speed 5, which takes 0.3 s or 15
        // steps; the rest let the contact settle.
        f.Step(20);
        // Equal masses meeting head on: an inelastic contact stops both where they touch.
        Assert.Equal(-0.5f, a.position.X, 2);
        Assert.Equal(0.5f, b.position.X, 2);
        Assert.Equal(1, logA.CollisionEnter);
        Assert.Equal(1, logB.CollisionEnter);
        Assert.Equal(10f, logA.LastRelativeVelocity.X, 3); // a's velocity minus b's
        Assert.Equal(-10f, logB.LastRelativeVelocity.X, 3);

        // The full name is needed because inside this namespace plain Physics means the namespace,
        // not the class.
        Assert.True(Trazul.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0) + a.position, -Vector3.UnitY, out var hit, 20f));
        Assert.Same(a, hit.rigidbody);
    }

    [Fact]
    public void Crates_dropped_on_each_other_come_to_rest_as_a_stack()
    {
        using var f = new HeadlessFixture(0.02f);
        Kit.Box(Vector3.Zero, new Vector3(20, 1, 20), name: "ground");
        var lower = Crate(new Vector3(0, 1, 0), "lower");
        // The offsets keep each crate's centre over the one below: middle and top differ by 0.4 in
        // X, under the half size of 0.5, so the stack can stand.
        var middle = Crate(new Vector3(0.2f, 4, 0), "middle");
        var top = Crate(new Vector3(-0.2f, 7, 0.1f), "top");
        f.Step(300);
        Assert.Equal(1f, lower.position.Y, 1);
        Assert.Equal(2f, middle.position.Y, 1);
        Assert.Equal(3f, top.position.Y, 1);
        Assert.True(lower.IsSleeping() && middle.IsSleeping() && top.IsSleeping());
    }

    [Fact]
    public void Jointed_parts_do_not_push_each_other_apart()
    {
        using var f = new HeadlessFixture(0.02f);
        var torso = Crate(Vector3.Zero, "torso");
        var arm = Crate(new Vector3(0.5f, 0, 0), "arm"); // overlapping at the shoulder
        torso.useGravity = arm.useGravity = false;
        arm.gameObject.AddComponent<CharacterJoint>().connectedBody = torso;
        f.Step(10);
        // Exact equality works because gravity is off: only a push from the half-unit overlap
        // could move either body.
        Assert.Equal(Vector3.Zero, torso.position);
        Assert.Equal(new Vector3(0.5f, 0, 0), arm.position);

        // Without the joint the overlapping bodies separate.
        EngineObject.DestroyImmediate(arm.GetComponent<CharacterJoint>());
        f.Step(10);
        // Unit boxes are clear of each other at a distance of 1; the margin allows a slight
        // remaining overlap.
        Assert.True(arm.position.X - torso.position.X >= 0.99f);
    }
}
