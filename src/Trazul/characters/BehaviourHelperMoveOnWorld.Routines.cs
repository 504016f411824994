using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

// The stocker's routines. A stocker's round restarts its routines every time the watchdog moves it on, so each routine
// is an object of the helper's, begun afresh for every run: one of each is live at a time, the stocker's walk nested
// in its round or in its way to the room, the unsticking nested in the watchdog. A run that is stopped is never
// resumed, so the next run may begin the same object.
public partial class BehaviourHelperMoveOnWorld
{
    Stocker? _stocker;
    StuckWatchdog? _watchdog;
    StockerSearch? _search;
    ToStockRoom? _toRoom;
    Unstick? _unstick;
    WalkTo? _walk;

    IEnumerator Walk(Vector3 target) => (_walk ??= new WalkTo(this)).Begin(target);

    /// <summary>A routine of the helper's work.</summary>
    abstract class HelperRoutine(BehaviourHelperMoveOnWorld work) : StepRoutine
    {
        protected readonly BehaviourHelperMoveOnWorld Work = work;

        protected Helper H => Work._helper!;
    }

    // Walks to target until there; asks again while the agent has no path there (it was off, or the path was
    // dropped), and gives up after a while so the waits that follow (and the watchdog) decide what comes next.
    sealed class WalkTo(BehaviourHelperMoveOnWorld work) : HelperRoutine(work)
    {
        Vector3 _target;
        float _repath, _time;

        public WalkTo Begin(Vector3 target)
        {
            _target = target;
            _repath = _time = 0f;
            At = 0;
            return this;
        }

        public override bool MoveNext()
        {
            if (At < 0 || Work.Arrived(_target)) return End();
            var h = H;
            _time += Time.deltaTime;
            if (_time > WALK_TIMEOUT)
            {
                Debug.LogWarning(LOG_TAG + h.name + " did not reach " + _target + " in " + WALK_TIMEOUT + " s; it goes on from " + h.transform.position);
                return End();
            }
            _repath -= Time.deltaTime;
            var agent = h._pNavMeshAgent;
            if (_repath <= 0f && AgentReady(agent))
            {
                _repath = REPATH_INTERVAL;
                var end = agent!.destination - _target;
                if (!agent.hasPath || end.X * end.X + end.Z * end.Z > ARRIVE_DISTANCE * ARRIVE_DISTANCE) h.SetNavAgentDestination(_target);
            }
            return Yield(null);
        }
    }

    // The round: look at the display, to the room, wait for goods, to the display's drop point, wait until they are
    // taken, back to the room; for ever.
    sealed class Stocker(BehaviourHelperMoveOnWorld work) : HelperRoutine(work)
    {
        const int TOP = 0, AWAIT_START = 1, AWAIT_GIVEN = 2, AWAIT_GOODS = 3, GOODS_SETTLED = 4, AT_DROP_POINT = 5,
            AWAIT_TAKEN = 6, TAKEN_SETTLED = 7;

        // A stocker waits most of its round for goods to be handed over or taken: the scheduler tests these at the
        // routine's turn, as the steps below would, without resuming the round for each look.
        WaitUntil? _noneBeingGiven, _goodsCarried, _goodsGone;

        public override bool MoveNext()
        {
            var w = Work;
            var h = H;
            while (true)
            {
                switch (At)
                {
                    case TOP:
                        Trace("Helper START " + h.name + " state: " + h._serviceState);
                        At = AWAIT_START;
                        continue;
                    case AWAIT_START:
                        if (!GameManager._pIsInitialised) return Yield(null);
                        At = TOP;
                        // Found nothing to work for: the scene placed it wrongly (logged when it started). It stands.
                        if (w._destDisplayTile == null || w._destStockTile == null) return Yield(w._wait.For(RETRY_WAIT));
                        switch (h._serviceState)
                        {
                            case Helper.EServiceState.SEARCHING_FOR_EMPTY_DISPLAY:
                                return Yield((w._search ??= new StockerSearch(w)).Begin());
                            case Helper.EServiceState.MOVING_TO_STOCK_ROOM:
                                return Yield((w._toRoom ??= new ToStockRoom(w)).Begin());
                            case Helper.EServiceState.WAITING_FOR_STOCK_IN:
                                At = AWAIT_GIVEN;
                                continue;
                            case Helper.EServiceState.MOVING_TO_SHOP_FLOOR:
                                h.ToggleNavAgent(true);
                                At = AT_DROP_POINT;
                                return Yield(w.Walk(w.DropPoint()));
                            case Helper.EServiceState.WAITING_FOR_STOCK_OUT:
                                At = AWAIT_TAKEN;
                                continue;
                            default:
                                Trace("Helper:" + h.name + " NO DECISION MADE STUCK?");
                                return Yield(null);
                        }
                    case AWAIT_GIVEN:
                        if (StockDisplay.ITEMS_BEING_GIVEN_COUNT > 0) return Yield(_noneBeingGiven ??= new WaitUntil(static () => StockDisplay.ITEMS_BEING_GIVEN_COUNT <= 0));
                        At = AWAIT_GOODS;
                        continue;
                    case AWAIT_GOODS:
                        if (h._pStockItemsCarried < 1) return Yield(_goodsCarried ??= new WaitUntil(() => H._pStockItemsCarried >= 1));
                        At = GOODS_SETTLED;
                        return Yield(w._wait.For(SETTLE_WAIT));
                    case GOODS_SETTLED:
                        h.ChangeState(Helper.EServiceState.MOVING_TO_SHOP_FLOOR);
                        At = TOP;
                        continue;
                    case AT_DROP_POINT:
                        h.ChangeState(Helper.EServiceState.WAITING_FOR_STOCK_OUT);
                        At = TOP;
                        continue;
                    case AWAIT_TAKEN:
                        if (h._pStockItemsCarried > 0) return Yield(_goodsGone ??= new WaitUntil(() => H._pStockItemsCarried <= 0));
                        At = TAKEN_SETTLED;
                        return Yield(w._wait.For(SETTLE_WAIT));
                    case TAKEN_SETTLED:
                        h.ChangeState(Helper.EServiceState.MOVING_TO_STOCK_ROOM);
                        At = TOP;
                        continue;
                    default:
                        return End();
                }
            }
        }
    }

    // Looks at the display from aside until a slot is free or it has waited long enough standing, then goes for goods.
    sealed class StockerSearch(BehaviourHelperMoveOnWorld work) : HelperRoutine(work)
    {
        const int START = 0, AWAIT_AGENT = 1, LOOK = 2, LOOKED = 3;
        StockDisplay _display = null!;
        Vector3 _approach;
        float _look;

        public override bool MoveNext()
        {
            var w = Work;
            var h = H;
            while (true)
            {
                switch (At)
                {
                    case START:
                        _display = h._parentDisplay!;
                        _approach = ApproachPoint(w._destDisplayTile!.transform.position, _display._pCustomersAtDisplay);
                        Trace("Helper A");
                        At = AWAIT_AGENT;
                        continue;
                    case AWAIT_AGENT:
                        if (!AgentReady(h._pNavMeshAgent)) return Yield(null);
                        Trace("Helper B");
                        h.SetNavAgentDestination(_approach);
                        Trace("Helper C");
                        At = LOOK;
                        continue;
                    case LOOK:
                    {
                        // Counted afresh at every look: a customer may have taken an item while the stocker waited.
                        int items = ItemsOnDisplay(_display), spots = _display.SlotCount();
                        Trace("Helper C:" + w._destDisplayTile!.name + " itemsOnDisplay =" + items + " itemDestination=" + spots);
                        if (items < spots) return Done(h);
                        _look = EngineRandom.value + EngineRandom.value + DECISION_WAIT_BASE;
                        At = LOOKED;
                        return Yield(w._wait.For(_look));
                    }
                    case LOOKED:
                        Trace("Helper E :[" + Time.time + "] wait time " + w._waitForItemTakenTime + " stuck / interrupted time " + w._stuckTime + " _customer._pState:" + h._serviceState);
                        if (w.Standing) w._waitForItemTakenTime += _look;
                        if (w._waitForItemTakenTime > FULL_DISPLAY_WAIT_LIMIT) return Done(h);
                        At = LOOK;
                        continue;
                    default:
                        return End();
                }
            }
        }

        bool Done(Helper h)
        {
            _display = null!;
            h.ChangeState(Helper.EServiceState.MOVING_TO_STOCK_ROOM);
            return End();
        }
    }

    // A hop off the display's floor, the shop's pause, then the walk into the stock room.
    sealed class ToStockRoom(BehaviourHelperMoveOnWorld work) : HelperRoutine(work)
    {
        const int START = 0, JUMPING = 1, AWAIT_AGENT = 2, PAUSED = 3, ARRIVED = 4;
        TweenHandle _jump;
        float _wait;

        public override bool MoveNext()
        {
            var w = Work;
            var h = H;
            while (true)
            {
                switch (At)
                {
                    case START:
                        h.ToggleNavAgent(false);
                        _jump = h.transform.DOJump(h.transform.position, LEAVE_JUMP_POWER, LEAVE_JUMPS, LEAVE_JUMP_TIME).Handle();
                        // A jump cut short (its tween killed) lands at once; one that never ends lands after its time.
                        _wait = LEAVE_JUMP_TIME + 0.1f;
                        At = JUMPING;
                        continue;
                    case JUMPING:
                        if (_jump.IsActive && _wait > 0f)
                        {
                            _wait -= Time.deltaTime;
                            return Yield(null);
                        }
                        _jump = default;
                        h.ToggleNavAgent(true);
                        At = AWAIT_AGENT;
                        continue;
                    case AWAIT_AGENT:
                        var agent = h._pNavMeshAgent;
                        if (agent != null && !agent.enabled) return Yield(null);
                        float pause = GameManager._pHelperWaitTime;
                        w._stuckTime -= pause;
                        At = PAUSED;
                        if (pause > 0f) return Yield(w._wait.For(pause));
                        continue;
                    case PAUSED:
                        var room = w._destStockTile!;
                        Trace("Helper: StockRoom " + room._id + " name:" + room.name + " pos:" + room.transform.position);
                        At = ARRIVED;
                        return Yield(w.Walk(room.transform.position));
                    case ARRIVED:
                        h.ChangeState(Helper.EServiceState.WAITING_FOR_STOCK_IN);
                        return End();
                    default:
                        return End();
                }
            }
        }
    }

    // Counts the seconds the stocker stands waiting; past the threshold it unsticks the stocker, which restarts both
    // routines.
    sealed class StuckWatchdog(BehaviourHelperMoveOnWorld work) : HelperRoutine(work)
    {
        const int HEAD = 0, FRAME_ENDED = 1, UNSTUCK = 2;

        public override bool MoveNext()
        {
            var w = Work;
            var h = H;
            switch (At)
            {
                case HEAD:
                    if (AgentReady(h._pNavMeshAgent) && w._stuckTime < STUCK_THRESHOLD)
                    {
                        At = FRAME_ENDED;
                        return Yield(w._endOfFrame);
                    }
                    w._stuckTime = 0f;
                    return Yield(w._endOfFrame);
                case FRAME_ENDED:
                    if (w.StandsWaiting())
                    {
                        Trace("Helper:" + h.name + " stuckTime:" + w._stuckTime);
                        w._stuckTime += Time.deltaTime;
                    }
                    if (w._stuckTime > STUCK_THRESHOLD)
                    {
                        At = UNSTUCK;
                        return Yield((w._unstick ??= new Unstick(w)).Begin());
                    }
                    At = HEAD;
                    return Yield(null);
                default:
                    return End();
            }
        }
    }

    // Moves a stocker on that stood waiting too long: nudged at the display (or sent back to the room the second
    // time), or wandering about its room; then both routines start again.
    sealed class Unstick(BehaviourHelperMoveOnWorld work) : HelperRoutine(work)
    {
        const int START = 0, MOVED_ON = 1, RESTART = 2;
        Helper.EServiceState _next;

        public override bool MoveNext()
        {
            var w = Work;
            var h = H;
            switch (At)
            {
                case START:
                    Debug.Log(w.UnstuckLine(h.name));
                    switch (h._serviceState)
                    {
                        case Helper.EServiceState.WAITING_FOR_STOCK_OUT:
                            w._retryPutStockOnDisplayCount++;
                            if (w._retryPutStockOnDisplayCount > 1)
                            {
                                h.ChangeState(Helper.EServiceState.MOVING_TO_STOCK_ROOM);
                                w._retryPutStockOnDisplayCount = 0;
                                return Restart();
                            }
                            Debug.Log("Helper unstuck - nudge up");
                            h.SetNavAgentDestination(w._destDisplayTile!.transform.position - Vector3.UnitZ * NUDGE_BACK);
                            _next = Helper.EServiceState.SEARCHING_FOR_EMPTY_DISPLAY;
                            At = MOVED_ON;
                            return Yield(w._wait.For(NUDGE_WAIT));
                        case Helper.EServiceState.WAITING_FOR_STOCK_IN:
                            var r = EngineRandom.insideUnitSphere * ROOM_WANDER;
                            h.SetNavAgentDestination(w._destStockTile!.transform.position + new Vector3(r.X, 0f, r.Z));
                            // Wandered off its room's floor: it walks back in, or it would wait outside for stock that
                            // only comes to those standing in the room.
                            _next = Helper.EServiceState.MOVING_TO_STOCK_ROOM;
                            At = MOVED_ON;
                            return Yield(w._wait.For(ROOM_WANDER_WAIT));
                        default:
                            return Restart();
                    }
                case MOVED_ON:
                    h.ChangeState(_next);
                    return Restart();
                default:
                    return End();
            }
        }

        // The last step of a run: the restart begins this routine's watchdog (and so may begin this object) again, so
        // nothing of this run is touched after it.
        bool Restart()
        {
            At = RESTART;
            Current = null;
            Work._stuckTime = 0f;
            Work.StartMovingRefillStock();
            return false;
        }
    }
}
