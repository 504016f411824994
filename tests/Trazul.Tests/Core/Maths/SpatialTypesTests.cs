/*
 * Checks three value types for position and orientation: Rotation3d, which holds three axis
 * vectors, SimpleTransform, which adds a position, and the planar Transform2d. Most tests compare
 * against System.Numerics or send a vector through a transform and its inverse. The rest pin
 * states that are easy to get wrong, such as default values, non-unit quaternions and handedness.
 */
using System.Globalization;
using System.Numerics;
using KelvoEngine;

namespace Trazul.Tests.Core.Maths;

public class SpatialTypesTests
{
    /// <summary>
    /// Rotation results carry rounding error, so vectors match within 1e-5, and a failure prints
    /// both.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");
    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");

    [Fact]
    public void Rotation3d_axes_match_the_quaternion()
    {
        var id = new Rotation3d(Quaternion.Identity);
        Assert.Equal(Vector3.UnitX, id._right);
        Assert.Equal(Vector3.UnitY, id._up);
        Assert.Equal(Vector3.UnitZ, id._forward);
        var v = new Vector3(1f, -2f, 3f);
        Assert.Equal(v, id.RotateVector(v));

        var q = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f);
        var r = new Rotation3d(q);
        Near(Vector3.Transform(v, q), r.RotateVector(v));
        Near(v, r.InverseRotateVector(r.RotateVector(v)));
        // Gathers the x parts of the three axes, one row of the inverse rotation; an index past
        // the last axis yields zero.
        Assert.Equal(new Vector3(r._right.X, r._up.X, r._forward.X), r._pTransposedRight);
        Assert.Equal(Vector3.Zero, r[3]);
        Assert.Equal(r._up.Z, r[1, 2]);

        // This quaternion isn't unit length and isn't normalised on the way in, so the up axis
        // becomes (0, 1 − 2, 2).
        var scaled = new Rotation3d(new Quaternion(1f, 0f, 0f, 1f));
        Assert.Equal(new Vector3(0f, -1f, 2f), scaled._up);
        // A default value has three zero axes, so it is not the identity and flattens any vector
        // to zero.
        Assert.Equal(Vector3.Zero, default(Rotation3d).RotateVector(v));
    }

    [Fact]
    public void Writing_forward_keeps_up_close_to_the_old_up()
    {
        var r = new Rotation3d(Quaternion.Identity);
        // The new forward is still at right angles to Y, so up can stay exactly where it was.
        r._pForward = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), r._forward);
        Near(Vector3.UnitY, r._up);
        r._pUp = Vector3.UnitY;
        Near(Vector3.UnitY, r._up);
        r.SetIdentity();
        Assert.Equal(Quaternion.Identity, r._pQuaternion);
    }

    [Fact]
    public void SimpleTransform_round_trips_points()
    {
        var t = new SimpleTransform(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 1f, 0f)), 0.8f));
        var p = new Vector3(-4f, 0.5f, 2f);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        t.SetIdentity();
        Assert.Equal(p, t.TransformPoint(p));
        // A comma as decimal sign would be confused with the separators, so the format must ignore
        // the current culture.
        using (new CultureScope("de-DE"))
            Assert.Equal("[<1, 0, 0>,<0, 1, 0>,<0, 0, 1>,<0, 0, 0>]", t.ToString());
    }

    [Fact]
    public void Transform2d_rotation_and_handedness()
    {
        var t = new Transform2d(new Vector2(5f, 0f), MathF.PI / 2f);
        // Directions only turn, while points also shift by the position: X becomes Y, then (5, 1).
        Near(Vector2.UnitY, t.TransformDirection(Vector2.UnitX));
        Near(new Vector2(5f, 1f), t.TransformPoint(Vector2.UnitX));
        Near(Vector2.UnitX, t.InverseTransformPoint(t.TransformPoint(Vector2.UnitX)));

        // Right-handed mode negates the stored x axis, which mirrors points, while Right still
        // reports (1, 0).
        var rh = new Transform2d(Vector2.Zero, 0f) { IsRightHanded = true };
        Assert.Equal(new Vector2(-1f, 0f), rh._xaxis);
        Assert.Equal(new Vector2(1f, 0f), rh.Right);
        Assert.Equal(new Vector2(-1f, 0f), rh.TransformPoint(Vector2.UnitX));

        var plain = Transform2d.Identity;
        plain.Position = new Vector2(2f, 3f);
        Assert.Equal(new Vector2(3f, 3f), plain.TransformPoint(Vector2.UnitX));
        // Setting true on an unrotated transform changes nothing, as there is no angle to adopt.
        // Setting false does act: it resets both the angle and the stored axes.
        plain.IsRotated = true;
        Assert.False(plain.IsRotated);
        plain.Rotation = 1f;
        plain.IsRotated = false;
        Assert.Equal(0f, plain.Rotation);
        Assert.Equal(Vector2.UnitX, plain._xaxis);
        Assert.Equal(Vector2.Zero, plain[3]);
        using (new CultureScope("de-DE"))
            Assert.Equal("[<2, 3>,0]", plain.ToString());
    }
}
