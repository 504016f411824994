using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The keyboard camera cheats. The first controller created in a run answers the statics; a later one neither
/// replaces it nor is destroyed. The flags live only in memory: a new scene starts from its own controller's
/// defaults. Without a live controller every flag reads false and every tuning getter its field's default.
/// </summary>
public class CheatController : Behaviour
{
    public const string DEBUG_LOG_PREFIX = "[CheatController] ";

    public bool ZOOM_OVERRIDE;
    public int ZOOM_AMOUNT = 154;
    public float HORIZONTAL_BIAS = 0.5f;
    public float VERTICAL_BIAS = 0.5f;
    public char ZOOM_TOGGLE_KEY = 'c';
    public bool FIXED_CAMERA;
    public char FIXED_CAMERA_KEY = 'f';

    sealed class RunState
    {
        public CheatController? Instance;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The first controller created in this run while it lives.</summary>
    public static CheatController? _instance
    {
        get
        {
            var i = S.Instance;
            return i != null ? i : null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (_instance == null) S.Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.Instance, this)) S.Instance = null;
        base.OnDestroy();
    }

    /// <summary>True while the fixed-camera cheat is on.</summary>
    public static bool IsFixedCamera()
    {
        var i = _instance;
        return i != null && i.FIXED_CAMERA;
    }
}
