/*
 * Checks that a body crossing a thin trigger between two steps is still reported, whether its
 * transform is written directly or a Rigidbody's velocity carries it. Most tests fire a small
 * sphere along +Z at a gate 1 unit thick and count the enters in the gate's ContactLog. Two cases
 * must stay silent: a path beside the gate, and a single jump too long to be swept.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

public class FastMoverTests
{
    /// <summary>A projectile that moves itself by its transform every frame.</summary>
    sealed class Projectile : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// Writes only the transform, so physics is given no velocity and has to find the path from
        /// the change in position.
        /// </summary>
        protected override void Update() => transform.position += Velocity * Time.deltaTime;
    }

    [Fact]
    public void A_133_units_per_second_projectile_at_30_fps_cannot_pass_a_1_unit_trigger_unseen()
    {
        using var f = new HeadlessFixture(1f / 30f);
        // The gate fills z = 19.5 to 20.5. At about 4.43 units a frame the bullet goes from 17.7
        // to 22.2 between the fourth and fifth moves.
        var gate = Kit.Box(new Vector3(0, 0, 20), new Vector3(4, 4, 1), trigger: true, name: "gate");
        var gateLog = gate.With<ContactLog>();
        var bullet = Kit.Sphere(Vector3.Zero, 0.1f, name: "bullet").Moving();
        bullet.With<Projectile>().Velocity = new Vector3(0, 0, 133f);
        var bulletLog = bullet.With<ContactLog>();

        // 4.4 units a frame: no frame ever leaves the bullet inside the 1-unit gate.
        for (int i = 0; i < 12; i++) f.Step();
        // Proves the bullet really went past, so the counts below come from a full crossing.
        Assert.True(bullet.transform.position.Z > 40f);
        Assert.Equal(1, gateLog.TriggerEnter);
        Assert.Equal(1, gateLog.TriggerExit);
        Assert.Equal(1, bulletLog.TriggerEnter);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.8f, 1.8f)]   // near the gate's corner, far from its centre
    [InlineData(-1.9f, 0.5f)]
    public void The_projectile_is_seen_wherever_it_crosses_the_gate(float x, float y)
    {
        using var f = new HeadlessFixture(1f / 30f);
        var gate = Kit.Box(new Vector3(0, 0, 20), new Vector3(4, 4, 1), trigger: true, name: "gate").With<ContactLog>();
        var bullet = Kit.Sphere(new Vector3(x, y, 0), 0.1f, name: "bullet").Moving();
        bullet.With<Projectile>().Velocity = new Vector3(0, 0, 133f);
        f.Step(12);
        Assert.Equal(1, gate.TriggerEnter);
    }

    [Fact]
    public void A_projectile_passing_beside_the_gate_is_not_reported()
    {
        using var f = new HeadlessFixture(1f / 30f);
        var gate = Kit.Box(new Vector3(0, 0, 20), new Vector3(4, 4, 1), trigger: true, name: "gate").With<ContactLog>();
        // The gate's side is at x = 2 and the sphere reaches in to 2.1, so it misses by 0.1.
        var bullet = Kit.Sphere(new Vector3(2.2f, 0, 0), 0.1f, name: "bullet").Moving();
        bullet.With<Projectile>().Velocity = new Vector3(0, 0, 133f);
        f.Step(12);
        Assert.Equal(0, gate.TriggerEnter);
    }

    [Fact]
    public void A_continuous_rigid_body_at_the_same_speed_is_seen_too()
    {
        using var f = new HeadlessFixture(1f / 30f);
        var gate = Kit.Box(new Vector3(0, 0, 20), new Vector3(4, 4, 1), trigger: true, name: "gate").With<ContactLog>();
        var bullet = Kit.Sphere(Vector3.Zero, 0.1f, name: "bullet");
        var rb = bullet.gameObject.AddComponent<Rigidbody>();
        // Gravity would bend the path downwards; without it the body flies straight at the gate's
        // centre.
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.velocity = new Vector3(0, 0, 133f);
        for (int i = 0; i < 12; i++) f.Step();
        Assert.True(bullet.transform.position.Z > 40f);
        Assert.Equal(1, gate.TriggerEnter);
    }

    [Fact]
    public void A_teleport_farther_than_the_sweep_limit_touches_nothing_on_the_way()
    {
        using var f = new HeadlessFixture(0.02f);
        var gate = Kit.Box(new Vector3(0, 0, 100), new Vector3(4, 4, 1), trigger: true).With<ContactLog>();
        var thing = Kit.Sphere(Vector3.Zero, 0.5f).Moving();
        // This step lets physics see the sphere at the origin, so the move that follows counts as
        // a jump from there.
        f.Step();
        // The straight line to z = 200 runs through the middle of the gate at z = 100, so only the
        // length of the jump keeps it unreported.
        thing.transform.position = new Vector3(0, 0, 200);
        f.Step(2);
        Assert.Equal(0, gate.TriggerEnter);
    }
}
