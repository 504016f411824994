using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// One banknote: a grid note of a turret's cash pile (shown or hidden), or a pooled note in flight from the turret
/// into the pile or from the pile to the player, who gains one cash when it arrives. Every flight ends by handing
/// the note back to the game pool.
/// </summary>
public class CashPileItem : Behaviour
{
    public const string LOG_TAG = "[CashPileItem] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>The fall into the pile and the last leg to the player.</summary>
    public const float FIRST_LEG_TIME = 0.4775f;
    public const float SECOND_LEG_TIME = 0.38625f;
    /// <summary>A whole flight into the pile.</summary>
    public const float TRAVEL_TIME = FIRST_LEG_TIME + SECOND_LEG_TIME;
    const float JUMP_HEIGHT = 2f;
    const float RISE = 8f;
    const float LEAD = -2.618f;

    /// <summary>The note's visible parts.</summary>
    public GameObject?[] _models = Array.Empty<GameObject?>();
    public ReactBounce? _react;
    /// <summary>The first one gives the note's size.</summary>
    public MeshRenderer?[] _activeMeshRends = Array.Empty<MeshRenderer?>();
    public TrailRenderer? _trailRenderer;

    // The continuations are made with the note (a pool makes its notes up front), not on its first flight: a pile's
    // notes are handed out in turn, so a lazily made one cost an allocation per note well into steady play.
    readonly Action _onFallen;
    readonly Action _onLanded;
    readonly Action _onRisen;
    readonly Action _onCollected;
    [NonSerialized] Vector3 _endPos;
    [NonSerialized] Vector3 _predicted;

    /// <summary>True when any set model shows.</summary>
    public CashPileItem()
    {
        _onFallen = OnFallen;
        _onLanded = OnLanded;
        _onRisen = OnRisen;
        _onCollected = OnCollected;
    }

    public bool _pIsVisible
    {
        get
        {
            foreach (var m in _models) if (m != null && m.activeSelf) return true;
            return false;
        }
    }

    /// <summary>Shows or hides the note; one shown from hidden with animate bounces.</summary>
    public void SetVisible(bool visible, bool animate)
    {
        bool wasHidden = !_pIsVisible;
        for (int i = 0; i < _models.Length; i++)
        {
            var m = _models[i];
            if (m != null && m.activeSelf != visible) m.SetActive(visible);
        }
        if (visible && animate && wasHidden && _react != null) _react.Bounce(1f, false);
    }

    MeshRenderer? SizeRenderer => _activeMeshRends.Length > 0 && _activeMeshRends[0] != null ? _activeMeshRends[0] : null;

    /// <summary>Half the height of the first renderer's world bounds; 1 without one.</summary>
    public float GetHeight() { var r = SizeRenderer; return r != null ? r.bounds.size.Y * 0.5f : 1f; }
    /// <summary>Half the width of the first renderer's world bounds; 1 without one.</summary>
    public float GetWidth() { var r = SizeRenderer; return r != null ? r.bounds.size.X * 0.5f : 1f; }
    /// <summary>Half the depth of the first renderer's world bounds; 1 without one.</summary>
    public float GetDepth() { var r = SizeRenderer; return r != null ? r.bounds.size.Z * 0.5f : 1f; }

    /// <summary>Switches the trail; a trail switched off is cleared first.</summary>
    public void ToggleTrailRenderer(bool isEnabled)
    {
        if (_trailRenderer == null) return;
        if (!isEnabled) _trailRenderer.Clear();
        _trailRenderer.enabled = isEnabled;
    }

    /// <summary>Flies into the pile at endPos (a fall, then a hop) and goes back to the pool; returns the flight time.</summary>
    public float TravelToPileLocation(Vector3 endPos, bool showTrail)
    {
        ToggleTrailRenderer(showTrail);
        _endPos = endPos;
        transform.DOMove(endPos, FIRST_LEG_TIME).SetEase(Ease.InQuad).OnComplete(_onFallen);
        return TRAVEL_TIME;
    }

    void OnFallen()
    {
        transform.DOJump(_endPos, JUMP_HEIGHT, 1, SECOND_LEG_TIME).OnComplete(_onLanded);
    }

    void OnLanded()
    {
        ToggleTrailRenderer(true);
        ObjectPool.ReturnPileCashToPool(gameObject, 0f);
    }

    /// <summary>
    /// Flies from the pile to the player (a spinning rise, then a dive to where the player is heading); the player
    /// gains one cash on arrival. Returns the rise's time.
    /// </summary>
    public float CollectionAnim(Vector3 reactPos, bool showTrail)
    {
        var player = GameManager._pPlayer;
        var p = player != null ? player._pPosition : reactPos;
        var lead = player is Player pl ? pl.LeadPosition(LEAD) : p;
        _predicted = 0.382f * lead + 0.618f * (p + 0.382f * (p - reactPos));
        ToggleTrailRenderer(showTrail);
        transform.DORotate(new Vector3(360f, 360f, 0f), FIRST_LEG_TIME, RotateMode.FastBeyond360);
        var rise = 0.618f * reactPos + 0.382f * transform.position + new Vector3(0f, RISE, 0f);
        transform.DOMove(rise, FIRST_LEG_TIME).SetEase(Ease.OutExpo).OnComplete(_onRisen);
        return FIRST_LEG_TIME;
    }

    void OnRisen()
    {
        var player = GameManager._pPlayer;
        var now = player != null ? player._pPosition : _predicted;
        transform.DOMove(0.618f * now + 0.382f * _predicted, SECOND_LEG_TIME).SetEase(Ease.InQuad).OnComplete(_onCollected);
    }

    void OnCollected()
    {
        ToggleTrailRenderer(false);
        var player = GameManager._pPlayer;
        var at = player != null ? player._pPosition : transform.position;
        ObjectPool.ReturnPileCashToPool(gameObject, 0f);
        _ = CurrencyManager.AddCash(at, 1);
    }
}
