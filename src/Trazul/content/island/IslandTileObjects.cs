using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>The objects the builder made for one tile, kept so the components can be wired and checked.</summary>
public sealed class IslandTileObjects
{
    public const string LOG_TAG = "[IslandTileObjects] ";

    public required IslandTileRow Row;
    public required GameObject Tile;
    /// <summary>The tile component, once wired.</summary>
    public Tile? Component;
    public required BoxCollider Collider;
    public required GameObject Unlocked;
    /// <summary>The panel object (lock obstacle and <c>TileLocked</c>); null for slaves and stock rooms.</summary>
    public GameObject? Panel;
    public NavMeshObstacle? LockObstacle;
    public CanvasGroup? PanelGroup;
    public GameObject? PanelCosts;
    public GameObject? FtueArrow;
    public readonly List<(GameObject Panel, Text Amount, Image Icon)> PanelRows = new(3);
    /// <summary>The display's anchor for nested tiles (displays only).</summary>
    public GameObject? Anchor;
    /// <summary>Rounded and full sand corners, north-east, south-east, south-west, north-west.</summary>
    public readonly GameObject?[] RoundedCorners = new GameObject?[4];
    public readonly GameObject?[] FullCorners = new GameObject?[4];
    /// <summary>The camera target of an unlock pan (flag P).</summary>
    public GameObject? PanTarget;
    /// <summary>Driftwood logs and rope coils lying on the tile.</summary>
    public readonly List<GameObject> Pickups = new();
}
