using System.Globalization;
using KelvoEngine;

/// <summary>A rigid transform (position and rotation) that needs no scene object.</summary>
public partial struct SimpleTransform
{
    public Vector3 _position;
    public Rotation3d _rotation;

    /// <summary>A transform at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public SimpleTransform(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = new Rotation3d(rotation);
    }

    public Vector3 position { readonly get => _position; set => _position = value; }

    /// <summary>The rotation; writing recomputes the axes.</summary>
    public Quaternion rotation { readonly get => _rotation._quat; set => _rotation._pQuaternion = value; }

    public readonly Vector3 right => _rotation._right;
    public readonly Vector3 up => _rotation._up;
    public readonly Vector3 forward => _rotation._forward;

    /// <summary>Axis 0 right, 1 up, 2 forward; any other index the zero vector.</summary>
    public readonly Vector3 this[int i] => _rotation[i];
    /// <summary>Component <paramref name="j"/> of axis <paramref name="i"/>.</summary>
    public readonly float this[int i, int j] => _rotation[i, j];

    /// <summary>Position zero, identity rotation.</summary>
    public void SetIdentity()
    {
        _position = Vector3.Zero;
        _rotation.SetIdentity();
    }

    public readonly Vector3 TransformPoint(Vector3 p) => _position + _rotation.RotateVector(p);
    public readonly Vector3 TransformDirection(Vector3 d) => _rotation.RotateVector(d);
    public readonly Vector3 InverseTransformPoint(Vector3 p) => _rotation.InverseRotateVector(p - _position);
    public readonly Vector3 InverseTransformDirection(Vector3 d) => _rotation.InverseRotateVector(d);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0},{1},{2},{3}]",
            VectorText.Of(right), VectorText.Of(up), VectorText.Of(forward), VectorText.Of(_position));
}
