using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A customer's visit: to a free display, take one item, to its shop's queue point, wait to be charged, to the
/// exit, back to the pool. A watchdog beside it unsticks a customer that stops moving, and a walk that never
/// arrives (no path, blocked) ends in leaving unpaid rather than standing forever.
/// </summary>
public partial class BehaviourCustomerMoveOnWorld : BehaviourBase
{
    public new const string LOG_TAG = "[BehaviourCustomerMoveOnWorld] ";

    public const float STUCK_THRESHOLD = 3.75f;
    public const float TAKE_STUCK_LIMIT = 3f;
    public const float STANDING_WAIT_LIMIT = 1.75f;
    public const float DECISION_WAIT_BASE = 0.25f;
    /// <summary>Seconds a walk to the queue point or the exit may take before the customer gives up.</summary>
    public const float WALK_TIMEOUT = 10f;
    /// <summary>Horizontal distance within which a walk counts as arrived, whatever the agent says about its path.</summary>
    public const float ARRIVE_DISTANCE = 1.5f;
    public const float TAKE_PAUSE = 0.5f;
    public const float REPATH_INTERVAL = 0.5f;
    public const float TAKE_JUMP_TIME = 0.375f;
    public const float TAKE_JUMP_EXTRA = 1.618f;
    public const float LEAVE_JUMP_TIME = 0.5f;
    public const float PAID_LEAVE_JUMP_POWER = 1.382f;
    public const float UNPAID_LEAVE_JUMP_POWER = 0.382f;
    public const float PAID_LEAVE_STEP_BACK = 5f;
    public const float QUEUE_AGENT_RADIUS = 2.25f;
    public const float AGENT_RADIUS = 0.25f;
    public const float CAPSULE_SHARE = 0.91f;
    public const float QUEUE_MOVING_SHARE = 0.282f;
    public const float APPROACH_SIDE = 32f;
    public const float APPROACH_ROW = 1.5f;
    public const float APPROACH_ROW_FREE = 1.25f;
    public const float APPROACH_AWAY = 8f;

    RoutineHandle _stuckRoutine;
    RoutineHandle _shoppingRoutine;
    Customer? _customer;
    Tile? _destDisplayTile;
    StockDisplay? _stockDisplay;
    // The display this customer marked as taking, so the mark goes whenever the customer stops.
    StockDisplay? _takingAt;
    public float _stuckTime;
    public float _waitForItemTime;
    public int _retryPurchaseCount;
    bool _running;
    bool _jumpLanded;
    int _routineStarts;
    Action? _onJumpLanded;
    readonly WaitForEndOfFrame _endOfFrame = new();

    public override EBehaviour _pBehaviour => EBehaviour.CUSTOMER_MOVE_ON_WORLD;

    public StockDisplay? _pStockDisplay => _stockDisplay;
    /// <summary>How often this customer's routines were started (each visit, and each time the watchdog unstuck it).</summary>
    public int _pRoutineStarts => _routineStarts;
    /// <summary>True from choosing an item at a display until it is in hand (or the customer stops).</summary>
    public bool _pIsTaking => _takingAt != null;

    public override void Start(object[]? parameters)
    {
        base.Start(parameters);
        _customer = _character as Customer;
        if (_customer == null) return;
        _customer.ResetAnimatorLocalTransform();
        var world = GameManager._pStaticWorld;
        if (world != null) _customer.SetNavAgentAreaMask(world.GetNavMeshLayerMask());
        _customer.ToggleNavAgent(true);
        if (GameManager._pIsInitialised) StartMoving();
        else GameManager._OnInitialised += StartMovingCall;
    }

    public override void OnUpdate(float deltaTime)
    {
        var c = _customer;
        if (c == null) return;
        var agent = c._pNavMeshAgent;
        if (agent == null) return;
        agent.radius = c._inQueue ? QUEUE_AGENT_RADIUS : AGENT_RADIUS;
        if (c._capsule != null) c._capsule.radius = agent.radius * CAPSULE_SHARE;
        if (c._animator != null)
        {
            float share = c._inQueue ? QUEUE_MOVING_SHARE : 0f;
            c.SetAnimMoveSpeed(agent.velocity.Length() > agent.speed * share && agent.velocity.LengthSquared() > 1e-4f ? 1f : 0f);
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

    /// <summary>Stops both routines and lets go of a display it was taking from.</summary>
    public void Stop()
    {
        GameManager._OnInitialised -= StartMovingCall;
        var c = _customer;
        if (c != null && EngineObject.IsAlive(c))
        {
            c.StopRoutine(_shoppingRoutine);
            c.StopRoutine(_stuckRoutine);
        }
        _shoppingRoutine = default;
        _stuckRoutine = default;
        _running = false;
        ReleaseDisplay();
    }

    void ReleaseDisplay()
    {
        if (_takingAt != null) _takingAt.CUSTOMER_TAKING_ITEM = false;
        _takingAt = null;
    }

    // One delegate for every subscription and unsubscription: a visit's stop unsubscribes, and a method group would
    // make a new delegate each time.
    Action? _startMoving;
    Action StartMovingCall => _startMoving ??= StartMoving;

    public void StartMoving()
    {
        GameManager._OnInitialised -= StartMovingCall;
        var c = _customer;
        if (c == null || !c.gameObject.activeInHierarchy) return;
        _waitForItemTime = 0f;
        c.StopRoutine(_shoppingRoutine);
        c.StopRoutine(_stuckRoutine);
        _running = true;
        _routineStarts++;
        _stuckRoutine = c.StartRoutine((_watchdog ??= new StuckWatchdog(this)).Begin());
        _shoppingRoutine = c.StartRoutine((_visit ??= new Visit(this)).Begin());
    }

    bool Standing => _customer == null || _customer._animator == null || _customer._pAnimMoveSpeed <= 0.5f;

    static bool AgentReady(NavMeshAgent? a) => a != null && a.isActiveAndEnabled && a.isOnNavMesh;

    // Arrived only when close enough on the ground: an agent's own word (no path, a finished old path, the end of a
    // partial path) is not taken for arriving.
    bool Arrived(Vector3 target)
    {
        var c = _customer!;
        // Queued customers spread out: anywhere in the queue area is at the queue.
        if (c._serviceState == Customer.EServiceState.MOVING_TO_QUEUE && c._inQueue) return true;
        var agent = c._pNavMeshAgent;
        var d = c.transform.position - target;
        float stop = agent != null ? MathF.Max(agent.stoppingDistance, ARRIVE_DISTANCE) : ARRIVE_DISTANCE;
        return d.X * d.X + d.Z * d.Z <= stop * stop;
    }

    // Asks the agent for target again while it has no path there (it was off the ground, or the path was lost).
    void KeepHeading(Vector3 target)
    {
        var c = _customer!;
        var agent = c._pNavMeshAgent;
        if (!AgentReady(agent)) return;
        var end = agent!.destination - target;
        if (!agent.hasPath || end.X * end.X + end.Z * end.Z > ARRIVE_DISTANCE * ARRIVE_DISTANCE) c.SetNavAgentDestination(target);
    }

    // One frame of a walk to target: false once arrived or out of time (timedOut says which).
    bool Walking(Vector3 target, ref float timeout, ref float repath, out bool timedOut)
    {
        timedOut = false;
        if (Arrived(target)) return false;
        timeout -= Time.deltaTime;
        if (timeout <= 0f)
        {
            timedOut = true;
            return false;
        }
        repath -= Time.deltaTime;
        if (repath <= 0f)
        {
            repath = REPATH_INTERVAL;
            KeepHeading(target);
        }
        return true;
    }

    void OnJumpLanded() => _jumpLanded = true;

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void Trace(string text) => Debug.Log(text);

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceStart(Customer c) => Debug.Log("Customer START " + c.name + " state: " + c._serviceState);

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceNoDisplay(Customer c) => Debug.Log(LOG_TAG + c.name + " finds no free display; it waits");

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    void TraceDecision(Customer c) => Debug.Log("Customer E :[" + Time.time + "] wait time " + _waitForItemTime + " stuck / interrupted time " + _stuckTime + " _customer._pState:" + c._serviceState);

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceItem(StockItem? item)
    {
        if (item != null) Debug.Log("Customer E : itemToTake:" + item.name + " parent:" + (item.transform.parent != null ? item.transform.parent.name : ""));
    }

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceShop(Customer c) => Debug.Log("Parent Shop:" + c._parentShop!._queuePoint!.name);

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceNoQueue(Customer c) => Debug.Log(LOG_TAG + c.name + " cannot reach its queue point; it leaves unpaid");

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceUndecided(Customer c) => Debug.Log("Customer:" + c.name + " NO DECISION MADE STUCK?");

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    void TraceStuck(Customer c) => Debug.Log("Character:" + c.name + " stuckTime:" + _stuckTime);

    /// <summary>Where a customer stands to look at a display with n customers at it.</summary>
    public static Vector3 ApproachPoint(Vector3 tile, int n, Vector3 from, bool hasItem)
    {
        float s;
        if (n >= 2) s = (n & 1) == 1 ? 1f : -1f;
        else
        {
            s = EngineRandom.value < 0.5f ? -1f : 1f;
            if (n == 1) n = EngineRandom.Range(1, 8);
        }
        var right = Vector3.UnitX;
        var back = -Vector3.UnitZ;
        if (n >= 2 && hasItem) return tile + right * (s * APPROACH_SIDE) + back * (n * APPROACH_ROW);
        var v = from - tile;
        v = v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
        v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) * APPROACH_AWAY;
        return tile + (right * APPROACH_SIDE + v) * s + back * (n * APPROACH_ROW_FREE);
    }

    /// <summary>Stops the visit where it hangs and sends the customer on: to the queue with an item, else to search again or out.</summary>
    public void Unstick(Customer c)
    {
        Debug.Log("Character:" + c.name + " unstuck:");
        Stop();
        if (HoldsItem(c))
        {
            var queue = c._parentShop != null ? c._parentShop._queuePoint : null;
            if (queue != null) c.SetNavAgentDestination(queue.position);
            c.ChangeState(Customer.EServiceState.MOVING_TO_QUEUE);
        }
        else
        {
            _retryPurchaseCount++;
            if (_retryPurchaseCount > 1)
            {
                c.ChangeState(Customer.EServiceState.NO_PAID_LEAVING);
                _retryPurchaseCount = 0;
            }
            else c.ChangeState(Customer.EServiceState.SEARCHING_FOR_STOCK_ITEM);
        }
        _stuckTime = 0f;
        c.ToggleNavAgent(true);
        StartMoving();
    }

    static bool HoldsItem(Customer c) => c.HoldsStock();
}
