using System.Globalization;
using KelvoEngine;

/// <summary>A 2D transform: position, rotation angle in radians and handedness (right-handed mirrors the x components of the axes).</summary>
public struct Transform2d
{
    public Vector2 _xaxis;
    public Vector2 _yaxis;
    public Vector2 _position;
    public float _rotation;
    public bool _isRightHanded;

    static readonly Transform2d _identity = new()
    {
        _xaxis = new Vector2(1f, 0f),
        _yaxis = new Vector2(-0f, 1f),
        _position = Vector2.Zero,
        _rotation = 0f,
        _isRightHanded = false,
    };

    /// <summary>A left-handed transform at <paramref name="position"/> turned by <paramref name="rotation"/> radians.</summary>
    public Transform2d(Vector2 position, float rotation)
    {
        _xaxis = _yaxis = Vector2.Zero;
        _isRightHanded = false;
        _position = position;
        _rotation = rotation;
        UpdateAxes();
    }

    /// <summary>A copy of the identity transform.</summary>
    public static Transform2d Identity => _identity;

    /// <summary>The translation; writing leaves the axes alone.</summary>
    public Vector2 Position { readonly get => _position; set => _position = value; }

    /// <summary>The angle in radians; writing recomputes the axes.</summary>
    public float Rotation { readonly get => _rotation; set { _rotation = value; UpdateAxes(); } }

    /// <summary>Whether the x components of the axes are mirrored; writing recomputes the axes.</summary>
    public bool IsRightHanded { readonly get => _isRightHanded; set { _isRightHanded = value; UpdateAxes(); } }

    /// <summary>Write-only form of <see cref="IsRightHanded"/>.</summary>
    public bool _setIsRightHanded { set => IsRightHanded = value; }

    /// <summary>Whether the rotation is not zero. Writing false clears the rotation; writing true does nothing.</summary>
    public bool IsRotated
    {
        readonly get => _rotation != 0f;
        set
        {
            if (value) return;
            ResetRotation();
        }
    }

    /// <summary>The x axis as a right direction (mirrored back when right-handed).</summary>
    public readonly Vector2 Right => _isRightHanded ? -_xaxis : _xaxis;
    public readonly Vector2 Left => -Right;
    public readonly Vector2 Up => _yaxis;

    public readonly Vector2 _transposedXaxis => new(_xaxis.X, _yaxis.X);
    public readonly Vector2 _transposedYaxis => new(_xaxis.Y, _yaxis.Y);

    /// <summary>Axis 0 x, 1 y; any other index the zero vector.</summary>
    public readonly Vector2 this[int i] => i switch { 0 => _xaxis, 1 => _yaxis, _ => Vector2.Zero };
    /// <summary>Component <paramref name="j"/> of axis <paramref name="i"/>.</summary>
    public readonly float this[int i, int j] => this[i][j];

    /// <summary>Position zero, rotation zero; the handedness is kept.</summary>
    public void SetIdentity()
    {
        _position = Vector2.Zero;
        ResetRotation();
    }

    void ResetRotation()
    {
        _rotation = 0f;
        if (_isRightHanded) { _xaxis = new Vector2(-1f, 0f); _yaxis = new Vector2(0f, 1f); }
        else { _xaxis = new Vector2(1f, 0f); _yaxis = new Vector2(-0f, 1f); }
    }

    /// <summary>Recomputes the axes from the rotation and handedness.</summary>
    public void UpdateAxes()
    {
        float c = MathF.Cos(_rotation), s = MathF.Sin(_rotation);
        if (!_isRightHanded) { _xaxis = new Vector2(c, s); _yaxis = new Vector2(-s, c); }
        else { _xaxis = new Vector2(-c, s); _yaxis = new Vector2(s, c); }
    }

    readonly bool IsPlain => _rotation == 0f && !_isRightHanded;

    public readonly Vector2 TransformPoint(Vector2 p) => IsPlain ? _position + p : _position + _xaxis * p.X + _yaxis * p.Y;
    public readonly Vector2 TransformDirection(Vector2 d) => IsPlain ? d : _xaxis * d.X + _yaxis * d.Y;

    public readonly Vector2 InverseTransformPoint(Vector2 p)
    {
        var q = p - _position;
        return IsPlain ? q : new Vector2(Vector2.Dot(_xaxis, q), Vector2.Dot(_yaxis, q));
    }

    public readonly Vector2 InverseTransformDirection(Vector2 d) => IsPlain ? d : new Vector2(Vector2.Dot(_xaxis, d), Vector2.Dot(_yaxis, d));

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0},{1}]", VectorText.Of(_position), VectorText.Of(_rotation));
}
