using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>A coin from the game's coin pool that homes in on the player and pays on contact; authored values only for now.</summary>
public class Coin : Behaviour
{
    public const string LOG_TAG = "[Coin] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float ROTATE_SLOW_DOWN_RATE = 3f;
    public const float MOVE_TO_PLAYER_SPEED = 20f;
    public const float PLAYER_RANGE_DIST_SQRD = 10f;
    public const float COLLECT_DIST_SQRD = 1f;

    public Transform? _visual;
    public float _rotateSpeed = 100f;
    public TrailRenderer? _trailRenderer;
    public GameObject? _ftueArrow;
    /// <summary>Coins added on collection.</summary>
    public int _multiplier = 1;
}
