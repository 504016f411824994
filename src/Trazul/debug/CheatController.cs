using Trazul.Engine;
using Trazul.Engine.Animation;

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

    // Tile-unlock tuning, authored on the scene's controller and read through the static getters.
    public bool enableExperimentalChunkRevealModifier;
    public bool bypassSaveChunkUnlocked;
    public float startHeightOffset;
    public float riseAndFallAmount;
    public float tightness;
    public float delay;
    public float bounceAmount = 1f;
    public float chunkUnlockTime = 1f;
    public float chunkUnlockParticleTime = 1f;
    public AnimationCurve? overshootCurve;
    public AnimationCurve? bounceCurve;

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

    // The keys are the characters' codes, which are the key codes of the letter keys.
    static KeyCode KeyFor(char c) => (KeyCode)(c >= 'A' && c <= 'Z' ? c + ('a' - 'A') : c);

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(KeyFor(FIXED_CAMERA_KEY)))
        {
            FIXED_CAMERA = !FIXED_CAMERA;
            Debug.Log(DEBUG_LOG_PREFIX + "Update: FIXED_CAMERA " + FIXED_CAMERA);
        }
        if (Input.GetKeyDown(KeyFor(ZOOM_TOGGLE_KEY)))
        {
            bool wasOn = ZOOM_OVERRIDE;
            ZOOM_OVERRIDE = !ZOOM_OVERRIDE;
            Debug.Log(DEBUG_LOG_PREFIX + "Update: ZOOM_OVERRIDE " + ZOOM_OVERRIDE);
            if (wasOn)
            {
                CameraManager.ResetZoomToDefault(true);
                CameraManager.AdjustScreenHorizontalBias(0.5f, true);
                CameraManager.AdjustScreenVerticalBias(0.5f, true);
            }
        }
    }

    // After every other frame step, so the override wins over whatever zoom the frame asked for.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!ZOOM_OVERRIDE) return;
        CameraManager.AdjustZoomByOverride(ZOOM_AMOUNT);
        CameraManager.AdjustScreenHorizontalBias(1f - HORIZONTAL_BIAS, true);
        CameraManager.AdjustScreenVerticalBias(VERTICAL_BIAS, true);
    }

    public static bool DoExperimentalChunkUnlock() => Read(static c => c.enableExperimentalChunkRevealModifier, false);
    public static bool DoBypassSaveChunkUnlocked() => Read(static c => c.bypassSaveChunkUnlocked, false);
    public static float GetChunkUnlockDelay() => Read(static c => c.delay, 0f);
    public static float GetChunkUnlockRiseAndFall() => Read(static c => c.riseAndFallAmount, 0f);
    public static float GetChunkUnlockBounceAmount() => Read(static c => c.bounceAmount, 1f);
    public static float GetChunkUnlockTightness() => Read(static c => c.tightness, 0f);
    /// <summary>1 / the unlock time; 1 while the time is not positive, so a mistyped value cannot stall an unlock.</summary>
    public static float GetChunkUnlockTimeSpeed() => Read(static c => c.chunkUnlockTime > 0f ? 1f / c.chunkUnlockTime : 1f, 1f);
    public static float GetChunkParticleUnlockTime() => Read(static c => c.chunkUnlockParticleTime, 1f);
    public static float GetStartHeightOffset() => Read(static c => c.startHeightOffset, 0f);
    public static float GetBounceCurve(float time) => Read(c => c.bounceCurve != null ? c.bounceCurve.Evaluate(time) : 0f, 0f);
    public static float GetOvershootCurve(float time) => Read(c => c.overshootCurve != null ? c.overshootCurve.Evaluate(time) : 0f, 0f);

    static T Read<T>(Func<CheatController, T> read, T fallback)
    {
        var i = _instance;
        return i != null ? read(i) : fallback;
    }
}
