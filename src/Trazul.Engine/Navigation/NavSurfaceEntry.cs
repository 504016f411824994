namespace Trazul.Engine.Navigation;

/// <summary>One registered walkable area: a rectangle in world XZ at a height, with an area index.</summary>
internal sealed class NavSurfaceEntry
{
    public int Id;
    public NavMeshSurface? Source;
    public bool Active;
    public bool Rejected; // left out because the ground would grow too large; not reported again until it changes
    public float MinX, MinZ, MaxX, MaxZ, Height;
    public int Area;

    /// <summary>True when a freshly computed shape (<paramref name="other"/>) is what this entry already holds.</summary>
    public bool SameShape(NavSurfaceEntry other) =>
        (Active || Rejected) == other.Active && MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ
        && Height == other.Height && Area == other.Area;
}
