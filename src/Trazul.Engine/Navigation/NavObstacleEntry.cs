namespace Trazul.Engine.Navigation;

/// <summary>One registered obstacle: its world box as last applied to the grid.</summary>
internal sealed class NavObstacleEntry
{
    public NavMeshObstacle Source = null!;
    public bool Active;
    public bool Carve;
    public Vector3 Min, Max;
}
