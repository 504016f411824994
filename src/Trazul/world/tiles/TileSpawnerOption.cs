using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>One choice of a spawner's menu: its icon and button (scene data only).</summary>
public class TileSpawnerOption : Behaviour
{
    public const string LOG_TAG = "[TileSpawnerOption] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public Image? _spawnerIconImg;
    public Button? _spawnerButton;
}
