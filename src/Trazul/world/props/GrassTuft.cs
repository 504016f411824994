using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A tuft of grass that grows in shortly after the scene starts, wobbles now and then to draw the eye, and can be
/// pulled out.
/// </summary>
public class GrassTuft : Behaviour
{
    public const string LOG_TAG = "[GrassTuft] ";
    public const string CUTOFF = "_Cutoff";
    public const string GROW_CALL = nameof(GrowGrass);
    public const string NOTICE_CALL = nameof(NoticeMe);
    public const float START_HEIGHT_FACTOR = 5f;
    public const float GROW_SPEED = 1.382f;
    public const float SHRINK_SPEED = 0.618f;
    public const float PULL_FX_LIFE = 2f;

    public GameObject? _grassObj;
    public MeshRenderer? _rend;
    public BoxCollider? _box;

    /// <summary>A wobble is running.</summary>
    [NonSerialized] public bool TWEENING;
    [NonSerialized] float _targetYOffset;
    [NonSerialized] float _startYOffset;
    [NonSerialized] float _tuftAnimTime;
    [NonSerialized] float _shrinkAnimTime;
    [NonSerialized] Material? _material;
    [NonSerialized] Action? _endWobble;

    /// <summary>Grow-in time left, 1 down to 0.</summary>
    public float _pTuftAnimTime => _tuftAnimTime;
    public float _pTargetYOffset => _targetYOffset;

    protected override void Awake()
    {
        base.Awake();
        if (_grassObj != null)
        {
            var t = _grassObj.transform;
            float y0 = t.localPosition.Y;
            _targetYOffset = y0;
            _startYOffset = START_HEIGHT_FACTOR * y0;
            SetLocalY(t, _startYOffset);
        }
        if (_rend != null) _material = _rend.material;
        if (_box != null) _box.enabled = false;
        _shrinkAnimTime = 1f;
        // Made once: a wobble every few seconds must not allocate its completion each time.
        _endWobble = EndWobble;
        // A garden's tufts stand still between growing in and being pulled out: out of the update walk until then.
        WantsUpdate = false;
    }

    protected override void Start()
    {
        base.Start();
        Invoke(GROW_CALL, 0.7f + 0.333f * (EngineRandom.value + EngineRandom.value));
    }

    /// <summary>Shows the grass and starts its grow-in; the wobbles follow.</summary>
    public void GrowGrass()
    {
        if (_grassObj != null) _grassObj.SetActive(true);
        _tuftAnimTime = 1f;
        WantsUpdate = true;
        Invoke(NOTICE_CALL, 0.5f + EngineRandom.value + EngineRandom.value);
    }

    /// <summary>A springy wobble of the tuft, again every few seconds.</summary>
    public void NoticeMe()
    {
        // A wobble still running skips this one but keeps the rhythm going.
        if (!TWEENING && _grassObj != null)
        {
            TWEENING = true;
            _grassObj.transform.DOPunchScale(new Vector3(0f, 0.618f, 0f), 1f, 2, 1.382f).OnComplete(_endWobble);
        }
        Invoke(NOTICE_CALL, 1f + 1.5f * (EngineRandom.value + EngineRandom.value));
    }

    void EndWobble() => TWEENING = false;

    /// <summary>Pulls the tuft out: it sinks and goes, left on the cell under the player's feet.</summary>
    public void ShrinkGrass()
    {
        if (_grassObj == null) return;
        var t = _grassObj.transform;
        _shrinkAnimTime = 0f;
        _tuftAnimTime = 0f;
        WantsUpdate = true;
        _targetYOffset = _startYOffset = t.position.Y - 0.5f;
        var player = GameManager._pPlayer;
        var tile = player != null ? player._pTileUnderFoot : null;
        if (tile != null) t.SetParent(tile.transform, true);
        var fx = ParticleManager.Get_GrassPullFX();
        if (fx != null) Destroy(Instantiate(fx, transform.position + Vector3.UnitY * 0.18f, Quaternion.Identity), PULL_FX_LIFE);
        if (TWEENING) return;
        TWEENING = true;
        t.DOPunchScale(new Vector3(0f, 0.382f, 0f), 1f, 2, 1.382f).OnComplete(_endWobble);
    }

    protected override void Update()
    {
        if (_grassObj == null) return;
        float dt = Time.deltaTime;
        var t = _grassObj.transform;
        if (_tuftAnimTime > 0f)
        {
            _tuftAnimTime -= GROW_SPEED * dt;
            SetCutoff(_tuftAnimTime * 0.5f + 0.5f);
            float b = EaseFunctions.Evaluate(Ease.OutBounce, 1f - _tuftAnimTime);
            // It drops from its raised start onto its own height, and ends there.
            SetLocalY(t, b * _targetYOffset + (1f - b) * _startYOffset);
            if (_tuftAnimTime < 0.5f && _box != null) _box.enabled = true;
            if (_tuftAnimTime < 0.25f)
            {
                _tuftAnimTime = 0f;
                SetLocalY(t, _targetYOffset);
            }
        }
        if (_shrinkAnimTime < 1f)
        {
            _shrinkAnimTime += SHRINK_SPEED * dt;
            SetCutoff(_shrinkAnimTime * 0.5f + 0.5f);
            float q = EaseFunctions.Evaluate(Ease.InQuint, 1f - _shrinkAnimTime);
            var p = t.position;
            p.Y = q * _startYOffset + (1f - q) * _targetYOffset;
            t.position = p;
            if (_shrinkAnimTime > 0.382f)
            {
                _grassObj.SetActive(false);
                _shrinkAnimTime = 1f;
            }
        }
        if (_tuftAnimTime <= 0f && _shrinkAnimTime >= 1f) WantsUpdate = false;
    }

    void SetCutoff(float v)
    {
        if (_material != null) _material.SetFloat(CUTOFF, v);
    }

    static void SetLocalY(Transform t, float y)
    {
        var p = t.localPosition;
        p.Y = y;
        t.localPosition = p;
    }
}
