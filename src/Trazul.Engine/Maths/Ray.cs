using System.Globalization;

namespace Trazul.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
[Serializable]
public struct Ray
{
    [SerializeField] Vector3 _origin;
    [SerializeField] Vector3 _direction;

    /// <summary>A ray from origin along direction (normalised here; a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        _origin = origin;
        _direction = Vectors.Normalized(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 origin { readonly get => _origin; set => _origin = value; }

    /// <summary>The ray's unit direction; a value set here is normalised.</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = Vectors.Normalized(value); }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Origin: ({_origin.X:F2}, {_origin.Y:F2}, {_origin.Z:F2}), Dir: ({_direction.X:F2}, {_direction.Y:F2}, {_direction.Z:F2})");
}
