using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>
/// A looping particle system no camera draws rests, and catches up when a camera draws it again; twins are made alike,
/// one in front of the camera, one far off where a second camera can be switched on.
/// </summary>
public sealed class ParticleVisibilityTests : IDisposable
{
    readonly RenderFixture _f = new();
    static readonly Vector3 OutOfView = new(400f, 0f, 0f);

    public ParticleVisibilityTests() => _f.AddCamera(new Vector3(0f, 5f, -20f), Vector3.Zero);

    public void Dispose() => _f.Dispose();

    static ParticleSystem Make(Vector3 at, bool loop)
    {
        var go = new GameObject("Particles");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = loop;
        ps.duration = 2f;
        ps.rateOverTime = 30f;
        ps.startLifetime = new Vector2(1f, 1f);
        ps.startSpeed = new Vector2(1f, 1f);
        ps.bursts.Add(new ParticleBurst(0.5f, 10));
        return ps;
    }

    Camera LookAtTheUnseen() => _f.AddCamera(OutOfView + new Vector3(0f, 5f, -20f), OutOfView);

    [Fact]
    public void A_loop_seen_again_is_playing_as_its_twin_that_was_seen_all_along()
    {
        var seen = Make(Vector3.Zero, loop: true);
        var unseen = Make(OutOfView, loop: true);
        _f.Step(2);
        int held = unseen.particleCount;
        float heldTime = unseen.time;
        _f.Step(5 * 60 + 20); // two and a half cycles and a bit, in and out of the burst
        Assert.Equal(held, unseen.particleCount);
        Assert.Equal(heldTime, unseen.time);

        LookAtTheUnseen();
        _f.Step(2); // drawn, then caught up
        Assert.True(unseen.isPlaying);
        Assert.Equal(seen.time, unseen.time, 3);
        Assert.InRange(unseen.particleCount, seen.particleCount - 3, seen.particleCount + 3);
        Assert.InRange(seen.particleCount, 35, 42); // the rate's thirty and the burst's ten still alive
    }

    // The one camera that drew nothing of it turns to it: the view's planes are new, not the ones it last tested.
    [Fact]
    public void A_loop_plays_again_when_the_only_camera_turns_to_it()
    {
        var unseen = Make(OutOfView, loop: true);
        _f.Step(60);
        float heldTime = unseen.time;
        _f.Step(30);
        Assert.Equal(heldTime, unseen.time);

        var cam = Camera.main!.transform;
        cam.position = OutOfView + new Vector3(0f, 5f, -20f);
        cam.LookAt(OutOfView);
        _f.Step(2);
        Assert.True(unseen.time > heldTime);
        Assert.True(unseen.particleCount > 0);
    }

    public static TheoryData<string> Endings => new() { "stopped", "a burst that does not loop" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_system_that_ends_while_unseen_plays_out_without_a_camera(string ending)
    {
        var seen = Make(Vector3.Zero, loop: ending == "stopped");
        var unseen = Make(OutOfView, loop: ending == "stopped");
        _f.Step(60);
        if (ending == "stopped") foreach (var ps in new[] { seen, unseen }) ps.Stop();
        _f.Step(4 * 60);
        foreach (var ps in new[] { seen, unseen })
        {
            Assert.False(ps.isPlaying);
            Assert.True(ps.isStopped);
            Assert.Equal(0, ps.particleCount);
        }
    }

    [Fact]
    public void Stopping_an_unseen_loop_first_catches_up_so_its_last_particles_still_fly()
    {
        var seen = Make(Vector3.Zero, loop: true);
        var unseen = Make(OutOfView, loop: true);
        _f.Step(3 * 60);
        foreach (var ps in new[] { seen, unseen }) ps.Stop();
        Assert.InRange(unseen.particleCount, seen.particleCount - 3, seen.particleCount + 3);
        Assert.True(unseen.particleCount > 20);
    }

    public static TheoryData<string> Wakings => new() { "plays", "emits", "plays after a system listed before it left" };

    // A system stopped with no particle alive draws nothing, and the builds pass over it until it plays or emits.
    [Theory]
    [MemberData(nameof(Wakings))]
    public void A_stopped_system_is_drawn_again_from_the_first_frame_it_has_particles(string how)
    {
        var before = Make(new Vector3(-3f, 0f, 0f), loop: true);
        var ps = Make(Vector3.Zero, loop: true);
        _f.Step(40);
        Assert.True(_f.System.Frame.Triangles.Count > 0);
        foreach (var p in new[] { before, ps }) p.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        _f.Step(3);
        Assert.Equal(0, _f.System.Frame.Triangles.Count);

        if (how.EndsWith("left")) before.gameObject.SetActive(false);
        _f.Step();
        if (how == "emits") ps.Emit(4);
        else ps.Play();
        int frames = 0;
        while (ps.particleCount == 0 && frames++ < 60) _f.Step();
        if (how == "emits") Assert.Equal(4, ps.particleCount); // emitted outside a frame: drawn by the next one
        _f.Step();
        Assert.True(ps.particleCount > 0, how + ": no particle after a second");
        Assert.Equal(6 * ps.particleCount, _f.System.Frame.Triangles.Count); // a square of two triangles each
    }

    // With every effect asleep the views pass over the sources; a strip that comes then is drawn from its first
    // frame, also after a sleeping system left and came back, and a sleeping system that plays again is drawn.
    [Fact]
    public void A_strip_that_comes_while_every_system_sleeps_is_drawn_from_its_first_frame()
    {
        var ps = Make(Vector3.Zero, loop: true);
        _f.Step(10);
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        _f.Step(3);
        Assert.Equal(0, _f.System.Frame.Triangles.Count);

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(1, 0, 0)]);
        _f.Step();
        Assert.Equal(6, _f.System.Frame.Triangles.Count);

        line.enabled = false;
        ps.gameObject.SetActive(false);
        _f.Step();
        ps.gameObject.SetActive(true); // playing on waking: stopped again at once
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        _f.Step(2);
        Assert.Equal(0, _f.System.Frame.Triangles.Count);
        line.enabled = true;
        _f.Step();
        Assert.Equal(6, _f.System.Frame.Triangles.Count);

        line.enabled = false;
        ps.Play();
        int frames = 0;
        while (ps.particleCount == 0 && frames++ < 60) _f.Step();
        _f.Step();
        Assert.True(ps.particleCount > 0, "the system played again emits nothing");
        Assert.Equal(6 * ps.particleCount, _f.System.Frame.Triangles.Count);
    }
}
