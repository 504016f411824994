using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The scene's register of effect templates that are cloned outright rather than pooled. The first manager to
/// reach its first frame serves every getter until it is destroyed; a getter with no manager gives null.
/// </summary>
public class ParticleManager : Behaviour
{
    public const string LOG_TAG = "[ParticleManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public List<GameObject?> _hits = new();
    public GameObject? _finalBlowHitFX;
    public GameObject? _paintImpactFX;
    public GameObject? _heliFloorFX;
    public GameObject? _celebrateConfettiFX;
    public GameObject? _colorChangeFX;
    public GameObject? _dustImpactFX;
    public GameObject? _dustChunkRevealFX;
    public GameObject? _bloodFX;
    public GameObject? _collectItemFX;
    public GameObject? _grassPullFX;
    public GameObject? _footStepDustFX;

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public ParticleManager? _sInstance;
    }

    static IslandState S => IslandScope.Get<IslandState>();

    /// <summary>The registered manager, or null.</summary>
    public static ParticleManager? _instance
    {
        get { return S._sInstance != null ? S._sInstance : null; }
        set { S._sInstance = value; }
    }

    protected override void Start()
    {
        if (_instance == null) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._sInstance, this)) S._sInstance = null;
    }

    static GameObject? Read(Func<ParticleManager, GameObject?> field)
    {
        var m = _instance;
        return m != null ? field(m) : null;
    }

    /// <summary>A hit effect drawn at random; null with no manager or an empty list.</summary>
    public static GameObject? Get_RandomHitFX()
    {
        var m = _instance;
        if (m == null || m._hits is null || m._hits.Count == 0) return null;
        return m._hits[EngineRandom.Range(0, m._hits.Count)];
    }

    public static GameObject? Get_FinalBlowHitFX() => Read(static m => m._finalBlowHitFX);
    public static GameObject? GetPaintImpactFX() => Read(static m => m._paintImpactFX);
    public static GameObject? Get_HeliFloorFX() => Read(static m => m._heliFloorFX);
    public static GameObject? Get_CelebrateConfettiFX() => Read(static m => m._celebrateConfettiFX);
    public static GameObject? Get_ColorChangeFX() => Read(static m => m._colorChangeFX);
    public static GameObject? Get_PushedBackDustFX() => Read(static m => m._dustImpactFX);
    public static GameObject? Get_DustChunkRevealFX() => Read(static m => m._dustChunkRevealFX);
    public static GameObject? Get_DustTrailFX() => Read(static m => m._bloodFX);
    public static GameObject? Get_CollectItemFX() => Read(static m => m._collectItemFX);
    public static GameObject? Get_GrassPullFX() => Read(static m => m._grassPullFX);
    public static GameObject? Get_FootstepDustFX() => Read(static m => m._footStepDustFX);
}
