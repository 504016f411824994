/*
 * Checks how a Camera turns world points into screen and viewport points and back, builds its
 * frustum planes, and is picked as the main camera. Each test makes its own RenderFixture, which
 * gives a 1280 by 720 screen, and disposes it at the end. Most tests ask the camera directly and
 * compare with values worked out by hand. The last one instead steps whole frames, changes a
 * single input and compares the view the backend received with the matrices and culling the camera
 * gives when asked.
 */
using Trazul.Engine.Rendering;
using static Trazul.Engine.Tests.Rendering.PrimitiveTests;

namespace Trazul.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Looking_along_plus_z_puts_plus_x_on_the_right_and_plus_y_up()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // A point on the view axis lands in the middle of 1280 by 720, and the returned Z is the
        // distance along the view direction, here 10, not a normalised depth.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        AssertNear(new Vector3(640, 360, 10), centre, 1e-3f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "points behind have negative depth");
    }

    [Fact]
    public void The_edge_of_the_field_of_view_maps_to_the_edge_of_the_screen()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ, fov: 90f);
        // With a 90° vertical field of view, y = z lies on the top edge.
        var top = cam.WorldToViewportPoint(new Vector3(0, 10, 10));
        // Half of 90° is 45°, whose tangent is 1, so at depth 10 the view reaches 10 units up.
        // Viewport coordinates run from 0 to 1, which puts x = 0 at 0.5.
        Assert.Equal(1f, top.Y, 4);
        Assert.Equal(0.5f, top.X, 4);
        // The field of view is vertical, so the half width at depth 10 is 10 times the aspect,
        // about 17.78 units.
        var right = cam.WorldToViewportPoint(new Vector3(10 * 1280f / 720f, 0, 10));
        Assert.Equal(1f, right.X, 4);
    }

    /// <summary>
    /// Each row is the projection mode, then a pixel position and a depth in world units. The rows
    /// include a pixel close to the right edge and a depth of 0.5, just past the near plane.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 100f, 200f, 5f },
        { false, 1279f, 0f, 50f },
        { false, 640f, 360f, 0.5f },
        { true, 10f, 700f, 20f },
        { true, 900f, 100f, 3f },
    };

    [Theory, MemberData(nameof(Points))]
    public void Screen_points_round_trip_through_the_world_and_rays_pass_through_them(bool ortho, float x, float y, float depth)
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(new Vector3(3, 12, -20), new Vector3(0, 0, 5));
        cam.orthographic = ortho;
        // Only the orthographic rows depend on this size; setting it for the perspective rows does
        // no harm.
        cam.orthographicSize = 8f;
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        AssertNear(new Vector3(x, y, depth), cam.WorldToScreenPoint(world), 2e-3f);

        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0));
        // Projects the world point onto the ray to get the nearest point on it. This holds only if
        // the ray's direction has unit length, so a direction that is not normalised fails here
        // too.
        var onRay = ray.origin + ray.direction * Vector3.Dot(world - ray.origin, ray.direction);
        AssertNear(world, onRay, 2e-3f);
        Assert.True(Vector3.Dot(ray.direction, cam.transform.forward) > 0f);
        // Rays start on the near plane rather than at the camera's position; in camera space,
        // forward is positive Z.
        Assert.Equal(cam.nearClipPlane, Vector3.Transform(ray.origin, cam.worldToCameraMatrix).Z, 3);
    }

    [Fact]
    public void Viewport_rect_limits_the_pixel_area()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // The rect is in fractions of the screen with y going up, so this is the lower right
        // quarter: 640 by 360 pixels starting at (640, 0), with its centre at (960, 180).
        cam.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(640, cam.pixelWidth);
        Assert.Equal(360, cam.pixelHeight);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        AssertNear(new Vector3(960, 180, 10), centre, 1e-3f);
        // The pixel area must follow the new resolution without the rect being set again: half of
        // 800 is 400. The aspect is 400 to 300, the same as the full screen's, because both sides
        // are halved.
        Screen.SetResolution(800, 600, false);
        Assert.Equal(400, cam.pixelWidth);
        Assert.Equal(800f / 600f, cam.aspect, 4);
    }

    [Fact]
    public void Frustum_planes_face_inwards_and_boxes_are_tested_against_them()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        cam.farClipPlane = 100f;
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        Assert.Equal(6, planes.Length);
        var inside = new Vector3(0, 0, 50);
        // A point well inside has a positive distance to all six planes only if their normals
        // point into the frustum.
        foreach (var p in planes) Assert.True(Planes.GetDistanceToPoint(p, inside) > 0f);
        // Near plane at 0.3, far at 100.
        Assert.Equal(-0.3f, planes[4].D, 3);
        Assert.Equal(100f, planes[5].D, 1);

        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, -10), Vector3.One)), "behind");
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 150), Vector3.One)), "beyond far");
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(40, 0, 10), Vector3.One)), "far right");
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, -1), new Vector3(4))), "straddling the near plane");
        // All corners of this box lie outside the frustum, so a test that only looked for a corner
        // inside would wrongly reject it.
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 50), new Vector3(1000))), "enclosing the frustum");
    }

    [Fact]
    public void Main_camera_prefers_the_tag_then_the_first_enabled()
    {
        using var f = new RenderFixture();
        Assert.Null(Camera.main);
        var first = new GameObject("A").AddComponent<Camera>();
        var tagged = new GameObject("B") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        // Disabling the tagged camera takes it out of both the choice of main camera and
        // allCameras, so the untagged one is next in line.
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        Assert.Single(Camera.allCameras);
    }

    // Each change, and whether the camera rests orthographic before it (its size counts only then).
    static readonly Dictionary<string, (bool Orthographic, Action<Camera> Change)> ViewChanges = new()
    {
        ["moved a hair"] = (false, c => c.transform.position += new Vector3(1e-4f, 0, 0)),
        ["turned a hair"] = (false, c => c.transform.rotation *= Quaternions.Euler(0, 0.01f, 0)),
        ["carried by its parent"] = (false, c => c.transform.parent!.position += new Vector3(0, 0, 0.5f)),
        ["field of view"] = (false, c => c.fieldOfView = 61f),
        ["near plane"] = (false, c => c.nearClipPlane = 0.5f),
        ["far plane"] = (false, c => c.farClipPlane = 900f),
        ["made orthographic"] = (false, c => c.orthographic = true),
        ["made perspective"] = (true, c => c.orthographic = false),
        ["orthographic size"] = (true, c => c.orthographicSize = 6f),
        ["orthographic, moved a hair"] = (true, c => c.transform.position += new Vector3(1e-4f, 0, 0)),
        ["viewport"] = (false, c => c.rect = new Rect(0f, 0f, 0.5f, 1f)),
        ["aspect set"] = (false, c => c.aspect = 1.25f),
        ["screen resized"] = (false, _ => Screen.SetResolution(1024, 768, false)),
    };

    /// <summary>
    /// The theory passes names and the test looks up the delegate by name, so each case shows up
    /// under readable text.
    /// </summary>
    public static TheoryData<string> ViewChangeNames => new(ViewChanges.Keys);

    /// <summary>
    /// A camera resting for frames keeps the view it drew with; the frame one thing its view is made from changes
    /// (pose, lens, viewport, the screen), the build's view and the culling follow it exactly, as made afresh.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewChangeNames))]
    public void A_resting_camera_s_view_follows_any_one_change_to_what_it_is_made_from(string change)
    {
        using var f = new RenderFixture();
        var rig = new GameObject("Rig");
        var cam = f.AddCamera(new Vector3(0, 2, -10), Vector3.Zero, fov: 60f);
        // The "carried by its parent" change moves this rig and leaves the camera's local pose
        // alone, so the camera needs a parent here.
        cam.transform.SetParent(rig.transform, true);
        // The mode is set before the resting frames, so that the named change is the only
        // difference between the two views compared.
        cam.orthographic = ViewChanges[change].Orthographic;
        // A row of cubes across the view and past its edges: the changes move the edges over some of them.
        var material = Material.CreateLit(Color.white);
        var cubes = new List<GameObject>();
        for (int i = -40; i <= 40; i++) cubes.Add(RenderFixture.Renderer(PrimitiveMeshes.Cube, material, new Vector3(i * 0.5f, 0, 0)));
        f.Step(4);
        var before = f.Backend.Last!.Views[0];

        ViewChanges[change].Change(cam);
        // A single frame is stepped, so a view that caught up one frame late would fail.
        f.Step();

        var view = f.Backend.Last!.Views[0];
        var fresh = cam.worldToCameraMatrix;
        var projection = cam.projectionMatrix;
        // The comparison is exact because some changes are as small as 1e-4, and a tolerance could
        // let a stale matrix through.
        Assert.True(fresh.Equals(view.View), $"{change}: the view matrix is not the camera's");
        Assert.True(projection.Equals(view.Projection), $"{change}: the projection is not the camera's");
        Assert.True((fresh * projection).Equals(view.ViewProjection));
        Assert.Equal(cam.transform.forward, view.Forward);
        Assert.Equal(cam.pixelRect, view.PixelRect);
        // Guards the test itself: a change with no effect would satisfy the checks above while
        // proving nothing.
        Assert.False(before.ViewProjection.Equals(view.ViewProjection), $"{change}: the view did not change");
        // What is drawn is what the camera's frustum, made afresh, holds.
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        // Both sides are sorted as text because the order of drawing is not under test, only which
        // cubes are drawn.
        var expected = cubes.Where(c => GeometryUtility.TestPlanesAABB(planes, c.GetComponent<MeshRenderer>()!.bounds)).Select(c => c.transform.localToWorldMatrix.ToString()).Order();
        Assert.Equal(expected, RenderFixture.Instances(f.Backend.Last!).Select(d => d.World.ToString()).Order());
    }
}
