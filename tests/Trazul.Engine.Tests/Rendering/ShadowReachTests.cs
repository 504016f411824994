using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>
/// The shadow map holds a caster only when its shadow can fall on a surface the camera sees: what is seen moves
/// with the camera, the light and the receivers, and the casters kept follow.
/// </summary>
public class ShadowReachTests
{
    // A camera at (0, 10, -30) looking at the origin with a 40° view (about 20 units to each side at z = 0), a cube
    // at the origin as the only receiver, and a sun shining down along +z: (0, -0.77, 0.64).
    sealed class Scene : IDisposable
    {
        public readonly RenderFixture Fixture = new();
        public readonly Camera Camera;
        public readonly Light Sun;
        public readonly GameObject Receiver;
        readonly Material _material = Material.CreateLit(Color.white);

        public readonly List<GameObject> Cubes = new();

        public Scene()
        {
            Camera = Fixture.AddCamera(new Vector3(0, 10, -30), Vector3.Zero, fov: 40f);
            Sun = new GameObject("Sun").AddComponent<Light>();
            Sun.transform.rotation = Quaternions.Euler(50, 0, 0);
            Receiver = Cube(Vector3.Zero);
        }

        public GameObject Cube(Vector3 at)
        {
            var go = RenderFixture.Renderer(PrimitiveMeshes.Cube, _material, at);
            Cubes.Add(go);
            return go;
        }

        public bool Casts(GameObject go) =>
            RenderFixture.Instances(Fixture.Backend.Last!, shadows: true).Any(d => d.World == go.transform.localToWorldMatrix);

        public bool InLightBox(GameObject go) => InPlanes(Fixture.Backend.Last!.Lighting.LightViewProjection, go);

        public bool InView(GameObject go) => InPlanes(Fixture.Backend.Last!.Views[0].ViewProjection, go);

        // The receivers the camera sees, and whether the caster's shadow (stepped along the light) lands on one in view.
        public bool ShadowSeen(GameObject caster)
        {
            var list = Fixture.Backend.Last!;
            var planes = new Plane[6];
            GeometryUtility.CalculateFrustumPlanes(list.Views[0].ViewProjection, planes);
            var seen = new List<Bounds>();
            foreach (var go in Cubes)
                if (go != caster && GeometryUtility.TestPlanesAABB(planes, go.GetComponent<MeshRenderer>()!.bounds)) seen.Add(go.GetComponent<MeshRenderer>()!.bounds);
            return KeptPassTests.ShadowFallsOnASeenReceiver(caster.GetComponent<MeshRenderer>()!.bounds, list.Lighting.Direction, seen, planes);
        }

        static bool InPlanes(Matrix4x4 viewProjection, GameObject go)
        {
            var planes = new Plane[6];
            GeometryUtility.CalculateFrustumPlanes(viewProjection, planes);
            return GeometryUtility.TestPlanesAABB(planes, go.GetComponent<MeshRenderer>()!.bounds);
        }

        public void Dispose() => Fixture.Dispose();
    }

    public static TheoryData<string, Vector3, string, bool> Cases => new()
    {
        // Fifteen units up the light from the receiver, above the top of the view.
        { "above the view, its shadow falls on the receiver", new Vector3(0, 11.5f, -9.6f), "", true },
        { "beside the view, its shadow falls further aside", new Vector3(30, 4, 0), "", false },
        { "high to the side, the light turned to throw its shadow onto the receiver", new Vector3(25.7f, 30.6f, 0), "turn the light", true },
        { "high to the side, the light left as it is", new Vector3(25.7f, 30.6f, 0), "", false },
        // Its shadow falls on a second cube, out of the view until the camera moves over it.
        { "above a receiver out of sight, the camera moved over it", new Vector3(35, 11.5f, -9.6f), "move the camera", true },
        { "above a receiver out of sight, the camera resting", new Vector3(35, 11.5f, -9.6f), "", false },
        // Its shadow passes five units above the receiver, inside the view, and reaches the ground plane behind it.
        { "its shadow over the receiver, the receiver raised into it", new Vector3(0, 16.5f, -9.6f), "raise the receiver", true },
        { "its shadow over the receiver, the receiver left low", new Vector3(0, 16.5f, -9.6f), "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_caster_outside_the_view_is_cast_exactly_when_its_shadow_can_fall_on_a_seen_receiver(string name, Vector3 at, string change, bool cast)
    {
        using var s = new Scene();
        var caster = s.Cube(at);
        var aside = s.Cube(new Vector3(35, 0, 0));
        s.Fixture.Step(2);
        switch (change)
        {
            case "turn the light": s.Sun.transform.rotation = Quaternions.Euler(50, -90, 0); break;
            case "move the camera": s.Camera.transform.position += new Vector3(35, 0, 0); break;
            case "raise the receiver": s.Receiver.transform.position = new Vector3(0, 5, 0); break;
        }
        s.Fixture.Step();

        Assert.True(s.Fixture.Backend.Last!.Lighting.Shadows);
        Assert.True(s.InLightBox(caster), $"{name}: the caster should be inside the light's box");
        Assert.False(s.InView(caster), $"{name}: the caster should be outside the view");
        Assert.Equal(cast, s.ShadowSeen(caster));
        Assert.Equal(cast, s.Casts(caster));
        if (s.InView(s.Receiver)) Assert.True(s.Casts(s.Receiver)); // a receiver in view shadows itself
        Assert.Equal(s.InView(aside), s.Casts(aside));
    }

    [Fact]
    public void A_caster_whose_shadow_leaves_the_view_is_dropped_and_cast_again_when_it_comes_back()
    {
        using var s = new Scene();
        var caster = s.Cube(new Vector3(0, 11.5f, -9.6f));
        s.Fixture.Step(2);
        Assert.True(s.Casts(caster));

        caster.transform.position = new Vector3(30, 4, 0);
        s.Fixture.Step();
        Assert.False(s.Casts(caster));

        caster.transform.position = new Vector3(0, 11.5f, -9.6f);
        s.Fixture.Step();
        Assert.True(s.Casts(caster));
    }

    /// <summary>
    /// A figure walking above a floor in view, with a pillar making the seen surfaces tall: its parts move together and
    /// are cast on one test of the ball around them, until an arm reaches out to where no seen surface takes its
    /// shadow; an arm that stops casting, or a part switched off, while the figure walks on leaves the map.
    /// </summary>
    [Fact]
    public void A_walking_figure_s_parts_are_cast_exactly_where_their_own_shadows_are_seen()
    {
        using var s = new Scene();
        var floor = s.Cube(new Vector3(0, -0.5f, 0));
        floor.transform.localScale = new Vector3(40, 1, 40);
        var pillar = s.Cube(new Vector3(5, 6, 5));
        pillar.transform.localScale = new Vector3(1, 12, 1);
        var root = new GameObject("Figure").transform;
        root.position = new Vector3(-3, 6, -5);
        var parts = new List<GameObject>();
        foreach (var at in new[] { Vector3.Zero, new Vector3(0, 1.5f, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0) })
        {
            var part = s.Cube(root.position + at);
            part.transform.SetParent(root, true);
            part.transform.localScale = new Vector3(0.5f);
            parts.Add(part);
        }
        var arm = parts[3];
        var armRenderer = arm.GetComponent<MeshRenderer>()!;
        var head = parts[1].GetComponent<MeshRenderer>()!;
        s.Fixture.Step(2);

        int surely = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            root.position += new Vector3(0.05f, 0, 0);
            if (frame == 40) arm.transform.localPosition = new Vector3(30, -5, 0); // beside the view, its shadow aside
            if (frame == 60) arm.transform.localPosition = new Vector3(1, 0, 0);
            if (frame == 80) armRenderer.shadowCastingMode = ShadowCastingMode.Off;
            if (frame == 90) armRenderer.shadowCastingMode = ShadowCastingMode.On;
            if (frame == 100) head.enabled = false;
            if (frame == 110) head.enabled = true;
            s.Fixture.Step();
            surely += s.Fixture.System.LastSurelyCast;
            foreach (var part in parts)
            {
                var r = part.GetComponent<MeshRenderer>()!;
                bool seen = (s.ShadowSeen(part) || s.InView(part)) && r.enabled && r.shadowCastingMode != ShadowCastingMode.Off;
                Assert.True(seen == s.Casts(part), $"frame {frame}: {part.name} at {part.transform.position}, its shadow seen {seen}");
            }
            if (frame is > 40 and < 60) Assert.False(s.Casts(arm), $"frame {frame}: the arm reached out is cast");
        }
        // Before the arm reaches out and after it comes back (its ball shrinks with the figure's shape).
        Assert.True(surely > 300, $"only {surely} parts were cast on their figure's test");
    }

    /// <summary>
    /// A figure whose parts turn every frame as it sways, so each part is read again at every move: parked beside the
    /// view, where no seen surface takes a shadow, its parts are left out of the map on one test of the box around
    /// them; above the receiver they are cast; with one part reached out over the receiver from beside the view, the
    /// box's sweep reaches and each part is cast on its own test, the one reached out alone.
    /// </summary>
    [Fact]
    public void A_swaying_figure_s_parts_are_left_out_of_the_map_together_only_while_none_of_their_shadows_is_seen()
    {
        using var s = new Scene();
        var root = new GameObject("Tuft").transform;
        var beside = new Vector3(30, 4, 0);
        var above = new Vector3(0, 11.5f, -9.6f);
        root.position = beside;
        var offsets = new[] { new Vector3(-0.6f, 0, 0), new Vector3(0.6f, 0, 0), new Vector3(0, 0.6f, 0), new Vector3(0, 0, 0.6f) };
        var parts = new List<GameObject>();
        foreach (var at in offsets)
        {
            var part = s.Cube(root.position + at);
            part.transform.SetParent(root, true);
            part.transform.localScale = new Vector3(0.4f);
            parts.Add(part);
        }
        s.Fixture.Step(2);

        int unseenOnTheBox = 0, reachedOutFrames = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // Parked beside the view, then above the receiver, then beside it with the last part reached out over it.
            int phase = frame / 30;
            var jitter = new Vector3(0.01f * (frame % 3), 0, 0);
            root.position = (phase == 1 ? above : beside) + jitter;
            parts[3].transform.localPosition = phase == 2 ? above - beside : offsets[3];
            parts[frame % 3].transform.localRotation = Quaternions.Euler(0, 5 * (frame % 7), 0);
            s.Fixture.Step();
            unseenOnTheBox += s.Fixture.System.LastSurelyUnseen;
            foreach (var part in parts)
            {
                bool seen = s.ShadowSeen(part) || s.InView(part);
                Assert.True(seen == s.Casts(part), $"frame {frame}: {part.name} at {part.transform.position}, its shadow seen {seen}");
            }
            if (phase == 2)
            {
                Assert.True(s.Casts(parts[3]), $"frame {frame}: the part reached out over the receiver is not cast");
                reachedOutFrames++;
            }
            if (phase == 0 && frame > 0) Assert.Equal(parts.Count, s.Fixture.System.LastSurelyUnseen);
        }
        Assert.True(unseenOnTheBox >= 29 * parts.Count, $"only {unseenOnTheBox} parts were left out on their figure's test");
        Assert.Equal(30, reachedOutFrames);
    }

    /// <summary>
    /// A box read square to the axes beside the view, above a floor the view sees, then turned where it stands: its box
    /// grows wider than it was when read, and the frame its turned box's shadow reaches the seen floor it is cast, as a
    /// box read afresh there would be, though neither box comes near the view itself.
    /// </summary>
    [Fact]
    public void A_box_turning_in_place_beside_the_view_is_cast_the_frame_its_turned_box_s_shadow_is_seen()
    {
        using var s = new Scene();
        s.Receiver.transform.position = new Vector3(0, -0.5f, 0);
        s.Receiver.transform.localScale = new Vector3(80, 1, 80);
        var turn = Quaternions.Euler(35, 45, 0);
        s.Fixture.Step(2);

        // Where along the side a box read afresh stops being cast, square and turned (cast nearer the view, not further).
        float square = Edge(s, Quaternion.Identity), turned = Edge(s, turn);
        Assert.True(turned > square + 0.1f, $"the turned box stops being cast at x {turned}, the square one at {square}");
        // Just inside the turned box's edge: further than a ball around the square box reaches, too.
        var at = new Vector3(turned - 0.01f, 10, 0);
        Assert.False(CastFresh(s, at, Quaternion.Identity));
        Assert.True(CastFresh(s, at, turn));

        var box = s.Cube(at);
        s.Fixture.Step();
        Assert.False(s.Casts(box) || s.InView(box));
        box.transform.position = at + new Vector3(0, 0.001f, 0); // moved once, so it is left unread under its bound
        s.Fixture.Step();
        Assert.False(s.Casts(box));

        box.transform.rotation = turn;
        s.Fixture.Step();
        Assert.True(s.InLightBox(box));
        Assert.False(s.InView(box));
        Assert.True(s.Casts(box), "the turned box's shadow falls on the seen floor and it is not cast");
    }

    // Whether a box made at a place, turned, is cast in the frame it is first read.
    static bool CastFresh(Scene s, Vector3 at, Quaternion turn)
    {
        var probe = s.Cube(at);
        probe.transform.rotation = turn;
        s.Fixture.Step();
        bool cast = s.Casts(probe);
        s.Cubes.Remove(probe);
        EngineObject.DestroyImmediate(probe);
        return cast;
    }

    // The x, at height 10 beside the view's right edge, from which on a box read afresh is no longer cast.
    static float Edge(Scene s, Quaternion turn)
    {
        float near = 10f, far = 30f;
        Assert.True(CastFresh(s, new Vector3(near, 10, 0), turn) && !CastFresh(s, new Vector3(far, 10, 0), turn));
        for (int i = 0; i < 24; i++)
        {
            float mid = (near + far) * 0.5f;
            if (CastFresh(s, new Vector3(mid, 10, 0), turn)) near = mid;
            else far = mid;
        }
        return far;
    }

    [Fact]
    public void A_second_camera_counts_its_whole_view_as_receiving()
    {
        using var s = new Scene();
        var caster = s.Cube(new Vector3(30, 4, 0));
        s.Fixture.Step(2);
        Assert.False(s.Casts(caster));

        // A camera drawing into a texture, looking down at the caster from above: the caster's own top is seen.
        var go = new GameObject("Overhead");
        var overhead = go.AddComponent<Camera>();
        overhead.targetTexture = Texture2D.CreateRenderTarget(64, 64);
        go.transform.position = new Vector3(30, 30, 0);
        go.transform.LookAt(new Vector3(30, 0, 0));
        s.Fixture.Step();
        Assert.True(s.Casts(caster));
    }

    public static TheoryData<string, Vector3, bool> RestingChanges => new()
    {
        // Above the cube at x = 35, out of the main view: a second camera over that cube sees where its shadow falls.
        { "a second camera turned on over the aside cube", new Vector3(35, 11.5f, -9.6f), true },
        { "the second camera on, seeing no layer anything is drawn on", new Vector3(35, 11.5f, -9.6f), false },
        { "a second camera resting on the far side turned onto the aside cube", new Vector3(35, 11.5f, -9.6f), true },
        // Its shadow misses the seen receiver's box by about a unit: inside the pad of three coarser texels.
        { "the shadow map's resolution lowered", new Vector3(2.4f, 11.5f, -9.6f), true },
        { "the shadow map's resolution left", new Vector3(2.4f, 11.5f, -9.6f), false },
        // The same texels' pad from a longer reach over as many texels.
        { "the shadow distance raised", new Vector3(2.4f, 11.5f, -9.6f), true },
        // Its shadow falls inside the view, on no receiver: a queued mesh makes the whole view count, for its frame.
        { "a mesh queued for the frame", new Vector3(8, 11.5f, -9.6f), true },
        { "no mesh queued", new Vector3(8, 11.5f, -9.6f), false },
    };

    /// <summary>
    /// Under a resting camera and light the light's box and the seen volumes are kept from build to build; the frame
    /// any one thing they are made from changes (another view, what it sees, the map's texels, a queued mesh), the
    /// casters follow, and follow it back when it is undone.
    /// </summary>
    [Theory]
    [MemberData(nameof(RestingChanges))]
    public void After_resting_frames_one_change_to_what_the_seen_volumes_are_made_from_is_followed_that_frame(string change, Vector3 at, bool cast)
    {
        using var s = new Scene();
        var caster = s.Cube(at);
        s.Cube(new Vector3(35, 0, 0));
        var mesh = PrimitiveMeshes.Cube;
        var material = Material.CreateLit(Color.white);
        int resolution = QualitySettings.shadowResolution;
        float distance = QualitySettings.shadowDistance;
        Camera? second = null;
        Camera Second(Vector3 over)
        {
            var go = new GameObject("Second");
            var cam = go.AddComponent<Camera>();
            cam.depth = 1;
            cam.farClipPlane = 40f; // its whole view counts as receiving: kept short of the caster's sweep on the far side
            go.transform.position = over + new Vector3(0, 10, -30);
            go.transform.LookAt(over);
            return cam;
        }
        var farSide = change.Contains("far side") ? Second(new Vector3(-35, 0, 0)) : null;
        s.Fixture.Step(5);
        Assert.False(s.Casts(caster));

        switch (change)
        {
            case "a second camera resting on the far side turned onto the aside cube":
                farSide!.transform.position = new Vector3(35, 10, -30);
                farSide.transform.LookAt(new Vector3(35, 0, 0));
                break;
            case "a second camera turned on over the aside cube" or "the second camera on, seeing no layer anything is drawn on":
                second = Second(new Vector3(35, 0, 0));
                if (change.Contains("no layer")) second.cullingMask = 1 << 20;
                break;
            case "the shadow map's resolution lowered": QualitySettings.shadowResolution = 256; break;
            case "the shadow distance raised": QualitySettings.shadowDistance *= resolution / 256f; break;
            case "a mesh queued for the frame": Graphics.DrawMesh(mesh, Matrix4x4.Identity, material); break;
        }
        s.Fixture.Step();
        Assert.True(s.Fixture.Backend.Last!.Lighting.Shadows);
        Assert.Equal(cast, s.Casts(caster));

        // Undone (a queued mesh is drawn for one frame only): not cast again from that frame on.
        if (second is not null) second.enabled = false;
        if (farSide is not null)
        {
            farSide.transform.position = new Vector3(-35, 10, -30);
            farSide.transform.LookAt(new Vector3(-35, 0, 0));
        }
        QualitySettings.shadowResolution = resolution;
        QualitySettings.shadowDistance = distance;
        s.Fixture.Step();
        Assert.False(s.Casts(caster));
        s.Fixture.Step(3);
        Assert.False(s.Casts(caster));
    }

    public static TheoryData<string> LightBoxChanges => new()
    {
        "the camera turned", "the camera moved", "the sun turned", "the shadow distance", "the shadow map's resolution",
    };

    /// <summary>
    /// Under a resting camera and sun the light's box is kept; the frame any one thing it is made from changes, it is
    /// the box made afresh from that frame's view and quality, not the one kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(LightBoxChanges))]
    public void After_resting_frames_the_light_s_box_follows_any_one_change_to_what_it_is_made_from(string change)
    {
        using var s = new Scene();
        s.Fixture.Step(4);
        var before = s.Fixture.Backend.Last!.Lighting.LightViewProjection;

        switch (change)
        {
            case "the camera turned": s.Camera.transform.rotation *= Quaternions.Euler(0, 2f, 0); break;
            case "the camera moved": s.Camera.transform.position += new Vector3(1f, 0, 0); break;
            case "the sun turned": s.Sun.transform.rotation = Quaternions.Euler(51, 0, 0); break;
            case "the shadow distance": QualitySettings.shadowDistance += 10f; break;
            case "the shadow map's resolution": QualitySettings.shadowResolution = 1000; break;
        }
        s.Fixture.Step();

        var list = s.Fixture.Backend.Last!;
        var q = QualitySettings.current;
        var fresh = RenderSystem.ShadowMatrix(list.Views[0], list.Lighting.Direction, s.Sun.transform.rotation, q.ShadowDistance, q.ShadowResolution);
        Assert.False(before.Equals(fresh), change + ": the change does not move the box");
        Assert.True(fresh.Equals(list.Lighting.LightViewProjection), change + ": the light's box is the one kept, not the one made afresh");
    }

    /// <summary>
    /// A camera panning by small steps, resting between them, towards a cube whose shadow-caster is out of sight: the
    /// light's box is the one made afresh from each frame's view, and the caster is cast exactly in the frames its
    /// shadow's cube is in view. The sun then turns by small steps under the resting camera.
    /// </summary>
    [Fact]
    public void A_camera_panning_by_small_steps_keeps_the_light_s_box_and_the_casters_as_made_afresh()
    {
        using var s = new Scene();
        var caster = s.Cube(new Vector3(35, 11.5f, -9.6f));
        var aside = s.Cube(new Vector3(35, 0, 0));
        var q = QualitySettings.current;
        s.Fixture.Step();
        int castFrames = 0, moves = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            if (frame % 3 == 0 && frame < 900)
            {
                s.Camera.transform.position += new Vector3(0.06f, 0, 0);
                moves++;
            }
            if (frame >= 900 && frame % 2 == 0) s.Sun.transform.rotation = Quaternions.Euler(50, (frame - 900) * 0.001f, 0);
            s.Fixture.Step();
            var list = s.Fixture.Backend.Last!;
            var fresh = RenderSystem.ShadowMatrix(list.Views[0], list.Lighting.Direction, s.Sun.transform.rotation, q.ShadowDistance, q.ShadowResolution);
            Assert.True(fresh.Equals(list.Lighting.LightViewProjection), $"frame {frame}: the light's box is not the one made from this frame's view");
            if (frame < 900) Assert.True(s.InView(aside) == s.Casts(caster), $"frame {frame}: aside cube in view {s.InView(aside)}, caster cast {s.Casts(caster)}");
            if (s.Casts(caster)) castFrames++;
        }
        Assert.Equal(300, moves);
        // The pan brings the aside cube into view part of the way.
        Assert.InRange(castFrames, 100, 1100);
    }
}
