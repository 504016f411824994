using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A ring of plates that turns by one place per tap. Taps are buffered (never more than the ring has plates) and
/// turned one after another: a turn starts only once the previous one has landed.
/// </summary>
public class ConveyorGrid : Behaviour, IPointerPickHandler
{
    public const string LOG_TAG = "[ConveyorGrid] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float JUMP_POWER = 1.382f;
    public const float JUMP_TIME = 0.25f;
    public const float STAGGER_TIME = 0.125f;

    public List<ConveyorTile?> _perimeterGrid = new();
    public Material? _fixedInPlaceMat;
    public Material? _moveOnGridMat;

    /// <summary>Ring plates still jumping: each adds one when its jump starts and removes one when it lands.</summary>
    [NonSerialized] public int TILES_IN_MOTION_COUNT;
    /// <summary>Taps not yet turned.</summary>
    [NonSerialized] public int BUFFERED_TAP_COUNT;
    [NonSerialized] public bool GRID_IN_MOTION;

    [NonSerialized] bool _started;
    [NonSerialized] Coroutine? _gridRoutine;

    protected override void Start()
    {
        _started = true;
        StartGridManager();
    }

    protected override void OnEnable()
    {
        // Deactivation stops the routine; coming back starts it afresh instead of leaving taps unturned.
        if (_started) StartGridManager();
    }

    void StartGridManager()
    {
        if (_gridRoutine is not null) StopCoroutine(_gridRoutine);
        _gridRoutine = StartCoroutine(GridManager());
    }

    /// <summary>A tap on the grid: one more turn, while fewer taps wait than the ring has plates.</summary>
    public virtual void Tap()
    {
        if (BUFFERED_TAP_COUNT < RingCount()) BUFFERED_TAP_COUNT++;
        Debug.Log(LOG_TAG + " ConveyorGrid Tap " + BUFFERED_TAP_COUNT);
    }

    int RingCount() => _perimeterGrid?.Count ?? 0;

    /// <summary>The grid's routine: one turn per buffered tap, each after the previous one has landed.</summary>
    public IEnumerator GridManager()
    {
        // A turn cut short by a deactivation finishes landing before the next one reads the plates' places.
        if (GRID_IN_MOTION)
        {
            yield return WaitForLanding();
            GRID_IN_MOTION = false;
        }
        while (true)
        {
            if (BUFFERED_TAP_COUNT > 0 && !GRID_IN_MOTION)
            {
                Debug.Log(LOG_TAG + " GridManager set in motion");
                GRID_IN_MOTION = true;
                RotateConveyorGrid(true);
                BUFFERED_TAP_COUNT--;
                Debug.Log(LOG_TAG + " GridManager consume tap");
                yield return WaitForLanding();
                Debug.Log(LOG_TAG + " GridManager motion end");
                GRID_IN_MOTION = false;
            }
            yield return null;
        }
    }

    IEnumerator WaitForLanding()
    {
        while (TILES_IN_MOTION_COUNT > 0)
        {
            // A plate whose jump died without landing (destroyed, killed) must not hold the ring for ever.
            if (!AnyPlateJumping())
            {
                Debug.LogWarning(LOG_TAG + "GridManager: " + TILES_IN_MOTION_COUNT + " plate(s) never landed; the turn ends");
                TILES_IN_MOTION_COUNT = 0;
                yield break;
            }
            yield return null;
        }
    }

    bool AnyPlateJumping()
    {
        var ring = _perimeterGrid;
        if (ring is null) return false;
        for (int i = 0; i < ring.Count; i++)
            if (ring[i] != null && ring[i]!._pIsJumping) return true;
        return false;
    }

    /// <summary>Every plate jumps to the place of the next one in ring order (the previous one counter-clockwise).</summary>
    public virtual void RotateConveyorGrid(bool clockwise)
    {
        int dir = clockwise ? 1 : -1;
        var ring = _perimeterGrid ?? new List<ConveyorTile?>();
        int n = ring.Count;
        Debug.Log(LOG_TAG + " RotateConveyorGrid " + dir + " : " + n);
        if (n == 0) return;

        // Read every place before any plate moves.
        var places = new Vector3[n];
        for (int i = 0; i < n; i++) places[i] = ring[i] != null ? ring[i]!.transform.position : Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var plate = ring[i];
            if (plate == null) continue;
            int t = i + dir;
            if (t >= n) t -= n;
            else if (t < 0) t += n;
            if (ring[t] == null) continue;
            plate.MoveToAnim(places[t], BUFFERED_TAP_COUNT > 1 ? 0 : i);
        }
    }

    public void OnPickDown(PickEventData data) { }
    public void OnPickDrag(PickEventData data) { }

    /// <summary>A press released over the grid's own collider counts as a tap.</summary>
    public void OnPickUp(PickEventData data)
    {
        if (!data.hasHit || data.hit.collider == null) return;
        var hitObj = data.hit.collider.transform;
        if (hitObj == transform || hitObj.IsChildOf(transform)) Tap();
    }
}
