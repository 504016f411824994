/*
 * Runs particle systems, ribbons, debug drawing, culling groups, the canvas and world text through
 * engine frames, and checks what they report or what reaches the recording backend. Each test
 * makes its own RenderFixture first, builds its objects, and then reads either component state or
 * f.Backend, with f.Step(n) advancing the engine where frames matter. A step is a sixtieth of a
 * second, so frame counts here stand for times, and the expected numbers follow from rates,
 * lifetimes and durations. The backend's counts describe the latest step, so they are read again
 * after stepping.
 */
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Both components of startLifetime get the same value, so a test can work out when particles
    /// die from one number. The system is already playing when it is returned, so tests that want
    /// only hand-emitted particles pass a zero rate, call Stop, or do both.
    /// </summary>
    static ParticleSystem Make(RenderFixture f, float rate, float lifetime)
    {
        var ps = new GameObject("Particles").AddComponent<ParticleSystem>();
        ps.rateOverTime = rate;
        ps.startLifetime = new Vector2(lifetime, lifetime);
        return ps;
    }

    [Fact]
    public void Rate_over_time_emits_steadily_and_lifetime_caps_the_living_count()
    {
        using var f = new RenderFixture();
        var ps = Make(f, 30f, 1f);
        Assert.True(ps.isPlaying);
        // 30 per second for half a second is 15 particles, with one either way allowed for where
        // the births fall within the frames.
        f.Step(30);   // half a second
        Assert.InRange(ps.particleCount, 14, 16);
        f.Step(120);  // past the first lifetime: births and deaths balance
        Assert.InRange(ps.particleCount, 28, 31);
    }

    [Fact]
    public void Bursts_repeat_per_cycle_and_stop_lets_particles_die()
    {
        using var f = new RenderFixture();
        // With a zero rate, bursts are the only source of particles, so the counts can be exact.
        var ps = Make(f, 0f, 0.5f);
        ps.duration = 1f;
        // The burst is due 0.1 s into each one-second cycle. Frame 12 (0.2 s) sees its 25
        // particles, which die at about 0.6 s, so frame 42 (0.7 s) sees none. The next burst comes
        // at about 1.1 s and is alive at frame 72 (1.2 s).
        ps.bursts.Add(new ParticleBurst(0.1f, 25));
        f.Step(12);
        Assert.Equal(25, ps.particleCount);
        f.Step(30);
        Assert.Equal(0, ps.particleCount);
        f.Step(30);   // next cycle
        Assert.Equal(25, ps.particleCount);
        // The check after this is at 2.2 s, when a burst at 2.1 s would still be alive had the
        // system kept cycling. A count of zero therefore shows that no new burst came, as well as
        // that the old particles died.
        ps.Stop();
        f.Step(60);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    // A stopped system with no particle takes no frames; what it emits afterwards must still live and die, and a
    // play must start it emitting again.
    [Fact]
    public void A_stopped_empty_system_wakes_for_what_it_emits_and_for_a_new_play()
    {
        using var f = new RenderFixture();
        var ps = Make(f, 30f, 0.5f);
        f.Step(5);
        // The clear matters here: a plain stop would leave the particles of the first five frames
        // alive, and the system would not be empty during the ten frames that follow.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        f.Step(10);
        ps.Emit(5);
        // Ten frames are 0.17 s, well inside the half second of life. Together with the next
        // thirty they make 0.67 s, so the five must have aged although the system stayed stopped.
        f.Step(10);
        Assert.Equal(5, ps.particleCount);
        f.Step(30); // past their half second
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        // Ten more empty frames let the system go idle again, so Play has to wake it by itself.
        // The 15 frames after it are 0.25 s at 30 per second, about 7.5 particles.
        f.Step(10);
        ps.Play();
        f.Step(15);
        Assert.InRange(ps.particleCount, 6, 8);
    }

    [Fact]
    public void Systems_woken_in_a_scene_make_no_particle_storage_until_their_first_spawn()
    {
        using var f = new RenderFixture();
        var root = new GameObject("Effects");
        // The root is inactive while the components are added, so none of the systems wakes yet.
        // Activating it later wakes all eight inside the measured stretch, without the cost of
        // making the objects.
        root.SetActive(false);
        var systems = new ParticleSystem[8];
        for (int i = 0; i < systems.Length; i++)
        {
            var go = new GameObject("Sparkle " + i);
            go.transform.SetParent(root.transform, false);
            systems[i] = go.AddComponent<ParticleSystem>();
        }
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The limit below equals one full pool, 1,000 × 52 = 52,000 bytes, and the comparison is
        // strict: even a single system making its pool at wake-up would fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(true);
        long woken = GC.GetAllocatedBytesForCurrentThread() - before;
        // A full pool (1 000 particles of 52 bytes) each was made at wake-up: eight of them came to 400 KB.
        Assert.True(woken < 52_000, $"{woken} bytes allocated waking {systems.Length} systems");
        Assert.All(systems, ps => Assert.True(ps.isPlaying));
        // Storage put off at wake-up must still be there when the first particles need it.
        systems[0].Emit(3);
        Assert.Equal(3, systems[0].particleCount);
    }

    [Fact]
    public void Emit_clear_and_the_pool_limit()
    {
        using var f = new RenderFixture();
        var ps = Make(f, 0f, 5f);
        ps.maxParticles = 50;
        // Stopping ends emission over time but does not block Emit. No frame is stepped in this
        // test, so the counts show that Emit and Clear take effect at once.
        ps.Stop();
        // 80 are asked for and the pool holds 50: the surplus 30 are dropped, with no exception
        // and no growth of the pool.
        ps.Emit(80);
        Assert.Equal(50, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_systems_below_unless_told_not_to()
    {
        using var f = new RenderFixture();
        var parent = Make(f, 20f, 5f);
        var child = Make(f, 20f, 5f);
        child.transform.SetParent(parent.transform, false);
        // Both systems began playing when they were made, so each is stopped and emptied to start
        // from zero. Passing false keeps each call to its own system, so the setup does not rely
        // on the passing down that is under test.
        foreach (var ps in new[] { parent, child }) { ps.playOnAwake = false; ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear); }

        // False keeps the call from the child. Ten frames at 20 per second give the parent about
        // three particles, while the child must stay at none.
        parent.Play(false);
        f.Step(10);
        Assert.True(parent.particleCount > 0);
        Assert.Equal(0, child.particleCount);

        // The parent is already playing here, and the call must still reach the stopped child.
        parent.Play();
        f.Step(10);
        Assert.True(child.isEmitting && child.particleCount > 0);
        parent.Stop();
        Assert.False(child.isEmitting);
        // The particles live 5 s and only a third of a second has passed, so the child's count can
        // reach zero only through the parent's Clear.
        parent.Clear();
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void A_one_shot_system_finishes_after_its_duration_and_its_particles()
    {
        using var f = new RenderFixture();
        var ps = Make(f, 20f, 0.25f);
        ps.loop = false;
        ps.duration = 0.5f;
        // Frame 20 is 0.33 s, inside the 0.5 s duration. Emission ends at 0.5 s and the last
        // particle dies by about 0.75 s, so at frame 60 (1 s) the system has finished without a
        // call to Stop.
        f.Step(20);
        Assert.True(ps.isEmitting);
        f.Step(40);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_world_particles_down_and_each_is_drawn_as_a_camera_facing_square()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -20), Vector3.Zero);
        var ps = Make(f, 0f, 10f);
        ps.Stop();
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Without a start speed gravity alone moves the particles. Under a gravity of about 9.8,
        // one second of fall is ½ × 9.8 × 1² ≈ 4.9 units, inside the range of 4 to 6 checked
        // below. The ten-second lifetime keeps all three alive until then.
        ps.startSpeed = Vector2.Zero;
        ps.gravityModifier = 1f;
        ps.Emit(3);
        f.Step(60);
        var particles = new ParticleSystem.Particle[3];
        Assert.Equal(3, ps.GetParticles(particles));
        foreach (var p in particles) Assert.InRange(p.position.Y, -6f, -4f);
        // Two triangles make one square, so three particles give six.
        Assert.Equal(3 * 2, f.Backend.Views[0].Triangles);
    }
}

public class RibbonTests
{
    [Fact]
    public void A_line_of_n_points_makes_n_minus_one_quads_and_a_loop_one_more()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        // Four points make three quads of two triangles each. Closing the loop adds a quad from
        // the last point back to the first, giving eight triangles.
        line.SetPositions([new Vector3(-2, 0, 0), Vector3.Zero, new Vector3(2, 0, 1), new Vector3(3, 0, 3)]);
        f.Step();
        Assert.Equal(3 * 2, f.Backend.Views[0].Triangles);
        line.loop = true;
        f.Step();
        Assert.Equal(4 * 2, f.Backend.Views[0].Triangles);
        // Index 9 lies beyond the four points. The call must log an error that names the method,
        // and must not throw.
        line.SetPosition(9, Vector3.One);
        Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Text.Contains("SetPosition"));
    }

    /// <summary>
    /// Two strips in one frame, one of them a loop: each strip's triangles follow the last one's, every quad starts on
    /// the edge the one before it ended on, and a loop's last quad ends on its first quad's starting edge.
    /// </summary>
    [Fact]
    public void Strips_drawn_in_one_frame_lie_one_after_another_each_quad_joined_to_the_last()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        // The two lines lie at heights 0 and 5, far enough apart for a vertex's Y to tell which
        // strip it belongs to.
        var open = new GameObject("Open").AddComponent<LineRenderer>();
        open.SetPositions([new Vector3(-2, 0, 0), Vector3.Zero, new Vector3(2, 0, 1), new Vector3(3, 0, 3)]);
        var ring = new GameObject("Ring").AddComponent<LineRenderer>();
        ring.SetPositions([new Vector3(0, 5, 0), new Vector3(1, 5, 0), new Vector3(1, 5, 1)]);
        ring.loop = true;
        f.Step();

        var tris = f.Backend.Last!.Triangles;
        // The list holds three vertices per triangle, so a quad takes six. The open line has 3
        // quads, and the ring of three points also has 3 because its loop closes it: 36 vertices
        // in all, the first 18 being the open line's.
        Assert.Equal((3 + 3) * 6, tris.Count);
        var strips = new List<List<ColoredVertex>> { new(), new() };
        for (int i = 0; i < tris.Count; i++) strips[i < 18 ? 0 : 1].Add(tris[i]);
        Assert.All(strips[0], v => Assert.InRange(v.Position.Y, -0.5f, 0.5f));
        Assert.All(strips[1], v => Assert.InRange(v.Position.Y, 4.5f, 5.5f));
        foreach (var strip in strips)
            for (int q = 0; q + 6 <= strip.Count; q += 6)
            {
                // A quad is written as the triangles (a, b, c) and (a, c, d). Its corner a is
                // therefore at offsets 0 and 3, c at 2 and 4, and d at 5. Seen from the next
                // quad's start, d is at q - 1 and c at q - 4.
                Assert.Equal(strip[q].Position, strip[q + 3].Position);
                Assert.Equal(strip[q + 2].Position, strip[q + 4].Position);
                if (q == 0) continue;
                // (a, b) of this quad is (d, c) of the one before.
                Assert.Equal(strip[q - 1].Position, strip[q].Position);
                Assert.Equal(strip[q - 4].Position, strip[q + 1].Position);
            }
        var loop = strips[1];
        // The closing quad ends with c and d, at ^2 and ^1, which must meet the first quad's b and
        // a.
        Assert.Equal(loop[0].Position, loop[^1].Position);
        Assert.Equal(loop[1].Position, loop[^2].Position);
    }

    [Fact]
    public void A_trail_records_points_by_distance_and_forgets_them_after_its_time()
    {
        using var f = new RenderFixture();
        var go = new GameObject("Mover");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 1f;
        // At half a unit per frame, points are recorded at x = 0, 1, 2, 3 and 4, which makes five.
        // The loop lasts only 0.17 s, so none has passed the trail's half second yet.
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i * 0.5f, 0, 0);
            f.Step();
        }
        Assert.Equal(5, trail.positionCount);   // every other frame moves it a whole unit
        // The object stands still for 0.67 s, so the old points expire and no new ones replace
        // them.
        f.Step(40);
        Assert.Equal(0, trail.positionCount);
        go.transform.position = new Vector3(100, 0, 0);
        f.Step();
        // Clear must empty the trail at once, since no frame runs before the count is read.
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}

public class DebugDrawTests
{
    [Fact]
    public void Lines_draw_once_without_duration_and_for_their_time_with_one()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        Debug.DrawLine(Vector3.Zero, Vector3.One, Color.red);
        // The ray's half second keeps it in the second frame, when the line is gone. After 42
        // frames (0.7 s) it has expired too.
        Debug.DrawRay(Vector3.Zero, Vector3.UnitY, Color.green, 0.5f);
        f.Step();
        Assert.Equal(2, f.Backend.Views[0].Lines);
        f.Step();
        Assert.Equal(1, f.Backend.Views[0].Lines);
        f.Step(40);
        Assert.Equal(0, f.Backend.Views[0].Lines);

        // The earlier lines have run out, so the counts belong to the boxes alone: 12 edges for
        // the wire box, and 6 faces of two triangles for the solid one.
        DebugDraw.WireBox(Vector3.Zero, Vector3.One, Color.white);
        DebugDraw.SolidBox(Vector3.Zero, Vector3.One, Color.white);
        f.Step();
        Assert.Equal(12, f.Backend.Views[0].Lines);
        Assert.Equal(12, f.Backend.Views[0].Triangles);
    }

    [Fact]
    public void Immediate_meshes_join_the_batches_of_this_frame_only()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var m = Material.CreateLit(Color.white);
        Graphics.DrawMesh(PrimitiveMeshes.Cube, Matrix4x4.Identity, m);
        Graphics.DrawMesh(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(1, 0, 0), m);
        f.Step();
        // The two draws share mesh and material, so they must form one batch of two instances.
        // Single() throws if they were split.
        Assert.Equal(2, f.Backend.Views[0].Batches.Single().Instances);
        f.Step();
        Assert.Empty(f.Backend.Views[0].Batches);
    }
}

public class CullingGroupTests
{
    [Fact]
    public void Spheres_report_visibility_and_distance_band_changes()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var group = new CullingGroup { targetCamera = cam };
        // Seen from a camera at the origin looking along +z, these are 10 units ahead, 10 units
        // behind and 60 units ahead. The limits 20 and 50 make band 0 up to 20, band 1 up to 50
        // and band 2 beyond.
        var spheres = new[] { new BoundingSphere(new Vector3(0, 0, 10), 1), new BoundingSphere(new Vector3(0, 0, -10), 1), new BoundingSphere(new Vector3(0, 0, 60), 1) };
        group.SetBoundingSpheres(spheres);
        group.SetBoundingDistances([20f, 50f]);
        group.SetDistanceReferencePoint(cam.transform);
        var events = new List<CullingGroupEvent>();
        group.onStateChanged = e => events.Add(e);
        f.Step();

        Assert.True(group.IsVisible(0));
        Assert.False(group.IsVisible(1));
        Assert.True(group.IsVisible(2));
        // The band depends on distance alone: sphere 1 is out of view but still in band 0. Staying
        // unseen in band 0 is no change for it, so only spheres 0 and 2 raise events in the first
        // frame.
        Assert.Equal(new[] { 0, 0, 2 }, new[] { group.GetDistance(0), group.GetDistance(1), group.GetDistance(2) });
        Assert.Equal(new[] { 0, 2 }, events.Select(e => e.index).ToArray());
        Assert.True(events[0].hasBecomeVisible);

        events.Clear();
        f.Step();
        Assert.Empty(events);

        // The caller's array is edited in place and not set again, so the group has to read it
        // anew in the frame. Losing sight and moving to band 1 (distance 30) must arrive as a
        // single event.
        spheres[0].position = new Vector3(0, 0, -30);   // behind, and in the middle band
        f.Step();
        var e0 = Assert.Single(events);
        Assert.True(e0.hasBecomeInvisible);
        Assert.Equal(1, e0.currentDistance);
        var visible = new int[3];
        // The return value is how many indices were written to the array. Only sphere 2 is still
        // in view.
        Assert.Equal(1, group.QueryIndices(true, visible, 0));
        Assert.Equal(2, visible[0]);

        group.Dispose();
        // This puts the sphere back in view, which would raise an event if the disposed group were
        // still updated.
        spheres[0].position = new Vector3(0, 0, 10);
        events.Clear();
        f.Step();
        Assert.Empty(events);
    }
}

public class CanvasCommandTests
{
    /// <summary>
    /// Turns each drawing call into a short string holding at most a few of its arguments, so a
    /// test can compare order and key values in one list. Measuring returns zero and is not
    /// recorded, as it draws nothing.
    /// </summary>
    sealed class Recorder : ICanvasRenderer
    {
        public readonly List<string> Calls = new();
        public int Width => 100;
        public int Height => 100;
        public void FillRect(Rect rect, Color color) => Calls.Add($"fill {rect.x},{rect.y}");
        public void StrokeRect(Rect rect, float thickness, Color color) => Calls.Add("stroke");
        public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add($"round {radius}");
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Calls.Add("round stroke");
        public void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint) => Calls.Add($"texture {uv.width}");
        public void DrawSlicedTexture(Texture2D texture, Rect rect, Vector4 border, Color tint) => Calls.Add($"sliced {border.X}");
        public void DrawSprite(Sprite sprite, Rect rect, Color tint) => Calls.Add("sprite");
        public void DrawText(Font? font, string text, Vector2 position, float size, Color color) => Calls.Add($"text {text} {size}");
        public Vector2 MeasureText(Font? font, string text, float size) => Vector2.Zero;
        public void PushScissor(Rect rect) => Calls.Add("push");
        public void PopScissor() => Calls.Add("pop");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add($"line {to.X}");
        public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls.Add("ring");
        public void DrawArc(Vector2 center, float radius, float startAngle, float endAngle, float thickness, Color color) => Calls.Add($"arc {startAngle}-{endAngle}");
        public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) => Calls.Add("sector");
    }

    [Fact]
    public void Commands_replay_in_call_order_with_scissors_balanced_and_clear_after_the_frame()
    {
        using var f = new RenderFixture();
        var canvas = f.System.Canvas;
        var tex = new Texture2D(8, 8);
        canvas.PopScissor();                       // unmatched: ignored
        canvas.FillRect(new Rect(1, 2, 3, 4), Color.red);
        canvas.PushScissor(new Rect(0, 0, 50, 50));
        canvas.DrawText(null, "Hi", new Vector2(5, 5), 18, Color.white);
        canvas.DrawText(null, "", new Vector2(5, 5), 18, Color.white);   // nothing to draw
        canvas.DrawTexture(tex, new Rect(0, 0, 8, 8), new Rect(0, 0, 0.5f, 1), Color.white);
        canvas.DrawSprite(Sprite.Create(tex), new Rect(0, 0, 8, 8), Color.white);
        canvas.DrawArc(new Vector2(10, 10), 5, 0, 90, 2, Color.white);
        canvas.DrawLine(Vector2.Zero, new Vector2(7, 7), 1, Color.white);   // scissor left open

        var r = new Recorder();
        // The list ends with a pop that no caller issued: replay closes the scissor left open. The
        // unmatched pop and the empty text leave no entry.
        canvas.Replay(r);
        Assert.Equal(new[] { "fill 1,2", "push", "text Hi 18", "texture 0.5", "sprite", "arc 0-90", "line 7", "pop" }, r.Calls);
        // Width is 2 characters × 5 = 10, taken from one line and not the sum of both. Height is
        // 10 + 12 = 22.
        Assert.Equal(new Vector2(10, 22), canvas.MeasureText(null, "Hi\nHi", 10));   // headless metric: 0.5 × size per char, 1.2 × size per extra line

        f.Step();
        // Replaying did not use up the commands, so the frame still gets all seven: fill, push,
        // text, texture, sprite, arc and line. The closing pop is not counted among them.
        Assert.Equal(7, f.Backend.CanvasCommands);
        Assert.Equal(0, canvas.Count);
    }

    [Fact]
    public void Sprites_clamp_their_rect_to_the_texture_and_keep_the_border()
    {
        using var f = new RenderFixture();
        var tex = new Texture2D(16, 16);
        // The rectangle starts at 8 and would reach 24 in a texture 16 wide, so 8 units remain in
        // each direction. The border of 2 still fits and stays as given.
        var s = Sprite.Create(tex, new Rect(8, 8, 16, 16), new Vector2(0.5f, 0.5f), 100, 0, 0, new Vector4(2, 2, 2, 2));
        Assert.Equal(new Rect(8, 8, 8, 8), s.rect);
        Assert.Equal(new Vector4(2, 2, 2, 2), s.border);
        Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Text.Contains("clamped"));
        tex.SetPixel(1, 2, Color.red);
        // Read after SetPixel, so the rise checked below comes from Apply alone.
        int v = tex.version;
        tex.Apply();
        Assert.True(tex.version > v);
        Assert.Equal(Color.red, tex.GetPixel(1, 2));
    }
}

public class WidthCurveTests
{
    [Fact]
    public void A_width_curve_replaces_the_start_and_end_widths()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(1, 0, 0)]);
        // The curve runs from 0.2 at the start to 1 at the end, and the multiplier doubles that to
        // 0.4 and 2. The line lies along x and the camera looks along z, so its width shows in Y
        // and the vertical span equals the widest end.
        line.widthCurve = Trazul.Engine.Animation.AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
        line.widthMultiplier = 2f;
        f.Step();
        var tris = f.Backend.Last!.Triangles;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < tris.Count; i++) { minY = MathF.Min(minY, tris[i].Position.Y); maxY = MathF.Max(maxY, tris[i].Position.Y); }
        Assert.Equal(2f, maxY - minY, 3);   // the end is 1 × 2 wide, facing the camera
    }
}

public class WorldTextTests
{
    [Fact]
    public void Labels_are_placed_on_screen_sized_by_distance_and_hidden_behind_the_camera()
    {
        using var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Vector3.UnitZ, fov: 90f);
        var near = new GameObject("Near").AddComponent<WorldText>();
        near.text = "Near";
        near.transform.position = new Vector3(0, 0, 10);
        var far = new GameObject("Far").AddComponent<WorldText>();
        far.text = "Far";
        far.transform.position = new Vector3(0, 0, 20);
        var behind = new GameObject("Behind").AddComponent<WorldText>();
        behind.text = "Behind";
        behind.transform.position = new Vector3(0, 0, -5);
        f.Step();

        var texts = f.Backend.Views[0].Texts;
        // The text behind the camera is missing altogether. The far label comes first, so the near
        // one is drawn over it.
        Assert.Equal(new[] { "Far", "Near" }, texts.Select(t => t.Text).ToArray());   // far to near
        // Both labels lie on the camera's axis, which meets the middle of a 1280 × 720 view.
        Assert.Equal(new Vector2(640, 360), texts[1].Position);
        // 1 unit at distance 10 with a 90° view over 720 pixels: 36 pixels.
        Assert.Equal(36f, texts[1].Size, 2);
        Assert.Equal(18f, texts[0].Size, 2);
    }

    [Fact]
    public void Text_that_does_not_face_the_camera_lies_in_its_objects_plane()
    {
        using var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var sign = new GameObject("Sign").AddComponent<WorldText>();
        sign.text = "Sign";
        sign.facesCamera = false;
        sign.characterSize = 2f;
        sign.transform.position = new Vector3(0, 0, 10);
        // A quarter turn about Y takes the object's right side from +x to -z and leaves up as it
        // was. Text in its object's plane must carry these axes, and its line height is in world
        // units, here the character size of 2.
        sign.transform.rotation = Quaternions.Euler(0, 90, 0);
        f.Step();
        var t = Assert.Single(f.Backend.Views[0].Texts);
        Assert.True(t.InWorld);
        PrimitiveTests.AssertNear(new Vector3(0, 0, -1), t.WorldRight, 1e-5f);
        PrimitiveTests.AssertNear(Vector3.UnitY, t.WorldUp, 1e-5f);
        Assert.Equal(2f, t.WorldLineHeight);
    }
}
