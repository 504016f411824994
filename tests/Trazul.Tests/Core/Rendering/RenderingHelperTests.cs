/*
 * Exercises the camera, mesh, texture and drawing helpers against a running headless engine. Each
 * test opens a HeadlessFixture before it creates game objects, and disposing it at the end of the
 * test closes that engine. Camera tests build their cameras through MakeCamera and read the result
 * back from the transform or the projection. Mesh tests use FlatMeshCreator for small quads whose
 * vertex counts and edges can be worked out by hand. The drawing test goes one step further and
 * reads what the render system gathered for a frame.
 */
using System.Numerics;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Core.Rendering;

public class RenderingHelperTests
{
    static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(position, rotation);
        return cam;
    }

    /// <summary>
    /// The up hint is Z because the default Y would be parallel to the view direction and leave the
    /// roll undefined.
    /// </summary>
    static readonly Quaternion LookDown = Quaternions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

    [Fact]
    public void Camera_state_copies_and_lerps_with_clamping()
    {
        using var host = new HeadlessFixture();
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        cam.fieldOfView = 50f;
        var a = new CameraState(cam);
        // The copy constructor runs before the initializer, so b differs from a only in position
        // and field of view.
        var b = new CameraState(a) { _pPosition = new Vector3(11f, 2f, 3f), _pFieldOfView = 70f };
        var mid = new CameraState();
        mid.Lerp(a, b, 0.5f);
        Assert.Equal(new Vector3(6f, 2f, 3f), mid._pPosition);
        Assert.Equal(60f, mid._pFieldOfView);
        // A factor of 1.7 is clamped to 1 and gives b itself; without the clamp X would be 1 + 10
        // * 1.7 = 18.
        mid.Lerp(a, b, 1.7f);
        Assert.Equal(b._pPosition, mid._pPosition);
        mid.CopyTo(cam);
        Assert.Equal(70f, cam.fieldOfView);
        Assert.Equal(b._pPosition, cam.transform.position);
    }

    [Fact]
    public void Blend_reaches_the_target_and_calls_back_each_update_after()
    {
        using var host = new HeadlessFixture();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var start = new CameraState(cam);
        var target = new CameraState(start) { _pPosition = new Vector3(10f, 0f, 0f) };
        int done = 0;
        var blend = new CameraBlend(cam, start, target, 1f, Easing.EaseType.EaseInOut, () => done++);
        Assert.Equal(Vector3.Zero, cam.transform.position);
        // EaseInOut is symmetric, so half the time gives half the way, 5 of 10.
        blend.Update(0.5f);
        Assert.Equal(5f, cam.transform.position.X, 4);
        Assert.Equal(0, done);
        blend.Update(0.5f);
        Assert.Equal(10f, cam.transform.position.X, 4);
        Assert.Equal(1, done);
        // The callback is not a one-off: an update after the end calls it again. A caller that
        // wants it once has to stop updating the blend.
        blend.Update(0.5f);
        Assert.Equal(2, done);

        var overshoot = new CameraBlend(cam, start, target, 1f, Easing.EaseType.EaseOutBack, null);
        // EaseOutBack runs past 1 before it settles, and at 0.7 it is already above it. The camera
        // must still not pass the target at 10. The null callback is accepted.
        overshoot.Update(0.7f);
        Assert.True(cam.transform.position.X <= 10f);

        // Zero duration with a zero step must finish at once and not compute 0 / 0, which would
        // put NaN into the position.
        var instant = new CameraBlend(cam, start, target, 0f, Easing.EaseType.Linear, () => done++);
        instant.Update(0f);
        Assert.Equal(10f, cam.transform.position.X, 4);
        Assert.Equal(3, done);
    }

    [Fact]
    public void Blend_chases_a_moving_camera()
    {
        using var host = new HeadlessFixture();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var mover = MakeCamera(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // The target state is taken while the mover stands at (5, 0, 0). Passing the mover to
        // Update makes the blend aim at where it is now.
        var blend = new CameraBlend(cam, new CameraState(cam), new CameraState(mover), 1f, Easing.EaseType.Linear, null);
        blend.Update(mover, 0.5f);
        // The mover jumps halfway through, so the end position shows whether the live camera or
        // the stored state was followed.
        mover.transform.position = new Vector3(0f, 0f, 8f);
        blend.Update(mover, 0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 8f), cam.transform.position) < 1e-4f);
    }

    [Fact]
    public void View_ray_meets_the_ground_below_a_camera_looking_down()
    {
        using var host = new HeadlessFixture();
        var cam = MakeCamera(new Vector3(3f, 10f, -2f), LookDown);
        // The middle of the view looks straight down, so the ray keeps X and Z and falls from
        // height 10 to the plane at 0.
        Assert.True(CameraUtils.ViewToWorldPositionOnPlane(cam, new Vector2(0.5f, 0.5f), new Plane(Vector3.UnitY, 0f), out var hit));
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, -2f), hit) < 1e-3f);
        // A distance of -20 puts the plane at height 20, above the camera. The downward ray never
        // meets it, and the out value is reset to zero, not left at the earlier hit.
        Assert.False(CameraUtils.ViewToWorldPositionOnPlane(cam, new Vector2(0.5f, 0.5f), new Plane(Vector3.UnitY, -20f), out hit));
        Assert.Equal(Vector3.Zero, hit);
        Assert.False(CameraUtils.ViewToWorldPositionOnPlane(null, Vector2.Zero, new Plane(Vector3.UnitY, 0f), out _));
    }

    [Fact]
    public void Screen_and_frustum_tests()
    {
        using var host = new HeadlessFixture();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.True(cam.IsPointInFrustrum(new Vector3(0f, 0f, 5f), 0.1f));
        Assert.False(cam.IsPointInFrustrum(new Vector3(0f, 0f, -5f), 0f));
        Assert.True(cam.IsInView(new Vector3(0f, 0f, 5f), 0f));
        Assert.True(new Vector3(0f, 0f, 5f).IsOnScreen(cam));
        Assert.False(new Vector3(0f, 0f, 5f).IsOnScreen(null));
        // Straight behind the camera the projection lands mid-screen, but nothing there is on screen.
        Assert.False(new Vector3(0f, 0f, -5f).IsOnScreen(cam));
        Assert.False(new Vector3(0.5f, -0.5f, -20f).IsOnScreen(cam));
        // A point at the camera itself has no depth to divide by, so it counts as off screen.
        Assert.False(Vector3.Zero.IsOnScreen(cam));
        Assert.True(cam.AreBoundsInView(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));
        Assert.False(cam.AreBoundsInView(new Bounds(new Vector3(0f, 0f, -10f), Vector3.One)));
        var sb = cam.WorldToScreenBounds(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One));
        Assert.True(sb.size.X > 0f && sb.size.Y > 0f);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(Screen.width / 2f, centre.X, 1);
    }

    [Fact]
    public void Flat_mesh_and_local_mesh_bounds()
    {
        using var host = new HeadlessFixture();
        // Two units split into unit quads give 2 by 2 cells and 3 by 3 = 9 vertices. The axes X
        // and Z lay the mesh flat.
        var mesh = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(2f, 2f), _xAxis = Vector3.UnitX, _yAxis = Vector3.UnitZ }, out var res)!;
        Assert.Equal(new Vector2Int(2, 2), res);
        Assert.Equal(9, mesh.vertexCount);
        Assert.All(mesh.colors, c => Assert.Equal(Color.white, c));
        Assert.Null(FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters { _quadSize = Vector2.Zero }, out res));

        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(11f, 0f, 0f);
        child.AddComponent<MeshFilter>().sharedMesh = mesh;
        var b = root.GetLocalMeshBounds();
        // The mesh spans 10 to 12 around the child at 11, yet the minimum is 0: the bounds also
        // take in the root's own origin, though the root has no mesh.
        Assert.Equal(0f, b.min.X, 4);
        Assert.Equal(12f, b.max.X, 4);
    }

    [Fact]
    public void Mesh_combiner_merges_children_and_hides_them()
    {
        using var host = new HeadlessFixture();
        var root = new GameObject("root");
        // The combiner writes its result into the filter on its own object, so that filter has to
        // exist; the bare object further down shows the failure.
        root.AddComponent<MeshFilter>();
        var combiner = root.AddComponent<MeshCombiner>();
        for (int i = 0; i < 2; i++)
        {
            var c = new GameObject("c" + i);
            c.transform.SetParent(root.transform);
            c.transform.localPosition = new Vector3(i * 5f, 0f, 0f);
            c.AddComponent<MeshFilter>().sharedMesh = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters(), out _);
        }
        // Moving the root away shows that vertices are stored relative to it: the right edge is 5
        // + 0.5 = 5.5, not 105.5. The root must also be back in its place afterwards.
        root.transform.position = new Vector3(100f, 0f, 0f);
        var combined = combiner.CombineMeshGameObjects()!;
        // Two quads bring 4 vertices and 6 indices each; vertices are not merged.
        Assert.Equal(8, combined.vertexCount);
        Assert.Equal(12, combined.triangles.Length);
        Assert.Equal(5.5f, combined.vertices.Max(v => v.X), 4);
        Assert.Same(combined, root.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(new Vector3(100f, 0f, 0f), root.transform.position);
        // The children are switched off, as they would otherwise be drawn on top of the combined
        // mesh.
        Assert.False(root.transform.GetChild(0).gameObject.activeSelf);

        using var log = new LogCapture();
        Assert.Null(new GameObject("bare").AddComponent<MeshCombiner>().CombineMeshGameObjects());
        Assert.True(log.Has("Error", "No mesh filter"));
    }

    [Fact]
    public void Solid_texture()
    {
        using var host = new HeadlessFixture();
        var t = Utils.GetSolidTexture(Color.red, 3, 2)!;
        Assert.Equal((3, 2), (t.width, t.height));
        // Pixel indices start at zero, so (2, 1) is the last corner of a 3 by 2 texture.
        Assert.Equal(Color.red, t.GetPixel(2, 1));
        using var log = new LogCapture();
        Assert.Null(Utils.GetSolidTexture(Color.red, 0, 2));
    }

    [Fact]
    public void Draw_queues_each_sub_mesh_with_a_material_at_the_given_place()
    {
        using var host = new HeadlessFixture();
        // The camera stands at Z -10 and looks along +Z, so the drawn part at (1, 0, 5) lies in
        // front of it.
        MakeCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity).gameObject.tag = Camera.MainCameraTag;
        var root = new GameObject("root");
        // The matrix given to Draw takes the place of the root's own transform. The expected X is
        // therefore the part's local 1 and not 51.
        root.transform.position = new Vector3(50f, 0f, 0f);
        var part = new GameObject("part");
        part.transform.SetParent(root.transform, false);
        part.transform.localPosition = new Vector3(1f, 0f, 0f);
        part.AddComponent<MeshFilter>().sharedMesh = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters(), out _);
        var renderer = part.AddComponent<MeshRenderer>();
        // Disabled renderers add nothing by themselves, so whatever appears in the frame was
        // queued by Draw.
        renderer.enabled = false;
        var bare = new GameObject("bare");
        bare.transform.SetParent(root.transform, false);
        bare.AddComponent<MeshFilter>().sharedMesh = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters(), out _);
        // This renderer is given no material, so its sub-mesh must be left out of the result.
        bare.AddComponent<MeshRenderer>().enabled = false;
        renderer.sharedMaterials = [Material.CreateLit(Color.red)];

        root.Draw(Matrix4x4.CreateTranslation(0f, 0f, 5f), null, -1);
        // Draw only queues; the step produces the frame that is read next.
        host.Step();
        var frame = EngineRuntime.Current.GetSystem<RenderSystem>().Frame;
        var placed = new List<Vector3>();
        // Both lists are collected so that the check does not depend on whether the material is
        // drawn as opaque or transparent.
        for (int i = 0; i < frame.Instances.Count; i++) placed.Add(frame.Instances[i].Translation);
        for (int i = 0; i < frame.Transparent.Count; i++) placed.Add(frame.Transparent[i].World.Translation);
        Assert.Equal(new[] { new Vector3(1f, 0f, 5f) }, placed);
        Assert.Throws<ArgumentNullException>(() => ((GameObject)null!).Draw(Matrix4x4.Identity, null, 0));
    }
}
