namespace Trazul.Engine.Navigation;

/// <summary>One registered obstacle: its world box as last applied to the grid.</summary>
internal sealed class NavObstacleEntry
{
    public NavMeshObstacle Source = null!;
    public NavigationSystem Owner = null!;
    public bool Active;
    public bool Carve;
    public Vector3 Min, Max;
    // What the box was computed from: the source's transform at a pose version and its local settings.
    public Transform? SeenTransform;
    public int SeenVersion;
    public Vector3 SeenCenter, SeenSize;

    /// <summary>True when neither the source's pose nor its settings changed since the box was last computed.</summary>
    public bool Unchanged() =>
        SeenTransform is { } t && t.WorldVersion == SeenVersion && Source.center == SeenCenter && Source.size == SeenSize && Source.carving == Carve;

    public void See()
    {
        SeenTransform = Source.transform;
        SeenVersion = SeenTransform.WorldVersion;
        SeenCenter = Source.center;
        SeenSize = Source.size;
    }
}
