/*
 * Pins down the built-in primitive meshes and the world bounds of the renderers that show them.
 * The mesh tests read straight from PrimitiveMeshes and check size, winding and normals without a
 * fixture. The others open a RenderFixture first, build objects through
 * GameObject.CreatePrimitive, pose them, and compare the renderer's bounds with transformed
 * vertices or with sizes worked out by hand. Both kinds lean on AssertNear, since rotated floats
 * rarely match to the last bit.
 */
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Full extents along X, Y and Z, not half extents: the cylinder's 2 means it reaches from -1
    /// to 1. A zero marks the axis along which a flat shape has no thickness.
    /// </summary>
    public static TheoryData<PrimitiveType, float, float, float> Sizes => new()
    {
        { PrimitiveType.Cube, 1f, 1f, 1f },
        { PrimitiveType.Sphere, 1f, 1f, 1f },
        { PrimitiveType.Cylinder, 1f, 2f, 1f },
        { PrimitiveType.Capsule, 1f, 2f, 1f },
        { PrimitiveType.Cone, 1f, 1f, 1f },
        { PrimitiveType.Plane, 10f, 0f, 10f },
        { PrimitiveType.Quad, 1f, 1f, 0f },
        { PrimitiveType.RoundedBox, 1f, 1f, 1f },
    };

    [Theory, MemberData(nameof(Sizes))]
    public void Meshes_have_the_documented_size_centred_on_the_origin(PrimitiveType type, float x, float y, float z)
    {
        var b = PrimitiveMeshes.Get(type).bounds;
        AssertNear(new Vector3(x, y, z), b.size, 1e-4f);
        AssertNear(Vector3.Zero, b.center, 1e-4f);
    }

    [Theory, MemberData(nameof(Sizes))]
    public void Front_faces_are_clockwise_and_agree_with_the_normals(PrimitiveType type, float x, float y, float z)
    {
        // The size columns come along with the shared rows and play no part in this check.
        _ = (x, y, z);
        var mesh = PrimitiveMeshes.Get(type);
        var v = mesh.vertices;
        var n = mesh.normals;
        var tris = mesh.triangles;
        // Without this an empty mesh would pass, because the loop below would have nothing to
        // test.
        Assert.True(tris.Length >= 6);
        for (int t = 0; t < tris.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // clockwise in this left-handed space. For (0,0,0), (0,1,0), (1,0,0) it is (0,1,0) x
            // (1,0,0) = (0,0,-1), towards a viewer who looks along plus Z.
            var face = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
            var avg = n[tris[t]] + n[tris[t + 1]] + n[tris[t + 2]];
            // Strictly above zero, so a triangle collapsed to a line fails as well: its cross
            // product is zero whatever the normals are.
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{type} triangle {t / 3} faces inwards");
        }
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Quad_faces_a_camera_that_looks_along_plus_z()
    {
        var mesh = PrimitiveMeshes.Quad;
        foreach (var normal in mesh.normals) AssertNear(-Vector3.UnitZ, normal, 1e-6f);
    }

    public static TheoryData<PrimitiveType> Types => new()
    {
        PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule,
        PrimitiveType.Cone, PrimitiveType.Plane, PrimitiveType.Quad, PrimitiveType.RoundedBox,
    };

    /// <summary>
    /// A turned child under an unevenly scaled parent gets a sheared world matrix, which no single
    /// position, rotation and scale can describe. Bounds put together from those three parts would
    /// miss vertices here, so the test goes by the full matrix.
    /// </summary>
    [Theory, MemberData(nameof(Types))]
    public void Renderer_bounds_enclose_the_shape_under_rotation_scale_and_parenting(PrimitiveType type)
    {
        using var f = new RenderFixture();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(5f, -2f, 7f);
        parent.transform.rotation = Quaternions.Euler(10f, 30f, 0f);
        parent.transform.localScale = new Vector3(2f, 1f, 1f);
        var go = GameObject.CreatePrimitive(type);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        go.transform.localRotation = Quaternions.Euler(35f, 70f, 15f);
        go.transform.localScale = new Vector3(1.5f, 0.5f, 3f);

        var bounds = go.GetComponent<MeshRenderer>()!.bounds;
        var m = go.transform.localToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in go.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
        {
            var w = Vector3.Transform(v, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            // A vertex may lie on the very face of the box, where rounding can put it just
            // outside; up to a thousandth of a unit is let through.
            Assert.True(bounds.Contains(w) || Vector3.Distance(bounds.ClosestPoint(w), w) < 1e-3f, $"{type}: vertex {w} outside {bounds}");
        }
        // Never much looser than the shape's own box turned the same way.
        var corners = Renderer.TransformBounds(PrimitiveMeshes.Get(type).bounds, m);
        AssertNear(corners.size, bounds.size, 1e-3f);
    }

    /// <summary>
    /// Columns are Euler angles in degrees, local scale and expected world size. Scale acts before
    /// rotation: the first cube becomes 2 x 3 x 4, then a quarter turn about Y swaps X and Z to
    /// give 4 x 3 x 2.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, Vector3, Vector3> Turned => new()
    {
        // Quarter turns keep boxes axis-aligned: the bounds must be exact.
        { PrimitiveType.Cube, new Vector3(0, 90, 0), new Vector3(2, 3, 4), new Vector3(4, 3, 2) },
        { PrimitiveType.Cube, new Vector3(90, 0, 0), new Vector3(2, 3, 4), new Vector3(2, 4, 3) },
        { PrimitiveType.Cylinder, new Vector3(0, 0, 90), new Vector3(1, 1, 1), new Vector3(2, 1, 1) },
        { PrimitiveType.Capsule, new Vector3(90, 0, 0), new Vector3(2, 2, 2), new Vector3(2, 2, 4) },
        { PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(1.6f, 1, 1.6f), new Vector3(16, 0, 16) },
        { PrimitiveType.Plane, new Vector3(90, 0, 0), new Vector3(1, 1, 1), new Vector3(10, 10, 0) },
        { PrimitiveType.Quad, new Vector3(0, 90, 0), new Vector3(2, 3, 1), new Vector3(0, 3, 2) },
        { PrimitiveType.Sphere, new Vector3(0, 0, 0), new Vector3(3, 3, 3), new Vector3(3, 3, 3) },
        // A 45° turn of a unit cube about Y: the diagonal.
        { PrimitiveType.Cube, new Vector3(0, 45, 0), new Vector3(1, 1, 1), new Vector3(1.41421f, 1, 1.41421f) },
    };

    [Theory, MemberData(nameof(Turned))]
    public void Renderer_bounds_have_known_sizes(PrimitiveType type, Vector3 euler, Vector3 scale, Vector3 expected)
    {
        using var f = new RenderFixture();
        var go = GameObject.CreatePrimitive(type);
        go.transform.position = new Vector3(3f, 4f, 5f);
        go.transform.rotation = Quaternions.Euler(euler);
        go.transform.localScale = scale;
        var b = go.GetComponent<MeshRenderer>()!.bounds;
        AssertNear(expected, b.size, 1e-3f);
        // The meshes are centred on their origin, so neither turning nor scaling may shift the
        // centre away from the object's position.
        AssertNear(new Vector3(3f, 4f, 5f), b.center, 1e-3f);
    }

    [Fact]
    public void Renderer_bounds_follow_the_object_when_it_moves()
    {
        using var f = new RenderFixture();
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var r = go.GetComponent<MeshRenderer>()!;
        // Bounds are read before the move, so a value kept from this read would show up below. No
        // frame is stepped in between: the new pose must be seen on the next read.
        Assert.Equal(Vector3.Zero, r.bounds.center);
        go.transform.position = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(10f, 0f, 0f), r.bounds.center);
        go.transform.localScale = new Vector3(2f);
        Assert.Equal(new Vector3(2f), r.bounds.size);
    }

    [Fact]
    public void CreatePrimitive_adds_filter_renderer_and_a_matching_collider()
    {
        using var f = new RenderFixture();
        var sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        Assert.Equal("Sphere", sphere.name);
        Assert.Same(PrimitiveMeshes.Sphere, sphere.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotNull(sphere.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(0.5f, sphere.GetComponent<Trazul.Engine.Physics.SphereCollider>()!.radius);
        // The cylinder gets a capsule collider, whose height of 2 equals the mesh's full height.
        Assert.Equal(2f, GameObject.CreatePrimitive(PrimitiveType.Cylinder).GetComponent<Trazul.Engine.Physics.CapsuleCollider>()!.height);
        var plane = GameObject.CreatePrimitive(PrimitiveType.Plane).GetComponent<Trazul.Engine.Physics.BoxCollider>()!;
        // The plane mesh has no thickness, so its box takes FlatThickness along Y and sits half of
        // that below the origin to keep its top level with the mesh.
        Assert.Equal(new Vector3(10f, Primitives.FlatThickness, 10f), plane.size);
        Assert.Equal(0f, plane.center.Y + plane.size.Y * 0.5f, 5);   // the top is the visible face
    }

    /// <summary>
    /// Compares the straight-line distance, not each component: an error of 0.0001 on two axes is
    /// about 0.00014 long and fails a tolerance of 0.0001. A NaN component fails too, since the
    /// comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
