using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Snaps its object onto the 16-unit grid at ground height (authoring and debug).</summary>
public class TileSnapper : Behaviour
{
    public const string LOG_TAG = "[TileSnapper] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public virtual void SnapToGrid() => transform.position = Tile.SnapToGrid(transform.position);
}
