using System.Globalization;

namespace Trazul.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
[Serializable]
public struct Ray
{
    [SerializeField] Vector3 m_Origin;
    [SerializeField] Vector3 m_Direction;

    /// <summary>A ray from origin along direction (normalised here; a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        m_Origin = origin;
        m_Direction = Vectors.Normalized(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 origin { readonly get => m_Origin; set => m_Origin = value; }

    /// <summary>The ray's unit direction; a value set here is normalised.</summary>
    public Vector3 direction { readonly get => m_Direction; set => m_Direction = Vectors.Normalized(value); }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => m_Origin + m_Direction * distance;

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Origin: ({m_Origin.X:F2}, {m_Origin.Y:F2}, {m_Origin.Z:F2}), Dir: ({m_Direction.X:F2}, {m_Direction.Y:F2}, {m_Direction.Z:F2})");
}
