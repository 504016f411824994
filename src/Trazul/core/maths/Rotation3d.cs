using System.Globalization;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A rotation kept both as a quaternion and as the three columns of its rotation matrix, so rotating
/// a vector costs nine multiplications. The quaternion is used as given: a non-unit one gives axes that are not orthonormal.
/// </summary>
public partial struct Rotation3d : IRotation3D
{
    const string LOG_TAG = "[Rotation3d] ";

    public Vector3 _right;
    public Vector3 _up;
    public Vector3 _forward;
    public Quaternion _quat;

    /// <summary>The rotation <paramref name="rotation"/> with its axes computed.</summary>
    public Rotation3d(Quaternion rotation)
    {
        _right = _up = _forward = Vector3.Zero;
        _quat = rotation;
        UpdateAxes();
    }

    /// <summary>The rotation as a quaternion; writing recomputes the axes.</summary>
    public Quaternion _pQuaternion
    {
        readonly get => _quat;
        set { _quat = value; UpdateAxes(); }
    }

    /// <summary>The first axis; writing turns the rotation so that its right axis points along the value.</summary>
    public Vector3 _pRight
    {
        readonly get => _right;
        set
        {
            var f = Vector3.Cross(value, _up);
            _quat = Quaternions.LookRotation(f, Vector3.Cross(f, value));
            UpdateAxes();
        }
    }

    /// <summary>The second axis; writing turns the rotation so that its up axis points along the value.</summary>
    public Vector3 _pUp
    {
        readonly get => _up;
        set
        {
            _quat = Quaternions.LookRotation(Vector3.Cross(_right, value), value);
            UpdateAxes();
        }
    }

    /// <summary>The third axis; writing looks along the value, keeping up as close as possible to the old up.</summary>
    public Vector3 _pForward
    {
        readonly get => _forward;
        set
        {
            _quat = Quaternions.LookRotation(value, _up);
            UpdateAxes();
        }
    }

    /// <summary>First row of the rotation matrix.</summary>
    public readonly Vector3 _pTransposedRight => new(_right.X, _up.X, _forward.X);
    /// <summary>Second row of the rotation matrix.</summary>
    public readonly Vector3 _pTransposedUp => new(_right.Y, _up.Y, _forward.Y);
    /// <summary>Third row of the rotation matrix.</summary>
    public readonly Vector3 _pTransposedForward => new(_right.Z, _up.Z, _forward.Z);

    /// <summary>Axis 0 right, 1 up, 2 forward; any other index the zero vector.</summary>
    public readonly Vector3 this[int i] => i switch { 0 => _right, 1 => _up, 2 => _forward, _ => Vector3.Zero };

    /// <summary>Component <paramref name="j"/> of axis <paramref name="i"/>.</summary>
    public readonly float this[int i, int j] => this[i][j];

    /// <summary>Sets the identity rotation.</summary>
    public void SetIdentity()
    {
        _quat = Quaternion.Identity;
        UpdateAxes();
    }

    /// <summary>Recomputes the axes from the quaternion.</summary>
    public void UpdateAxes()
    {
        float x = _quat.X, y = _quat.Y, z = _quat.Z, w = _quat.W;
        _right = new Vector3(1f - 2f * (y * y + z * z), 2f * (x * y + z * w), 2f * (x * z - y * w));
        _up = new Vector3(2f * (x * y - z * w), 1f - 2f * (x * x + z * z), 2f * (y * z + x * w));
        _forward = new Vector3(2f * (x * z + y * w), 2f * (y * z - x * w), 1f - 2f * (x * x + y * y));
    }

    /// <summary>The vector rotated through the cached axes.</summary>
    public readonly Vector3 RotateVector(Vector3 v) => _right * v.X + _up * v.Y + _forward * v.Z;

    /// <summary>The vector rotated back (the transposed matrix).</summary>
    public readonly Vector3 InverseRotateVector(Vector3 v) => new(Vector3.Dot(_right, v), Vector3.Dot(_up, v), Vector3.Dot(_forward, v));

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0},{1},{2}]", VectorText.Of(_right), VectorText.Of(_up), VectorText.Of(_forward));
}
