/*
 * Drives a CharacterController through small Move calls against static boxes and checks where it
 * ends up and what it reports. The walking, wall, step and slope tests never step the fixture, so
 * Move alone has to resolve the obstacles and update the transform, isGrounded and collisionFlags.
 * The trigger test steps after every Move, because contact callbacks are counted there. Each test
 * creates its fixture before any object and disposes it at the end, and positions follow from the
 * capsule's radius of 0.5.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

public class CharacterControllerTests
{
    static CharacterController Character(Vector3 feet)
    {
        var go = new GameObject("character");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0); // radius 0.5, height 2: feet at the object's origin
        return cc;
    }

    [Fact]
    public void Walks_on_the_ground_and_is_grounded_while_gravity_presses_it_down()
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var cc = Character(new Vector3(0, 0.5f, 0));
        Assert.False(cc.isGrounded);
        // The 0.5 gap closes on the third move at 0.2 a move. The later moves keep pushing into
        // the floor, which must neither sink the capsule nor slow it: 30 moves of 0.1 give X = 3.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.1f, -0.2f, 0));
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.transform.position.Y, 2);
        Assert.Equal(3f, cc.transform.position.X, 2);
    }

    [Fact]
    public void Slides_along_a_wall_instead_of_passing_into_it()
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Kit.Box(new Vector3(0, 1.5f, 2), new Vector3(20, 3, 1), name: "wall"); // face at z = 1.5
        var cc = Character(Vector3.Zero);
        // The moves ask for 4 units of Z in total, but only 1 is free before the wall, so it is
        // reached after about five moves and the other fifteen must slide.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.1f, -0.05f, 0.2f)); // diagonally into the wall
        var p = cc.transform.position;
        Assert.Equal(1.0f, p.Z, 2); // the capsule's radius away from the face
        Assert.Equal(2f, p.X, 2);   // the sideways part kept going
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Climbs_a_step_below_the_step_offset_but_not_a_higher_one()
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Kit.Box(new Vector3(0, 0.1f, 3), new Vector3(4, 0.2f, 2), name: "kerb");        // 0.2 high
        Kit.Box(new Vector3(10, 0.5f, 3), new Vector3(4, 1f, 2), name: "crate wall");   // 1.0 high
        var low = Character(Vector3.Zero);
        // The kerb starts at z = 2 and 30 moves of 0.1 end near its middle at z = 3, so the final
        // height is read while standing on top.
        for (int i = 0; i < 30; i++) low.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.True(low.transform.position.Z > 2.5f);
        Assert.Equal(0.2f, low.transform.position.Y, 2);

        var high = Character(new Vector3(10, 0, 0));
        for (int i = 0; i < 30; i++) high.Move(new Vector3(0, -0.05f, 0.1f));
        // The crate's face is at z = 2, and the radius of 0.5 holds the centre at 1.5.
        Assert.Equal(1.5f, high.transform.position.Z, 2);
        Assert.Equal(0f, high.transform.position.Y, 2);
    }

    [Fact]
    public void Its_capsule_enters_triggers_when_moved()
    {
        using var f = new HeadlessFixture(0.02f);
        Kit.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // The zone stands flush on the ground: touching is not overlapping, so the ground never enters it.
        var zone = Kit.Box(new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true).With<ContactLog>();
        var cc = Character(Vector3.Zero);
        var log = cc.gameObject.AddComponent<ContactLog>();
        // The walk covers 6 units and ends inside the zone, which spans z = 4 to 6, so one enter
        // is expected on each side.
        for (int i = 0; i < 30; i++) { cc.Move(new Vector3(0, -0.01f, 0.2f)); f.Step(); }
        Assert.Equal(1, zone.TriggerEnter);
        Assert.Equal(1, log.TriggerEnter);
        Assert.Equal(0, log.CollisionEnter); // the ground is static: no collision callbacks without a body
    }
}

public class CharacterControllerSlopeTests
{
    static CharacterController Character(Vector3 feet)
    {
        var go = new GameObject("character");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        return cc;
    }

    /// <summary>A wide ramp rising towards +Z at the given angle, its top surface passing through the origin.</summary>
    static void Ramp(float degrees)
    {
        // A negative turn about X lifts the +Z side. The box is 1 thick, so moving its centre half
        // a unit against the surface normal puts the top face through the origin.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var surfaceNormal = Vector3.Transform(Vector3.UnitY, rot);
        Kit.Box(-surfaceNormal * 0.5f, new Vector3(20, 1, 40), rotation: rot, name: "ramp");
    }

    [Fact]
    public void Standing_on_a_walkable_slope_does_not_creep_down_it_and_walking_up_it_climbs()
    {
        using var f = new HeadlessFixture();
        Ramp(30f);
        var cc = Character(new Vector3(0, 0.3f, 0));
        // These moves only settle the capsule from its starting height. The rest position is taken
        // afterwards, so the next 60 measure creep alone.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0, -0.2f, 0));
        Assert.True(cc.isGrounded);
        var rest = cc.transform.position;
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0, -0.2f, 0));
        Assert.Equal(rest.Z, cc.transform.position.Z, 3);
        Assert.Equal(rest.Y, cc.transform.position.Y, 3);

        // Asks for 4 units forward, about 2.3 of climb at 30 degrees; the bounds below leave room
        // for some loss.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0, -0.05f, 0.2f));
        Assert.True(cc.transform.position.Z > rest.Z + 3f);
        Assert.True(cc.transform.position.Y > rest.Y + 1.5f); // tan 30° of the way
    }

    [Fact]
    public void A_slope_steeper_than_the_limit_cannot_be_walked_up()
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(0, -0.5f, -10), new Vector3(20, 1, 20), name: "floor"); // flat ground before the ramp
        Ramp(60f);
        var cc = Character(new Vector3(0, 0, -3));
        cc.slopeLimit = 45f;
        // Unhindered, 12 units forward from z = -3 would end at z = 9, more than 15 units up a 60
        // degree ramp.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0, -0.1f, 0.2f));
        Assert.True(cc.transform.position.Y < 0.6f, $"climbed to {cc.transform.position.Y}");
    }
}
