/*
 * Gives the physics world sizes, positions and settings it cannot use (zero, negative, NaN,
 * infinite) and checks that they neither reach the simulation nor stop it working afterwards. Each
 * test builds its scene in its own headless fixture with a 0.02 second step, then sets values,
 * steps, and reads the outcome from trigger counts, queries, logged warnings or the properties
 * themselves. The steps between a bad value and its repair matter, because they let the world run
 * with the broken state first.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

using Physics = Trazul.Engine.Physics.Physics;

public class BadInputTests
{
    /// <summary>
    /// Each string picks a case in the switch below. "zero scale" is handled by the default branch,
    /// so a new string without its own case would run as zero scale.
    /// </summary>
    [Theory]
    [InlineData("zero box")]
    [InlineData("negative box")]
    [InlineData("zero sphere")]
    [InlineData("negative capsule")]
    [InlineData("NaN position")]
    [InlineData("zero scale")]
    public void An_invalid_collider_is_ignored_with_one_warning_until_fixed(string kind)
    {
        using var f = new HeadlessFixture(0.02f);
        // The bad object sits at the zone's centre, so a collider wrongly accepted would raise the
        // enter count above zero.
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true).With<ContactLog>();
        var go = new GameObject("bad");
        go.AddComponent<Rigidbody>().isKinematic = true;
        // Repairs only the one bad value, so the same collider has to come back to life.
        Action fix;
        switch (kind)
        {
            case "zero box": { var b = go.AddComponent<BoxCollider>(); b.size = Vector3.Zero; fix = () => b.size = Vector3.One; break; }
            case "negative box": { var b = go.AddComponent<BoxCollider>(); b.size = new Vector3(1, -1, 1); fix = () => b.size = Vector3.One; break; }
            case "zero sphere": { var s = go.AddComponent<SphereCollider>(); s.radius = 0; fix = () => s.radius = 0.5f; break; }
            case "negative capsule": { var c = go.AddComponent<CapsuleCollider>(); c.radius = -1; fix = () => c.radius = 0.5f; break; }
            case "NaN position":
                go.transform.position = new Vector3(float.NaN, 0, 0);
                go.AddComponent<BoxCollider>();
                fix = () => go.transform.position = Vector3.Zero;
                break;
            default:
                go.transform.localScale = Vector3.Zero;
                go.AddComponent<SphereCollider>();
                fix = () => go.transform.localScale = Vector3.One;
                break;
        }
        // Several steps, so that a warning repeated on each step would fail the single-warning
        // check.
        f.Step(3);
        Assert.Equal(0, zone.TriggerEnter);
        // Triggers are left out of the queries, otherwise the zone itself would answer them.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f, ~0, QueryTriggerInteraction.Ignore));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("'bad'", StringComparison.Ordinal));

        fix();
        f.Step();
        Assert.Equal(1, zone.TriggerEnter);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, ~0, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void A_collider_fixed_far_from_where_it_was_broken_appears_there_without_sweeping_the_way()
    {
        using var f = new HeadlessFixture(0.02f);
        // The gate spans z 19.5 to 20.5, across the straight way from 0 to 40, so a swept move
        // would enter it.
        var gate = Kit.Box(new Vector3(0, 0, 20), new Vector3(4, 4, 1), trigger: true).With<ContactLog>();
        var box = Kit.Box(Vector3.Zero, Vector3.One, name: "bad").Moving();
        f.Step();
        box.size = Vector3.Zero;
        // Without this step the world would see only a valid box that moved.
        f.Step();
        box.transform.position = new Vector3(0, 0, 40);
        box.size = Vector3.One;
        f.Step(2);
        Assert.Equal(0, gate.TriggerEnter);
    }

    [Fact]
    public void Bad_values_on_bodies_and_controllers_are_refused_quietly()
    {
        using var f = new HeadlessFixture(0.02f);
        var rb = Kit.Sphere(Vector3.Zero, 0.5f).gameObject.AddComponent<Rigidbody>();
        // With gravity off, only a bad value could move the body from exact zero.
        rb.useGravity = false;
        rb.velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        rb.MovePosition(new Vector3(0, float.NaN, 0));
        rb.mass = -5f;
        rb.drag = float.NaN;
        rb.angularDrag = float.PositiveInfinity;
        f.Step(2);
        Assert.Equal(Vector3.Zero, rb.position);
        Assert.True(rb.mass > 0f);
        Assert.Equal(0f, rb.drag);
        // At speed 1, one step should move it about 0.02 along X.
        rb.velocity = Vector3.UnitX;
        f.Step();
        Assert.True(rb.position.X > 0f); // still simulated after the refused values

        var cc = new GameObject("cc").AddComponent<CharacterController>();
        cc.slopeLimit = float.NaN;
        cc.stepOffset = float.NaN;
        cc.Move(new Vector3(float.NaN, 0, 0));
        Assert.Equal(Vector3.Zero, cc.transform.position);
        Assert.Equal(45f, cc.slopeLimit);
        Assert.Equal(0.3f, cc.stepOffset);
    }
}
