namespace Trazul.Engine.Navigation;

/// <summary>One registered walkable area: a rectangle in world XZ at a height, with an area index.</summary>
internal sealed class NavSurfaceEntry
{
    public int Id;
    public NavMeshSurface? Source;
    public bool Active;
    public float MinX, MinZ, MaxX, MaxZ, Height;
    public int Area;

    public bool SameShape(NavSurfaceEntry other) =>
        Active == other.Active && MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ
        && Height == other.Height && Area == other.Area;
}
