using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A helper's work. A stocker looks at its display once, then cycles for ever: to its stock room, wait for the room
/// to hand it goods, to the display's drop point, wait until the display has taken them, back to the room. A
/// watchdog beside the stocker's routine unsticks it when it stands waiting too long. A cashier walks to its shop's
/// till and stays; the till charges customers while the cashier stands in its trigger.
/// </summary>
public partial class BehaviourHelperMoveOnWorld : BehaviourBase
{
    public new const string LOG_TAG = "[BehaviourHelperMoveOnWorld] ";

    /// <summary>Seconds a stocker may stand waiting before the watchdog moves it on.</summary>
    public const float STUCK_THRESHOLD = 2.75f;
    /// <summary>Seconds of standing at a full display before the stocker goes to its room anyway.</summary>
    public const float FULL_DISPLAY_WAIT_LIMIT = 5f;
    public const float DECISION_WAIT_BASE = 0.25f;
    public const float APPROACH_SIDE = 32f;
    public const float APPROACH_ROW = 1.5f;
    /// <summary>The drop point's distance south of the display (16 x 0.618), inside the display's volume.</summary>
    public const float DROP_POINT_BACK = 9.888f;
    public const float NUDGE_BACK = 8f;
    public const float NUDGE_WAIT = 1f;
    /// <summary>How far around its room a stocker waiting for stock in vain wanders (16 x 1.618).</summary>
    public const float ROOM_WANDER = 25.888f;
    public const float ROOM_WANDER_WAIT = 1.5f;
    public const float SETTLE_WAIT = 1f;
    public const float LEAVE_JUMP_POWER = 0.618f;
    public const int LEAVE_JUMPS = 2;
    public const float LEAVE_JUMP_TIME = 0.75f;
    /// <summary>A cashier started this early in the scene waits before it walks, so the market has settled.</summary>
    public const float CASHIER_EARLY_SCENE = 5f;
    public const float CASHIER_EARLY_WAIT = 3f;
    public const float QUEUE_AGENT_RADIUS = 2.25f;
    public const float AGENT_RADIUS = 0.25f;
    public const float CAPSULE_SHARE = 0.91f;
    public const float QUEUE_MOVING_SHARE = 0.282f;
    public const float REPATH_INTERVAL = 0.5f;
    /// <summary>Horizontal distance within which a walk counts as arrived, whatever the agent says of its path.</summary>
    public const float ARRIVE_DISTANCE = 1.5f;
    /// <summary>A walk that has not arrived after this long ends where it is, so the next wait (and the watchdog) take over.</summary>
    public const float WALK_TIMEOUT = 20f;
    /// <summary>How long a helper missing what it works for (a shop's till, a display or room) waits before its next pass.</summary>
    public const float RETRY_WAIT = 1f;

    RoutineHandle _stuckRoutine;
    RoutineHandle _workRoutine;
    Helper? _helper;
    Tile? _destDisplayTile;
    Tile? _destStockTile;
    public float _stuckTime;
    public float _waitForItemTakenTime;
    public int _retryPutStockOnDisplayCount;
    bool _waitingForStartUp;
    bool _reportedNoShop;
    readonly WaitForEndOfFrame _endOfFrame = new();
    // A cashier at its till looks twice a second whether it still stands there.
    readonly WaitForSeconds _atTillLook = new(REPATH_INTERVAL);
    // The routines' timed waits; each is given its length as it is yielded.
    readonly WaitForSeconds _wait = new(0f);

    public override EBehaviour _pBehaviour => EBehaviour.HELPER_MOVE_ON_WORLD;

    /// <summary>The display cell a stocker fills; null for a cashier or a stocker without a display.</summary>
    public Tile? _pDisplayTile => _destDisplayTile;
    /// <summary>The stock room cell a stocker takes from; null for a cashier or a stocker without a room.</summary>
    public Tile? _pStockTile => _destStockTile;
    /// <summary>True while the work routine runs.</summary>
    public bool _pIsWorking => _workRoutine.IsRunning;

    public override void Start(object[]? parameters)
    {
        base.Start(parameters);
        _helper = _character as Helper;
        var h = _helper;
        if (h == null) return;
        h.ResetAnimatorLocalTransform();
        var world = GameManager._pStaticWorld;
        if (world != null) h.SetNavAgentAreaMask(world.GetNavMeshLayerMask());
        h.ToggleNavAgent(true);
        h.ToggleNavAgentUpdateRotation(true);
        _destDisplayTile = h._parentDisplay != null ? h._parentDisplay._pTile : null;
        _destStockTile = h._parentStockRefill != null ? h._parentStockRefill.GetComponent<Tile>() : null;
        if (GameManager._pIsInitialised) StartAI();
        else if (!_waitingForStartUp)
        {
            _waitingForStartUp = true;
            GameManager._OnInitialised += StartAI;
        }
    }

    public override void Finish()
    {
        base.Finish();
        Stop();
    }

    public override void Abort()
    {
        base.Abort();
        Stop();
    }

    // Both routines end with the activity: a watchdog left running would restart the work it was stopped from.
    void Stop()
    {
        StopWaitingForStartUp();
        StopRoutines();
    }

    void StopWaitingForStartUp()
    {
        if (!_waitingForStartUp) return;
        _waitingForStartUp = false;
        GameManager._OnInitialised -= StartAI;
    }

    void StopRoutines()
    {
        var h = _helper;
        if (h != null && EngineObject.IsAlive(h))
        {
            h.StopRoutine(_workRoutine);
            h.StopRoutine(_stuckRoutine);
        }
        _workRoutine = default;
        _stuckRoutine = default;
    }

    public override void OnUpdate(float deltaTime)
    {
        var h = _helper;
        if (h == null) return;
        var agent = h._pNavMeshAgent;
        if (agent == null) return;
        agent.radius = h._inQueue ? QUEUE_AGENT_RADIUS : AGENT_RADIUS;
        if (h._capsule != null) h._capsule.radius = agent.radius * CAPSULE_SHARE;
        if (h._animator == null) return;
        float share = h._inQueue ? QUEUE_MOVING_SHARE : 0f;
        h.SetAnimMoveSpeed(agent.velocity.Length() > agent.speed * share && agent.velocity.LengthSquared() > 1e-4f ? 1f : 0f);
    }

    /// <summary>Picks the routine by the helper's type; an unknown type does nothing.</summary>
    public void StartAI()
    {
        StopWaitingForStartUp();
        var h = _helper;
        if (h == null) return;
        var up = h.transform.parent != null ? h.transform.parent.parent : null;
        Debug.Log("Helper Start AI: " + (up != null ? up.name : "") + " " + h._pHelperType + " " + h._helperType);
        switch (h._helperType)
        {
            case Helper.eHelperType.CASHIER:
                h.ChangeState(Helper.EServiceState.MOVING_TO_TILL);
                StartMovingTakeMoneyAtTill();
                break;
            case Helper.eHelperType.STOCKER:
                h.ChangeState(Helper.EServiceState.SEARCHING_FOR_EMPTY_DISPLAY);
                StartMovingRefillStock();
                break;
        }
    }

    /// <summary>(Re)starts the stocker's routine and a fresh watchdog.</summary>
    public void StartMovingRefillStock()
    {
        var h = _helper;
        if (h == null || !h.gameObject.activeInHierarchy) return;
        _waitForItemTakenTime = 0f;
        StopRoutines();
        // A round comes to each of these sooner or later: they are made with the first round, not in the frame of
        // play that first needs one.
        _search ??= new StockerSearch(this);
        _toRoom ??= new ToStockRoom(this);
        _unstick ??= new Unstick(this);
        _walk ??= new WalkTo(this);
        _stuckRoutine = h.StartRoutine((_watchdog ??= new StuckWatchdog(this)).Begin());
        _workRoutine = h.StartRoutine((_stocker ??= new Stocker(this)).Begin());
    }

    /// <summary>(Re)starts the cashier's routine.</summary>
    public void StartMovingTakeMoneyAtTill()
    {
        var h = _helper;
        if (h == null || !h.gameObject.activeInHierarchy) return;
        h.StopRoutine(_workRoutine);
        _workRoutine = h.StartRoutine(Cashier());
    }

    // ---- walking -----------------------------------------------------------------------------------------------

    static bool AgentReady(NavMeshAgent? a) => a != null && a.isActiveAndEnabled && a.isOnNavMesh;

    bool Standing => _helper == null || _helper._animator == null || _helper._pAnimMoveSpeed <= 0.5f;

    bool Still => _helper == null || _helper._animator == null || _helper._pAnimMoveSpeed <= 0f;

    bool Arrived(Vector3 target)
    {
        var agent = _helper!._pNavMeshAgent;
        var d = _helper.transform.position - target;
        if (d.X * d.X + d.Z * d.Z <= ARRIVE_DISTANCE * ARRIVE_DISTANCE) return true;
        // The agent's own word counts only for a path that leads to the target (an old or refused path reads as
        // infinitely far, a partial one ends short of it).
        if (agent == null || !agent.hasPath) return false;
        var end = agent.destination - target;
        return end.X * end.X + end.Z * end.Z <= ARRIVE_DISTANCE * ARRIVE_DISTANCE && agent.remainingDistance <= agent.stoppingDistance;
    }

    // ---- the stocker -------------------------------------------------------------------------------------------

    /// <summary>Where a stocker puts its goods down: south of the display, inside the display's volume.</summary>
    public Vector3 DropPoint() => _destDisplayTile!.transform.position - Vector3.UnitZ * DROP_POINT_BACK;

    /// <summary>Goods standing on this display's own slots (those of another display or in anyone's hands do not count).</summary>
    public static int ItemsOnDisplay(StockDisplay display)
    {
        var root = display._pTile != null ? display._pTile.transform : display.transform;
        int n = 0;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var stock = child.GetComponent<StockItem>();
            if (stock != null && stock._parentStockDisplay == display) n++;
        }
        return n;
    }

    /// <summary>Where a stocker looks at a display with n customers at it: two cells aside, a row back per customer.</summary>
    public static Vector3 ApproachPoint(Vector3 tile, int n)
    {
        float s;
        if (n >= 2) s = (n & 1) == 1 ? 1f : -1f;
        else
        {
            s = EngineRandom.value < 0.5f ? -1f : 1f;
            if (n == 1) n = EngineRandom.Range(1, 8);
        }
        return tile + Vector3.UnitX * (s * APPROACH_SIDE) - Vector3.UnitZ * (n * APPROACH_ROW);
    }

    // ---- the stocker's watchdog --------------------------------------------------------------------------------

    // Standing still while waiting: with goods at the display, or empty-handed in the room. The watchdog asks every
    // frame, so the state is read first and the children are walked only for a stocker that stands in a waiting state.
    bool StandsWaiting()
    {
        var state = _helper!._serviceState;
        if (state != Helper.EServiceState.WAITING_FOR_STOCK_OUT && state != Helper.EServiceState.WAITING_FOR_STOCK_IN) return false;
        if (!Still) return false;
        return _helper.HoldsStock() == (state == Helper.EServiceState.WAITING_FOR_STOCK_OUT);
    }

    // Made once for the helper's name: a stocker stuck at a full display is moved on again and again.
    [NonSerialized] readonly NumberedTexts _unstuckLine = new();

    internal string UnstuckLine(string helperName) => _unstuckLine.Get(helperName, 0, 0, helperName, static (n, _, _) => "Helper:" + n + " unstuck:");

    // ---- the cashier -------------------------------------------------------------------------------------------

    IEnumerator Cashier()
    {
        var h = _helper!;
        while (true)
        {
            while (!GameManager._pIsInitialised || !h.gameObject.activeInHierarchy) yield return null;
            Trace("Helper START " + h.name + " state: " + h._serviceState);
            switch (h._serviceState)
            {
                case Helper.EServiceState.MOVING_TO_TILL:
                    h.ToggleNavAgent(true);
                    if (Time.timeSinceLevelLoad < CASHIER_EARLY_SCENE) yield return _wait.For(CASHIER_EARLY_WAIT);
                    while (!AgentReady(h._pNavMeshAgent)) yield return null;
                    var till = TillPoint();
                    if (till == null)
                    {
                        yield return _wait.For(RETRY_WAIT);
                        break;
                    }
                    yield return Walk(till.position);
                    h.ChangeState(Helper.EServiceState.TAKE_MONEY_AT_TILL);
                    break;
                case Helper.EServiceState.TAKE_MONEY_AT_TILL:
                    // The till counts the cashier while it stands in its trigger; one pushed off walks back.
                    var at = TillPoint();
                    if (at != null && !Arrived(at.position) && Still) h.ChangeState(Helper.EServiceState.MOVING_TO_TILL);
                    else yield return _atTillLook;
                    break;
                default:
                    Trace("Helper:" + h.name + " NO DECISION MADE STUCK?");
                    yield return null;
                    break;
            }
        }
    }

    // The shop's till point; a cashier that woke before its shop was registered looks the shop up again.
    Transform? TillPoint()
    {
        var h = _helper!;
        if (h._parentShop == null) h.FindParentShop();
        var till = h._parentShop != null ? h._parentShop._tillObj : null;
        if (till == null && !_reportedNoShop)
        {
            _reportedNoShop = true;
            Debug.LogWarning(LOG_TAG + "Cashier: " + h.name + " finds no shop with a till for its tile yet; it looks again every " + RETRY_WAIT + " s");
        }
        if (till != null) _reportedNoShop = false;
        return till;
    }

    // A stocker's or cashier's steps, waits and stuck seconds, for tracing a helper that goes astray: written only in a
    // build that defines the helpers' trace symbol, so a helper waiting at a full display logs nothing frame by frame.
    [System.Diagnostics.Conditional(Helper.TRACE_SYMBOL)]
    static void Trace(string text) => Debug.Log(text);
}
