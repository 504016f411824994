/*
 * Runs a customer's trip through the shop as two step machines, Visit and StuckWatchdog, in which
 * each MoveNext carries on from the step stored in At. Visit begins each pass at TOP, and Dispatch
 * picks the next steps from the customer's service state: find a display and take an item, walk to
 * the queue, wait to pay, or hop off and leave. Those steps change the service state and return to
 * TOP, so the state drives the order of the visit. Both machines share the owner's _running flag
 * and _stuckTime, and the watchdog restarts them both when that time passes its threshold.
 */
using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

// A customer's two routines. A pooled customer visits again and again and its watchdog restarts both when it unsticks
// it, so each routine is an object of the customer's behaviour, begun afresh for every run; a run that was stopped is
// never resumed, so the next run may begin the same object. A step that may restart the routines (leaving, unsticking)
// touches nothing of its own run after the call.
public partial class BehaviourCustomerMoveOnWorld
{
    Visit? _visit;
    StuckWatchdog? _watchdog;

    /// <summary>The whole visit: every pass of it, and every wait inside, runs on this object's fields.</summary>
    sealed class Visit : StepRoutine
    {
        /// <summary>
        /// The values At can hold. The pairs ending in _WAIT and _STEP, and DECIDE with
        /// DECIDE_STEP, split a timed wait into a test before the frame and a subtraction after it.
        /// ENDED has no case of its own, so it falls to the default branch.
        /// </summary>
        const int TOP = 0, AWAIT_START = 1, FIND_DISPLAY = 2, AWAIT_AGENT = 3, DECIDE = 4, DECIDE_STEP = 5,
            AWAIT_DISPLAY = 6, TAKE_WALK = 7, TAKE_PAUSE_WAIT = 8, TAKE_PAUSE_STEP = 9, TAKING = 10, TAKE_JUMP = 11,
            QUEUE_WALK = 12, PAY_WAIT = 13, LEAVE_JUMP = 14, EXIT_WALK = 15, LEFT = 16, ENDED = -1;

        readonly BehaviourCustomerMoveOnWorld _w;
        /// <summary>
        /// _approach is where the customer stands while it makes up its mind; _tilePos is the
        /// display tile itself, walked to only once the customer has its turn there.
        /// </summary>
        Vector3 _approach, _tilePos;
        bool _reported, _timedOut;
        /// <summary>
        /// _wait counts down while _decision keeps the full length, because that length is added to
        /// the owner's waiting time afterwards. _repath and _timeout are passed by reference to
        /// Walking, so they must outlive a single call.
        /// </summary>
        float _decision, _wait, _repath, _timeout;
        StockDisplay? _display;
        StockItem? _item;
        Transform? _walkTo;

        public Visit(BehaviourCustomerMoveOnWorld owner)
        {
            _w = owner;
            // One delegate serves the take jump and the leave jump alike, and is made only if the
            // owner has none yet.
            owner._onJumpLanded ??= owner.OnJumpLanded;
        }

        /// <summary>
        /// Hides the base End so that calls within Visit also drop the display, item and walk
        /// target; a finished visit kept for reuse then holds on to none of them.
        /// </summary>
        new bool End()
        {
            _display = null;
            _item = null;
            _walkTo = null;
            return base.End();
        }

        public override bool MoveNext()
        {
            var w = _w;
            // The owner's customer must be set before the routine runs, since it is used here
            // without a null test.
            var c = w._customer!;
            // A continue goes on to the step in At within the same frame, while returning
            // Yield(null) gives the frame up. A step must therefore set At before it continues, or
            // it runs again at once.
            while (true)
            {
                switch (At)
                {
                    case TOP:
                        // Visit reads _running only here, so clearing the flag lets the steps
                        // under way play out until the next pass.
                        if (!w._running) return End();
                        TraceStart(c);
                        At = AWAIT_START;
                        continue;
                    case AWAIT_START:
                        if (!GameManager._pIsInitialised) return Yield(null);
                        // For a state it does not know, Dispatch sets At back to TOP and returns
                        // false, so the state is looked at again next frame instead of looping
                        // within this one.
                        if (Dispatch(c)) continue;
                        return Yield(null);
                    case FIND_DISPLAY:
                        // Dispatch clears the tile before each search. Finding one sets it and
                        // still yields, so the steps below this test run a frame later; without a
                        // find, the search repeats each frame.
                        if (w._destDisplayTile == null)
                        {
                            var tile = GameManager.GetFreeRandomStockDisplayTile();
                            var display = tile != null ? tile.GetComponent<StockDisplay>() : null;
                            if (display != null)
                            {
                                w._destDisplayTile = tile;
                                w._stockDisplay = display;
                                _approach = ApproachPoint(tile!.transform.position, display._pCustomersAtDisplay, c.transform.position, display.FindItemToTake() != null);
                            }
                            else if (!_reported)
                            {
                                // Limits the trace to one for each search, however many frames go
                                // by without a free display.
                                _reported = true;
                                TraceNoDisplay(c);
                            }
                            return Yield(null);
                        }
                        Trace("Customer A");
                        At = AWAIT_AGENT;
                        continue;
                    case AWAIT_AGENT:
                        if (!AgentReady(c._pNavMeshAgent)) return Yield(null);
                        Trace("Customer B");
                        // Only a walk to the waiting place. The tile becomes the destination
                        // later, when no other customer is taking from the display.
                        c.SetNavAgentDestination(_approach);
                        Trace("Customer C");
                        _decision = EngineRandom.value + EngineRandom.value + DECISION_WAIT_BASE;
                        _wait = _decision;
                        At = DECIDE;
                        continue;
                    case DECIDE:
                        // The test comes before the subtraction, so time counts only after a frame
                        // has passed: a wait of 0.5 with frames of 0.25 yields at 0.5 and at 0.25,
                        // then goes on at 0.
                        if (_wait > 0f)
                        {
                            At = DECIDE_STEP;
                            return Yield(null);
                        }
                        w.TraceDecision(c);
                        // The whole decision time is added at once, and only if the customer
                        // stands at its end. The sum carries over from pass to pass, so several
                        // fruitless displays together can reach the limit.
                        if (w.Standing) w._waitForItemTime += _decision;
                        // The change of state does not break off this pass; the test after
                        // FindItemToTake sends the customer back to TOP, where it is dispatched as
                        // leaving.
                        if (w._waitForItemTime > STANDING_WAIT_LIMIT) c.ChangeState(Customer.EServiceState.NO_PAID_LEAVING);
                        _display = w._stockDisplay!;
                        At = AWAIT_DISPLAY;
                        continue;
                    case DECIDE_STEP:
                        _wait -= Time.deltaTime;
                        At = DECIDE;
                        continue;
                    case AWAIT_DISPLAY:
                    {
                        var at = _display!;
                        // One customer takes from a display at a time. The others wait here, and
                        // look for an item only when the flag is down, so they choose from what is
                        // left.
                        if (at.CUSTOMER_TAKING_ITEM) return Yield(null);
                        var item = at.FindItemToTake();
                        TraceItem(item);
                        if (item == null || c._serviceState == Customer.EServiceState.NO_PAID_LEAVING)
                        {
                            // With the state still searching, the next pass picks a display
                            // afresh; with it set to leaving, the next pass starts the hop.
                            At = TOP;
                            continue;
                        }
                        _item = item;
                        _tilePos = w._destDisplayTile!.transform.position;
                        c.SetNavAgentDestination(_tilePos);
                        // Claims the display until ReleaseDisplay is called, which both the failed
                        // take and Taken do. A new way out of the take steps must call it too, or
                        // the customers waiting on this flag stay there.
                        at.CUSTOMER_TAKING_ITEM = true;
                        w._takingAt = at;
                        c.SetItemHolding(item);
                        // The destination was set just above, so the first renewal can wait a full
                        // interval; the queue and exit walks start from 0 because they have set
                        // none yet.
                        _repath = REPATH_INTERVAL;
                        At = TAKE_WALK;
                        continue;
                    }
                    case TAKE_WALK:
                        // Standing too long counts as good enough: once _stuckTime reaches the
                        // limit, the item is taken from wherever the customer is.
                        if (!w.Arrived(_tilePos) && w._stuckTime < TAKE_STUCK_LIMIT)
                        {
                            _repath -= Time.deltaTime;
                            if (_repath <= 0f)
                            {
                                _repath = REPATH_INTERVAL;
                                w.KeepHeading(_tilePos);
                            }
                            // The watchdog adds to the same counter, so a frame that meets both
                            // conditions counts twice.
                            if (w.Standing && c._animator != null && c._pAnimMoveSpeed <= 0f) w._stuckTime += Time.deltaTime;
                            return Yield(null);
                        }
                        _wait = TAKE_PAUSE;
                        At = TAKE_PAUSE_WAIT;
                        continue;
                    case TAKE_PAUSE_WAIT:
                        if (_wait > 0f)
                        {
                            At = TAKE_PAUSE_STEP;
                            return Yield(null);
                        }
                        At = TAKING;
                        continue;
                    case TAKE_PAUSE_STEP:
                        _wait -= Time.deltaTime;
                        At = TAKE_PAUSE_WAIT;
                        continue;
                    case TAKING:
                    {
                        var item = _item;
                        // Another customer or a stocker may have changed the display meanwhile: take only what is still there.
                        if (item == null || !item.gameObject.activeInHierarchy || item._parentStockDisplay != _display)
                        {
                            c.SetItemHolding(null);
                            w.ReleaseDisplay();
                            At = TOP;
                            continue;
                        }
                        // The agent stays off while the item flies, and Taken turns it on again
                        // before the walk to the queue.
                        c.ToggleNavAgent(false);
                        if (c._animator != null) c._animator.SetBool(Customer.ANIM_CARRY_IN_FRONT, true);
                        float h = item.GetHeight();
                        // The landing point scales forward with the item's height but has a fixed
                        // lift: a height of 0.5 gives 0.309 ahead and 0.5 up.
                        var jumpTo = c.transform.position + c.transform.forward * (h * 0.618f) + Vector3.UnitY * 0.5f;
                        item.gameObject.tag = GlobalDefines.TAG_STOCK_MOVE;
                        // Off the display now: the next customer cannot choose it while it flies.
                        item.transform.SetParent(c.transform, true);
                        // Must be lowered before the jump starts; a flag left up by an earlier
                        // jump would end the wait below at once.
                        w._jumpLanded = false;
                        item.transform.DOJump(jumpTo, 2f * h + TAKE_JUMP_EXTRA, 1, TAKE_JUMP_TIME).OnComplete(w._onJumpLanded);
                        _wait = TAKE_JUMP_TIME;
                        At = TAKE_JUMP;
                        continue;
                    }
                    case TAKE_JUMP:
                        // The landing normally ends the wait. Should it not be reported, the wait
                        // gives up 0.1 seconds after the jump's planned time, since _wait starts
                        // at TAKE_JUMP_TIME and may fall to -0.1.
                        if (!w._jumpLanded && _wait > -0.1f)
                        {
                            _wait -= Time.deltaTime;
                            return Yield(null);
                        }
                        Taken(c);
                        At = TOP;
                        continue;
                    case QUEUE_WALK:
                        if (w.Walking(_walkTo!.position, ref _timeout, ref _repath, out _timedOut)) return Yield(null);
                        At = TOP;
                        // The state may have changed during the walk; the next pass then follows
                        // the new state, and the outcome of this walk is ignored.
                        if (c._serviceState != Customer.EServiceState.MOVING_TO_QUEUE) continue;
                        if (!_timedOut) c.ChangeState(Customer.EServiceState.WAIT_TO_PAY);
                        else
                        {
                            TraceNoQueue(c);
                            c.ChangeState(Customer.EServiceState.NO_PAID_LEAVING);
                        }
                        continue;
                    case PAY_WAIT:
                        // Within this step only _hasPaid ends the wait; there is no time-out as on
                        // the walks.
                        if (!c._hasPaid)
                        {
                            var queue = c._parentShop != null ? c._parentShop._queuePoint : null;
                            _repath -= Time.deltaTime;
                            if (queue != null && _repath <= 0f)
                            {
                                _repath = REPATH_INTERVAL;
                                if (!w.Arrived(queue.position)) w.KeepHeading(queue.position);
                            }
                            return Yield(null);
                        }
                        c.ChangeState(Customer.EServiceState.PAID_LEAVING);
                        At = TOP;
                        continue;
                    case LEAVE_JUMP:
                        if (!w._jumpLanded && _wait > 0f)
                        {
                            _wait -= Time.deltaTime;
                            return Yield(null);
                        }
                        c.ToggleNavAgent(true);
                        var exit = GuestManager._pExit;
                        // Set ahead of the null test so that a customer without an exit goes
                        // straight back to the pool.
                        At = LEFT;
                        if (exit == null) continue;
                        _walkTo = exit;
                        _timeout = WALK_TIMEOUT;
                        _repath = 0f;
                        At = EXIT_WALK;
                        continue;
                    case EXIT_WALK:
                        // The time-out result is discarded because arriving and running out of
                        // time lead to the same end.
                        if (w.Walking(_walkTo!.position, ref _timeout, ref _repath, out _)) return Yield(null);
                        At = LEFT;
                        continue;
                    case LEFT:
                        w._running = false;
                        w._shoppingRoutine = default;
                        End();
                        // Back to the pool: this run is over before the customer can be sent out again.
                        GuestManager.GuestLeave(c);
                        return false;
                    default:
                        return End();
                }
            }
        }

        // The head of a pass: what the customer does next by its state. True to go on at once, false to wait a frame.
        bool Dispatch(Customer c)
        {
            var w = _w;
            var state = c._serviceState;
            switch (state)
            {
                case Customer.EServiceState.SEARCHING_FOR_STOCK_ITEM:
                    // ---- to a free display, and take one of its items ----
                    c.SetItemHolding(null);
                    w._destDisplayTile = null;
                    w._stockDisplay = null;
                    _approach = c.transform.position;
                    _reported = false;
                    At = FIND_DISPLAY;
                    return true;
                case Customer.EServiceState.MOVING_TO_QUEUE:
                    // ---- to the shop's queue point ----
                    var queue = c._parentShop != null ? c._parentShop._queuePoint : null;
                    // Without a queue point, the change to leaving and this step make the loop
                    // dispatch the hop in the same frame.
                    At = TOP;
                    if (queue == null)
                    {
                        c.ChangeState(Customer.EServiceState.NO_PAID_LEAVING);
                        return true;
                    }
                    _walkTo = queue;
                    _timeout = WALK_TIMEOUT;
                    _repath = 0f;
                    At = QUEUE_WALK;
                    return true;
                case Customer.EServiceState.WAIT_TO_PAY:
                    // A queued customer keeps closing on the queue point while it waits, so when the one ahead leaves
                    // it moves up into the till's reach rather than waiting at the queue's edge for good.
                    _repath = 0f;
                    At = PAY_WAIT;
                    return true;
                case Customer.EServiceState.PAID_LEAVING:
                case Customer.EServiceState.NO_PAID_LEAVING:
                    // ---- a hop off, to the exit, back to the pool ----
                    bool paid = state == Customer.EServiceState.PAID_LEAVING;
                    c.ToggleNavAgent(false);
                    var t = c.transform;
                    // A paying customer lands a step back along the world's Z axis, whichever way
                    // it faces; one that did not pay hops on the spot.
                    var to = paid ? t.position - Vector3.UnitZ * PAID_LEAVE_STEP_BACK : t.position;
                    w._jumpLanded = false;
                    t.DOJump(to, paid ? PAID_LEAVE_JUMP_POWER : UNPAID_LEAVE_JUMP_POWER, 1, LEAVE_JUMP_TIME).OnComplete(w._onJumpLanded);
                    // The 0.1 seconds of grace are added up front here, as LEAVE_JUMP counts down
                    // to 0 rather than to -0.1.
                    _wait = LEAVE_JUMP_TIME + 0.1f;
                    At = LEAVE_JUMP;
                    return true;
                default:
                    TraceUndecided(c);
                    At = TOP;
                    return false;
            }
        }

        // The item landed in hand (or its jump ran out of time): off the display for good, then to the queue.
        void Taken(Customer c)
        {
            var w = _w;
            var item = _item;
            _item = null;
            if (item != null)
            {
                item.transform.SetParent(c.transform, true);
                item.gameObject.tag = GlobalDefines.TAG_STOCK_ITEM;
                item.ItemNeedsRestocking();
            }
            w.ReleaseDisplay();
            var shop = ShopManager.GetShopByType(item != null ? item._stockItemType : StockItem.EStockItemType.UNKNOWN);
            // When no shop matches, the customer keeps the parent shop it had, and the test below
            // looks at that one.
            if (shop != null) c.SetParentShop(shop);
            c.ToggleNavAgent(true);
            if (item != null && c._parentShop != null && c._parentShop._queuePoint != null)
            {
                TraceShop(c);
                c.ChangeState(Customer.EServiceState.MOVING_TO_QUEUE);
            }
            else
            {
                if (item != null) Debug.LogWarning(LOG_TAG + c.name + " holds " + item._stockItemType + " and finds no shop with a queue point for it; it leaves");
                if (c._animator != null) c._animator.SetBool(Customer.ANIM_CARRY_IN_FRONT, item != null);
                // If the item is gone the state stays as it was, so a searching customer tries
                // another display instead of leaving.
                if (item != null) c.ChangeState(Customer.EServiceState.NO_PAID_LEAVING);
            }
        }

    }

    /// <summary>Counts the seconds a customer holding an item stands still while searching; past the threshold it unsticks it.</summary>
    sealed class StuckWatchdog(BehaviourCustomerMoveOnWorld owner) : StepRoutine
    {
        const int TOP = 0, WATCH = 1, FRAME_ENDED = 2, ENDED = -1;
        readonly BehaviourCustomerMoveOnWorld _w = owner;

        public override bool MoveNext()
        {
            var w = _w;
            var c = w._customer!;
            while (true)
            {
                switch (At)
                {
                    case TOP:
                        // The watchdog reads _running only here, and WATCH returns here only when
                        // the agent is not ready or the count has reached the threshold.
                        if (!w._running)
                        {
                            At = ENDED;
                            return false;
                        }
                        At = WATCH;
                        continue;
                    case WATCH:
                        // Set before the branch because both returns below wait for the end of the
                        // frame.
                        Current = w._endOfFrame;
                        if (AgentReady(c._pNavMeshAgent) && w._stuckTime < STUCK_THRESHOLD)
                        {
                            At = FRAME_ENDED;
                            return true;
                        }
                        // An agent that is not ready wipes the count, so time stood still before
                        // that is not held against the customer.
                        w._stuckTime = 0f;
                        At = TOP;
                        return true;
                    case FRAME_ENDED:
                        // The state is read first: a customer counts as stuck only while searching, and most frames
                        // of a visit are spent walking, queueing or paying. Whether it holds goods is kept by the
                        // customer, so it is asked before the animator.
                        if (c._serviceState == Customer.EServiceState.SEARCHING_FOR_STOCK_ITEM && c._animator != null
                            && HoldsItem(c) && c._pAnimMoveSpeed <= 0f)
                        {
                            w.TraceStuck(c);
                            w._stuckTime += Time.deltaTime;
                        }
                        // Tested outside the block above, so time added by the visit's walk to the
                        // display can trigger the unsticking too.
                        if (w._stuckTime > STUCK_THRESHOLD)
                        {
                            // Must come before Unstick, which begins this object's next run; set
                            // afterwards, it would overwrite the step of that run.
                            At = ENDED;
                            Current = null;
                            // Restarts both routines, this object's next run among them: nothing of this run after it.
                            w.Unstick(c);
                            return false;
                        }
                        At = WATCH;
                        continue;
                    default:
                        return false;
                }
            }
        }
    }
}
