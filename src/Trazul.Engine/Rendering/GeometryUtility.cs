namespace Trazul.Engine.Rendering;

/// <summary>Frustum helpers.</summary>
public static class GeometryUtility
{
    /// <summary>The six planes of a camera's frustum, normals pointing inwards: left, right, bottom, top, near, far.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(camera.worldToCameraMatrix * camera.projectionMatrix, planes);
        return planes;
    }

    /// <summary>The six planes of a view-projection matrix (row-vector), into <paramref name="planes"/> (length 6) without allocating.</summary>
    public static void CalculateFrustumPlanes(Matrix4x4 viewProjection, Plane[] planes) => CalculateFrustumPlanes(viewProjection, planes.AsSpan());

    /// <summary>The six planes of a view-projection matrix (row-vector), into the first six of <paramref name="planes"/>.</summary>
    public static void CalculateFrustumPlanes(Matrix4x4 viewProjection, Span<Plane> planes)
    {
        var m = viewProjection;
        // Clip coordinate j of p is dot((p, 1), column j).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Make(c4 + c1);
        planes[1] = Make(c4 - c1);
        planes[2] = Make(c4 + c2);
        planes[3] = Make(c4 - c2);
        planes[4] = Make(c4 + c3);
        planes[5] = Make(c4 - c3);

        static Plane Make(Vector4 v)
        {
            var n = new Vector3(v.X, v.Y, v.Z);
            float len = n.Length();
            return len > 0f ? new Plane(n / len, v.W / len) : new Plane(n, v.W);
        }
    }

    /// <summary>True when the box is inside or crosses every plane (planes face inwards).</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        var c = bounds.center;
        var e = bounds.extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, c) + planes[i].D < -r) return false;
        }
        return true;
    }

    /// <summary>True when the sphere is inside or crosses every plane.</summary>
    public static bool TestPlanesSphere(Plane[] planes, Vector3 center, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
            if (Vector3.Dot(planes[i].Normal, center) + planes[i].D < -radius) return false;
        return true;
    }
}
