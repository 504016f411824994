namespace Trazul.Engine.Navigation;

/// <summary>The result of a sample or raycast against the walkable ground.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the walkable ground (sample), or where the ray stopped (raycast).</summary>
    public Vector3 position;
    /// <summary>The edge normal where a raycast was blocked (horizontal); zero otherwise.</summary>
    public Vector3 normal;
    /// <summary>Distance from the query point to <see cref="position"/>.</summary>
    public float distance;
    /// <summary>Area mask (1 &lt;&lt; area) of the cell at <see cref="position"/>; 0 when nothing was found.</summary>
    public int mask;
    /// <summary>True when a sample found a point, or a raycast was blocked.</summary>
    public bool hit;
}
