using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// One flying icon: waits, optionally kicks upward, jumps to its destination, bursts and calls back, then goes back
/// to its pool. A flight taken back early (returned to its pool, its object switched off or destroyed) is aborted:
/// its completion runs all the same, so what the flight carries is never lost.
/// </summary>
public class UIFromToMover : Behaviour, PrefabPool.IPoolCallbacks
{
    public const string LOG_TAG = "[UIFromToMover] ";
    const float MOVE_DELAY = 0.125f;

    public enum EFlightState
    {
        FREE = 0,
        WAITING = 1,
        KICKING = 2,
        JUMPING = 3,
    }

    public enum EFlightEnd
    {
        LANDED = 0,
        ABORTED = 1,
    }

    public Image? _image;
    public ParticleSystem? _pfx;

    [NonSerialized] RectTransform? _rect;
    [NonSerialized] Sequence? _sequence;
    [NonSerialized] float _rightAmount;
    [NonSerialized] ScreenLayerEffects.EMoverType _type;
    [NonSerialized] EFlightState _state;
    [NonSerialized] Action? _onComplete;
    [NonSerialized] Vector3 _origin, _destination;
    [NonSerialized] float _speed, _delay, _upVelocity, _upDuration;
    // When the flight's next leg starts (the kick after the delay, the jump after the kick); the legs are stepped in
    // Update rather than by a routine, as every coin and note starts one and a routine costs an allocation each.
    [NonSerialized] float _nextLegAt;
    [NonSerialized] bool _isToDisplay;
    [NonSerialized] readonly Action _onJumpComplete;

    /// <summary>Raised when any flight ends, with how it ended.</summary>
    public static event Action<UIFromToMover, EFlightEnd>? _OnFlightEnded
    {
        add => S._OnFlightEnded += value;
        remove => S._OnFlightEnded -= value;
    }

    static readonly List<UIFromToMover> _sScratch = new();
    // State of one run; see RunScope.
    sealed class RunState
    {
        public Action<UIFromToMover, EFlightEnd>? _OnFlightEnded;
        public int _sAbortDepth;
        public readonly List<UIFromToMover> _sActive = new();
        public readonly List<Action> _sPendingCompletions = new();
    }

    static RunState S => RunScope.Get<RunState>();

    public UIFromToMover()
    {
        _onJumpComplete = Land;
    }

    public EFlightState _pState => _state;
    public bool _pIsFlying => _state != EFlightState.FREE;
    public ScreenLayerEffects.EMoverType _pType => _type;
    public RectTransform? _pRect => _rect;

    /// <summary>True when the flight ends on a display point (a HUD counter or slot), not in the world.</summary>
    public bool _pIsToDisplay => _isToDisplay;

    /// <summary>Number of flights in the air.</summary>
    public static int _pActiveCount => S._sActive.Count;

    internal static bool _pIsAborting => S._sAbortDepth > 0;

    protected override void Awake()
    {
        base.Awake();
        if (_rect == null) _rect = GetComponent<RectTransform>();
    }

    public void OnInstantiated(PrefabPool pool)
    {
        _rect = GetComponent<RectTransform>();
    }

    public void OnAllocatedFromPool()
    {
        if (_pfx != null && _pfx.transform.parent != transform)
        {
            _pfx.transform.SetParent(transform, false);
            _pfx.transform.localPosition = Vector3.Zero;
        }
    }

    public void OnReturnToPool()
    {
        Abort();
        StopAllCoroutines();
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Switched off with its layer or parent: the routine has stopped, so the flight ends here.
        Abort();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Abort();
    }

    /// <summary>Starts one flight; speed is a time factor (the jump lasts speed / 0.75 seconds).</summary>
    public void Begin(ScreenLayerEffects.EMoverType type, Vector3 origin, Vector3 destination, float speed, float delay,
        float initialUpVelocity, float initialUpDuration, Action? onComplete)
    {
        if (_state != EFlightState.FREE) Abort();
        _type = type;
        _origin = origin;
        _destination = destination;
        _speed = speed;
        _delay = delay;
        _upVelocity = initialUpVelocity;
        _upDuration = initialUpDuration;
        _onComplete = onComplete;
        if (_rect == null)
        {
            // No rectangle to move: the flight cannot start, so it lands where it is.
            Debug.LogError(LOG_TAG + "Begin: '" + gameObject.name + "' has no rectangle; landing at once", this);
            _state = EFlightState.WAITING;
            S._sActive.Add(this);
            Land();
            return;
        }
        _rect.position = origin;
        _state = EFlightState.WAITING;
        S._sActive.Add(this);
        if (gameObject.activeInHierarchy)
        {
            _nextLegAt = Time.time + Math.Max(0f, _delay);
            if (_delay <= 0f) Kick();
        }
        else
        {
            Debug.LogError(LOG_TAG + "Begin: '" + gameObject.name + "' cannot fly while switched off; landing at once", this);
            Land();
        }
    }

    protected override void Update()
    {
        if (_state != EFlightState.WAITING && _state != EFlightState.KICKING) return;
        if (Time.time < _nextLegAt) return;
        if (_state == EFlightState.WAITING) Kick();
        else Jump();
    }

    void Kick()
    {
        if (_upVelocity > 0f && _upDuration > 0f)
        {
            _state = EFlightState.KICKING;
            _rightAmount = EngineRandom.Range(-0.15f, 0.15f);
            var rect = _rect!;
            rect.DOKill();
            var kickTo = rect.position + rect.right * _rightAmount + rect.up * _upVelocity;
            _sequence = Tweens.Sequence();
            _sequence.Append(rect.DOMove(kickTo, _upDuration));
            _sequence.Append(rect.DOPunchScale(rect.localScale * 0.5f, MOVE_DELAY, 10, 1f));
            _nextLegAt = Time.time + MOVE_DELAY;
            return;
        }
        Jump();
    }

    void Jump()
    {
        _state = EFlightState.JUMPING;
        float jumpPower = EngineRandom.Range(-0.1f, 0.1f);
        _rect!.DOJump(_destination, jumpPower, 1, _speed / 0.75f).SetEase(Ease.Linear).OnComplete(_onJumpComplete);
    }

    void Land()
    {
        if (_state == EFlightState.FREE) return;
        if (_pfx != null)
        {
            var parent = transform.parent;
            _pfx.transform.SetParent(parent, true);
            _pfx.Play();
        }
        var cb = Finish();
        try
        {
            RunCompletion(cb);
            S._OnFlightEnded?.Invoke(this, EFlightEnd.LANDED);
        }
        finally
        {
            ReturnToPool();
        }
    }

    void Abort()
    {
        if (_state == EFlightState.FREE) return;
        var cb = Finish();
        if (_rect != null) _rect.DOKill();
        if (S._sAbortDepth > 0)
        {
            if (cb != null) S._sPendingCompletions.Add(cb);
        }
        else RunCompletion(cb);
        S._OnFlightEnded?.Invoke(this, EFlightEnd.ABORTED);
    }

    Action? Finish()
    {
        _state = EFlightState.FREE;
        _isToDisplay = false;
        S._sActive.Remove(this);
        _sequence = null;
        var cb = _onComplete;
        _onComplete = null;
        return cb;
    }

    /// <summary>Hands the icon back to the layer's pool of its kind (a flight still in the air is aborted first).</summary>
    public void ReturnToPool()
    {
        var layer = ScreenLayerEffects._pInstance;
        if (layer == null || layer.GetPool(_type) == null)
        {
            Abort();
            gameObject.SetActive(false);
            return;
        }
        BeginAbortBatch();
        try { layer.ReturnToPool(gameObject, _type); }
        finally { EndAbortBatch(); }
    }

    /// <summary>Takes every flight in the air back to its pool; each one's completion runs.</summary>
    public static void ReturnAllActive()
    {
        if (S._sActive.Count == 0) return;
        _sScratch.Clear();
        _sScratch.AddRange(S._sActive);
        BeginAbortBatch();
        try
        {
            for (int i = 0; i < _sScratch.Count; i++)
            {
                var m = _sScratch[i];
                if (m != null && m._state != EFlightState.FREE) m.ReturnToPool();
            }
        }
        finally
        {
            _sScratch.Clear();
            EndAbortBatch();
        }
    }

    /// <summary>Number of flights in the air of that kind that end on a display point (a flight heading to the HUD).</summary>
    public static int CountFlightsToDisplay(ScreenLayerEffects.EMoverType type)
    {
        int n = 0;
        for (int i = 0; i < S._sActive.Count; i++)
        {
            var m = S._sActive[i];
            if (m != null && m._type == type && m._isToDisplay) n++;
        }
        return n;
    }

    /// <summary>Marks where the flight ends; the layer sets it before <see cref="Begin"/> for flights onto the HUD.</summary>
    internal void SetEndsOnDisplay(bool toDisplay) => _isToDisplay = toDisplay;

    public void SetImage(Sprite? sprite)
    {
        if (_image != null) _image.sprite = sprite;
    }

    // While flights are being taken back in a batch their completions wait until the batch is over, so a completion
    // that starts a new flight or returns another never runs inside a pool's own walk over its clones.
    internal static void BeginAbortBatch()
    {
        S._sAbortDepth++;
    }

    internal static void EndAbortBatch()
    {
        if (S._sAbortDepth > 0) S._sAbortDepth--;
        if (S._sAbortDepth > 0) return;
        while (S._sPendingCompletions.Count > 0)
        {
            var cb = S._sPendingCompletions[0];
            S._sPendingCompletions.RemoveAt(0);
            RunCompletion(cb);
        }
    }

    internal static void RunCompletion(Action? cb)
    {
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
