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
    // What the shape was computed from: the source's transform at a pose version and its local settings.
    public Transform? SeenTransform;
    public int SeenVersion;
    public Vector3 SeenCenter, SeenSize;
    public int SeenArea;

    /// <summary>True when neither the source's pose nor its settings changed since the shape was last computed.</summary>
    public bool Unchanged(NavMeshSurface src) =>
        SeenTransform is { } t && t.WorldVersion == SeenVersion && src.center == SeenCenter && src.size == SeenSize && src.defaultArea == SeenArea;

    public void See(NavMeshSurface src)
    {
        SeenTransform = src.transform;
        SeenVersion = SeenTransform.WorldVersion;
        SeenCenter = src.center;
        SeenSize = src.size;
        SeenArea = src.defaultArea;
    }

    /// <summary>True when a freshly computed shape (<paramref name="other"/>) is what this entry already holds.</summary>
    public bool SameShape(NavSurfaceEntry other) =>
        (Active || Rejected) == other.Active && MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ
        && Height == other.Height && Area == other.Area;
}
