/*
 * Fixes the conventions of the Matrices helpers on top of System.Numerics, which stores transforms
 * for row vectors. Get, With and GetColumn take row and column in the column-vector reading, so
 * they address the transposed element. The tests build matrices from known parts, push points and
 * directions through them, and take them apart again, using unequal scales and offsets so that a
 * swapped order or axis shows up.
 */
using System.Numerics;

namespace Trazul.Engine.Tests.Maths;

public class MatricesTests
{
    [Fact]
    public void TRS_scales_then_rotates_then_translates_row_vectors()
    {
        var m = Matrices.TRS(new Vector3(1, 2, 3), Quaternions.Euler(0, 90, 0), new Vector3(2, 3, 4));
        // (1,0,0) scaled to (2,0,0), yaw 90 turns +X to -Z, then moved.
        Approx.Equal(new Vector3(1, 2, 1), Matrices.MultiplyPoint3x4(m, X));
        // The helpers have to agree with the library's own row-vector transform. In a matrix
        // without projection w stays 1, so the dividing variant gives the same point as well.
        Approx.Equal(new Vector3(1, 2, 1), Vector3.Transform(X, m));
        Approx.Equal(new Vector3(1, 2, 1), Matrices.MultiplyPoint(m, X));
        // (0,0,1) scaled to (0,0,4) turns to (4,0,0).
        Approx.Equal(new Vector3(5, 2, 3), Matrices.MultiplyPoint3x4(m, Vector3.UnitZ));
        // A direction ignores the translation, so this is (4,0,0) where the point above gave
        // (5,2,3).
        Approx.Equal(new Vector3(4, 0, 0), Matrices.MultiplyVector(m, Vector3.UnitZ));
        // Translation sits in the fourth row, which the column-vector reading calls the fourth column.
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(m.M41, m.M42, m.M43));
        Assert.Equal(1f, Matrices.Get(m, 0, 3));
        Assert.Equal(2f, Matrices.Get(m, 1, 3));
        Assert.Equal(3f, Matrices.Get(m, 2, 3));
        Assert.Equal(0f, Matrices.Get(m, 3, 0));
        Assert.Equal(1f, Matrices.Get(m, 3, 3));
        Assert.Equal(new Vector4(1, 2, 3, 1), Matrices.GetColumn(m, 3));
    }

    static readonly Vector3 X = Vector3.UnitX;

    [Fact]
    public void Get_reads_m_rc_as_element_M_c_plus_1_r_plus_1()
    {
        var m = new Matrix4x4(11, 12, 13, 14, 21, 22, 23, 24, 31, 32, 33, 34, 41, 42, 43, 44);
        // Each element holds its own row and column digits, so the value read tells which element
        // was hit: r = 1, c = 2 must give 32, which is M32.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal((c + 1) * 10 + r + 1, Matrices.Get(m, r, c));
        Assert.Equal(99f, Matrices.With(m, 1, 2, 99f).M32);
        Assert.Throws<ArgumentOutOfRangeException>(() => Matrices.Get(m, 4, 0));
    }

    [Fact]
    public void Matrix_products_apply_the_left_matrix_first()
    {
        var scale = Matrix4x4.CreateScale(2f);
        var move = Matrix4x4.CreateTranslation(1, 0, 0);
        // Scaling first takes 1 to 2 and then to 3, while moving first takes 1 to 2 and then to 4.
        Approx.Equal(new Vector3(3, 0, 0), Matrices.MultiplyPoint3x4(scale * move, X));
        Approx.Equal(new Vector3(4, 0, 0), Matrices.MultiplyPoint3x4(move * scale, X));
    }

    [Fact]
    public void MultiplyPoint_divides_by_w()
    {
        // w = z: a toy projection.
        var m = Matrix4x4.Identity;
        // With M34 at 1 and M44 at 0, w equals z. For (2,4,2) that is 2, and dividing gives
        // (1,2,1), while the 3x4 variant skips the division.
        m.M34 = 1f;
        m.M44 = 0f;
        Approx.Equal(new Vector3(1, 2, 1), Matrices.MultiplyPoint(m, new Vector3(2, 4, 2)));
        Approx.Equal(new Vector3(2, 4, 2), Matrices.MultiplyPoint3x4(m, new Vector3(2, 4, 2)));
    }

    [Fact]
    public void Inverses_undo_TRS()
    {
        var pos = new Vector3(-3, 5, 2);
        var rot = Quaternions.Euler(20, 130, -40);
        var scale = new Vector3(2, 0.5f, 3);
        var m = Matrices.TRS(pos, rot, scale);
        var p = new Vector3(0.7f, -1.1f, 4f);
        Approx.Equal(p, Matrices.MultiplyPoint3x4(Matrices.InverseTRS(pos, rot, scale), Matrices.MultiplyPoint3x4(m, p)), 1e-4f);
        Approx.Equal(p, Matrices.MultiplyPoint3x4(Matrices.Inverse(m), Matrices.MultiplyPoint3x4(m, p)), 1e-4f);
        // A scale of 0 on y flattens space and makes the determinant 0, so no inverse exists and
        // the out value is the default matrix.
        Assert.False(Matrices.TryInverse(Matrices.TRS(pos, rot, new Vector3(1, 0, 1)), out var singular));
        Assert.Equal(default, singular);
        Approx.Equal(scale, Matrices.GetLossyScale(m));
        Approx.SameRotation(rot, Matrices.GetRotation(m), 0.02f);
        Assert.Equal(pos, Matrices.GetPosition(m));
    }
}
