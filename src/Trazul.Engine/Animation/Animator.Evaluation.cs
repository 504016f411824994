using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine.Animation;

public partial class Animator
{
    // ---- Evaluation ----------------------------------------------------------------------------

    /// <summary>Evaluates by hand: advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>), fires events, takes transitions, runs the IK pass.</summary>
    public void Update(float deltaTime)
    {
        if (IsDestroyed || !float.IsFinite(deltaTime)) return;
        Evaluate(MathF.Max(0f, deltaTime));
    }

    /// <summary>
    /// Holds every layer where it is: from now on no time passes, no event fires and no transition is taken, by the
    /// frame's evaluation or by <see cref="Update"/>, until <see cref="StartPlayback"/>. Parameters still change and
    /// <c>Play</c> still switches states (held at the time it sets).
    /// </summary>
    public void StopPlayback()
    {
        Wake();
        _playbackStopped = true;
    }

    /// <summary>Lets the layers advance again after <see cref="StopPlayback"/>.</summary>
    public void StartPlayback() => _playbackStopped = false;

    /// <summary>True between <see cref="StopPlayback"/> and <see cref="StartPlayback"/>.</summary>
    public bool isPlaybackStopped => _playbackStopped;

    bool _playbackStopped;

    internal void Evaluate(float dt)
    {
        Wake();
        Bind();
        if (_layers.Length == 0 || _playbackStopped) return;
        float step = dt * _speed;
        bool ikCollected = false, ikAny = false;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.Current is null) continue;
            if (l.CurrentEnterDue)
            {
                l.CurrentEnterDue = false;
                Enter(l, li, l.Current, l.CurrentTime);
                if (IsDestroyed || _layers.Length <= li || _layers[li] != l) return;
            }
            if (l.Next is not null)
            {
                int gen = l.Generation;
                Advance(l, li, l.Current, ref l.CurrentTime, ref l.CurrentPrev, ref l.CurrentFresh, step, gen);
                if (gen == l.Generation && l.Next is not null)
                {
                    float dummyPrev = l.NextTime;
                    Advance(l, li, l.Next, ref l.NextTime, ref dummyPrev, ref l.NextFresh, step, gen);
                }
                if (gen == l.Generation && l.Next is not null)
                {
                    l.Elapsed += step;
                    if (l.Elapsed >= l.Duration) FinishTransition(l, li);
                }
            }
            else
            {
                int gen = l.Generation;
                Advance(l, li, l.Current, ref l.CurrentTime, ref l.CurrentPrev, ref l.CurrentFresh, step, gen);
                if (gen == l.Generation) TryTransitions(l, li);
            }
            if (IsDestroyed) return;
            if (l.Layer.iKPass)
            {
                if (!ikCollected) { ikAny = !KnownWithoutIKHandlers() && CollectIKHandlers(); ikCollected = true; }
                for (int h = 0; ikAny && h < _ikHandlers.Count; h++)
                {
                    try { _ikHandlers[h].OnAnimatorIK(li); }
                    catch (Exception e) { Debug.LogException(e, this); }
                }
            }
        }
    }

    // True while no component was added or removed anywhere since the object was found without an IK handler: it
    // still has none, and neither the object nor the lists are read (most figures have no IK handler).
    bool KnownWithoutIKHandlers()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        return runtime is not null && ReferenceEquals(runtime, _ikNoneIn) && runtime.ComponentsVersion == _ikNoneAt;
    }

    // Lists the enabled IK handlers of the object for this evaluation; false when it has none to call.
    bool CollectIKHandlers()
    {
        // The object's handlers are looked for again only when its components changed; which of them are enabled is
        // asked at every evaluation, as it may change from frame to frame.
        var go = gameObject;
        if (!ReferenceEquals(_ikCandidatesOf, go) || _ikCandidatesVersion != go.ComponentsVersion)
        {
            _ikCandidates.Clear();
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IAnimatorIKHandler && comps[i] is Behaviour b) _ikCandidates.Add(b);
            _ikCandidatesOf = go;
            _ikCandidatesVersion = go.ComponentsVersion;
        }
        var runtime = EngineRuntime.CurrentOrNull;
        _ikNoneIn = _ikCandidates.Count == 0 ? runtime : null;
        _ikNoneAt = runtime?.ComponentsVersion ?? 0;
        _ikHandlers.Clear();
        for (int i = 0; i < _ikCandidates.Count; i++)
        {
            var b = _ikCandidates[i];
            if (!b.IsDestroyed && b.isActiveAndEnabled) _ikHandlers.Add((IAnimatorIKHandler)b);
        }
        return _ikHandlers.Count > 0;
    }

    // Layers keep the unclamped time (so exit times above 1 work); a non-looping state reports at most 1.
    AnimatorStateInfo Info(AnimatorState s, float rawTime) => new(s, s.loop ? rawTime : MathF.Min(rawTime, 1f), _speed);

    void Advance(LayerState l, int li, AnimatorState s, ref float time, ref float prev, ref bool fresh, float step, int gen)
    {
        float before = time;
        float after = before + step * s.SafeSpeed / s.SafeLength;
        time = after;
        prev = before;
        bool includeStart = fresh;
        fresh = false;
        var events = s.EventList;
        if (events.Count > 0)
        {
            // The cycles the step spans, the same for every event of the state.
            int k0 = (int)MathF.Floor(before), k1 = (int)MathF.Floor(after);
            if (k1 - k0 > 64) k0 = k1 - 64; // a huge step fires a bounded number of times
            for (int i = 0; i < events.Count && gen == l.Generation; i++) FireIfPassed(l, li, s, events[i], before, after, k0, k1, includeStart, gen);
            if (gen != l.Generation) return;
        }
        var behaviours = s.BehaviourList;
        if (behaviours.Count == 0) return;
        var info = Info(s, after);
        for (int i = 0; i < behaviours.Count && gen == l.Generation; i++)
        {
            try { behaviours[i].OnStateUpdate(this, info, li); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void FireIfPassed(LayerState l, int li, AnimatorState s, AnimationEvent e, float before, float after, int k0, int k1, bool includeStart, int gen)
    {
        float et = e.time;
        if (!s.loop)
        {
            if ((et > before || (includeStart && et >= before)) && et <= after) Send(e, Info(s, after));
            return;
        }
        // Once per cycle: at cycle k the event sits at k + time.
        for (int k = k0; k <= k1 && gen == l.Generation; k++)
        {
            float x = k + et;
            if ((x > before || (includeStart && x >= before)) && x <= after) Send(e, Info(s, after));
        }
    }

    // A layer whose last test took nothing gives the same answer while its state, the parameters' values and the
    // controller's transitions stay as they were, until its time reaches the first point where an exit time could be
    // met: a figure standing or walking on tests nothing until something it could answer to changes, and a throw
    // tests nothing until its exit time.
    void TryTransitions(LayerState l, int li)
    {
        var cur = l.Current!;
        int tests = _bound!.TestsVersion;
        if (l.RestingAt.Parameters == _parameterVersion && l.RestingAt.Generation == l.Generation && l.RestingAt.Tests == tests
            && l.CurrentTime < l.RestUntil && l.RestLoop == cur.loop) return;
        float until = float.PositiveInfinity;
        var any = l.Layer.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, cur)) continue;
            if (t.hasExitTime) until = MathF.Min(until, FirstExitTimeAfter(t.exitTime, cur.loop, l.CurrentTime));
            if (Passes(t, l, cur)) { Take(l, li, t); return; }
        }
        var own = cur.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.hasExitTime) until = MathF.Min(until, FirstExitTimeAfter(t.exitTime, cur.loop, l.CurrentTime));
            if (Passes(t, l, cur)) { Take(l, li, t); return; }
        }
        l.RestingAt = (_parameterVersion, l.Generation, tests);
        l.RestUntil = until;
        l.RestLoop = cur.loop;
    }

    // The least time at or past which ExitTimeReached could next hold for a layer now at `time` (its times only
    // growing from here): before it, an exit time cannot be met. Negative infinity when that is not worked out (the
    // layer tests again at every frame); infinity when it is never met.
    static float FirstExitTimeAfter(float exitTime, bool loop, float time)
    {
        if (float.IsNaN(exitTime)) return float.PositiveInfinity;
        if (!loop || exitTime >= 1f) return exitTime;
        if (exitTime < 0f || !(time >= 0f && time < 1e6f)) return float.NegativeInfinity;
        // A looping state passes k + exitTime once its time crosses it; the first such point after now.
        int k = (int)MathF.Floor(time);
        float x = k + exitTime;
        return x > time ? x : (k + 1) + exitTime;
    }

    bool Passes(AnimatorStateTransition t, LayerState l, AnimatorState cur)
    {
        if (!t.IsUsable) return false;
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, cur.loop, l.CurrentPrev, l.CurrentTime)) return false;
        var conds = t.ConditionList;
        var indices = ParameterIndices(t);
        for (int c = 0; c < conds.Count; c++)
            if (!Holds(conds[c], indices[c])) return false;
        return true;
    }

    // Where each condition's parameter sits in this binding. Every animator bound to the same controller at the same
    // version lays its parameters out alike, so the transition keeps one answer for all of them until the controller
    // or the transition's conditions change.
    int[] ParameterIndices(AnimatorStateTransition t)
    {
        ref var cache = ref t.ParameterIndexCache;
        if (ReferenceEquals(cache.Controller, _bound) && cache.ControllerVersion == _boundVersion && cache.ConditionsVersion == t.ConditionsVersion)
            return cache.Indices;
        var hashes = t.ParameterHashes;
        if (cache.Indices.Length != hashes.Count) cache.Indices = new int[hashes.Count];
        for (int c = 0; c < hashes.Count; c++)
            cache.Indices[c] = _paramIndex.TryGetValue(hashes[c], out int i) ? i : -1;
        cache.Controller = _bound;
        cache.ControllerVersion = _boundVersion;
        cache.ConditionsVersion = t.ConditionsVersion;
        return cache.Indices;
    }

    static bool ExitTimeReached(float exitTime, bool loop, float before, float after)
    {
        if (!loop || exitTime >= 1f) return after >= exitTime;
        // A looping state passes a fractional exit time once per cycle.
        int k0 = (int)MathF.Floor(before), k1 = (int)MathF.Floor(after);
        for (int k = k0; k <= k1; k++)
        {
            float x = k + exitTime;
            if (x > before && x <= after) return true;
        }
        return false;
    }

    bool Holds(AnimatorCondition c, int i)
    {
        if (i < 0) return false;
        var type = _params[i].type;
        switch (c.mode)
        {
            case AnimatorConditionMode.If: return IsBoolLike(type) && _bools[i];
            case AnimatorConditionMode.IfNot: return IsBoolLike(type) && !_bools[i];
            case AnimatorConditionMode.Greater:
                return type == AnimatorControllerParameterType.Float ? _floats[i] > c.threshold
                    : type == AnimatorControllerParameterType.Int && _ints[i] > (int)MathF.Round(c.threshold);
            case AnimatorConditionMode.Less:
                return type == AnimatorControllerParameterType.Float ? _floats[i] < c.threshold
                    : type == AnimatorControllerParameterType.Int && _ints[i] < (int)MathF.Round(c.threshold);
            case AnimatorConditionMode.Equals: return type == AnimatorControllerParameterType.Int && _ints[i] == (int)MathF.Round(c.threshold);
            case AnimatorConditionMode.NotEqual: return type == AnimatorControllerParameterType.Int && _ints[i] != (int)MathF.Round(c.threshold);
            default: return false;
        }
    }

    void Take(LayerState l, int li, AnimatorStateTransition t)
    {
        // Taking a transition consumes the triggers it tested.
        var hashes = t.ParameterHashes;
        for (int c = 0; c < hashes.Count; c++)
            if (_paramIndex.TryGetValue(hashes[c], out int i) && _params[i].type == AnimatorControllerParameterType.Trigger && _bools[i])
            {
                _bools[i] = false;
                ParametersChanged();
            }
        BeginTransition(l, li, t.destinationState, t.duration, t.offset);
    }

    void BeginTransition(LayerState l, int li, AnimatorState dest, float seconds, float offset)
    {
        l.Generation++;
        l.Next = dest;
        l.NextTime = float.IsFinite(offset) ? MathF.Max(0f, offset) : 0f;
        l.NextFresh = true;
        l.Elapsed = 0f;
        l.Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        int gen = l.Generation;
        Enter(l, li, dest, l.NextTime);
        if (gen == l.Generation && l.Next is not null && l.Duration <= 0f) FinishTransition(l, li);
    }

    void FinishTransition(LayerState l, int li)
    {
        var old = l.Current;
        float oldTime = l.CurrentTime;
        l.Generation++;
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentPrev = l.NextTime;
        l.CurrentFresh = l.NextFresh;
        l.Next = null;
        l.Elapsed = l.Duration = 0f;
        if (old is not null) Exit(l, li, old, oldTime);
    }

    void Enter(LayerState l, int li, AnimatorState s, float time) => NotifyBehaviours(li, s, time, true);

    void Exit(LayerState l, int li, AnimatorState s, float time) => NotifyBehaviours(li, s, time, false);

    // Tells the state's behaviours it was entered or left; one that throws is logged and the others still hear.
    void NotifyBehaviours(int li, AnimatorState s, float time, bool enter)
    {
        var bs = s.BehaviourList;
        if (bs.Count == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < bs.Count; i++)
        {
            try
            {
                if (enter) bs[i].OnStateEnter(this, info, li);
                else bs[i].OnStateExit(this, info, li);
            }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    // ---- Events --------------------------------------------------------------------------------

    void Send(AnimationEvent e, AnimatorStateInfo info)
    {
        if (IsDestroyed || !fireEvents) return;
        e.animatorStateInfo = info;
        var go = gameObject;
        var comps = go.Components;
        var found = ReceiversOf(go, e.functionName, e.PreferredType);
        bool received = false;
        int listed = comps.Count;
        var list = found.List;
        _sending++;
        try
        {
            for (int k = 0; k < list.Count; k++)
            {
                var (b, r) = list[k];
                if (b.IsDestroyed) continue;
                received = true;
                Invoke(b, r, e);
            }
        }
        finally { _sending--; }
        // Behaviours a receiver added while the event was being sent get it too.
        for (int i = listed; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || b is Animator) continue;
            var r = ReceiverFor(b.GetType(), e.functionName, e.PreferredType);
            if (r.Method is null) continue;
            received = true;
            Invoke(b, r, e);
        }
        if (!received && FirstWarning(WarnEvent, StringToHash(e.functionName)))
            Debug.LogWarning($"Animator on '{NameForLog()}': animation event '{e.functionName}' has no receiver", this);
    }

    static void Invoke(Behaviour b, Receiver r, AnimationEvent e)
    {
        try { r.Method!.Invoke(b, r.Parameter is null ? null : e.ArgsFor(r.Parameter)); }
        catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, b); }
    }

    // The behaviours of the object with a method for an event, in the components' order, as of the components'
    // version: a footstep fired every few frames finds its receivers without looking up each component's type again.
    sealed class EventReceivers
    {
        public required string Name;
        public required Type? Preferred;
        public required GameObject Of;
        public required int Version;
        public readonly List<(Behaviour Behaviour, Receiver Receiver)> List = new(2);
    }

    List<EventReceivers>? _eventReceivers;
    // Sends under way: a record is refilled in place only when none is walking it.
    int _sending;

    EventReceivers ReceiversOf(GameObject go, string name, Type? preferred)
    {
        var all = _eventReceivers ??= new List<EventReceivers>(2);
        int at = 0;
        for (; at < all.Count; at++)
        {
            var c = all[at];
            if (c.Preferred != preferred || !string.Equals(c.Name, name, StringComparison.Ordinal)) continue;
            if (ReferenceEquals(c.Of, go) && c.Version == go.ComponentsVersion) return c;
            break;
        }
        EventReceivers found;
        if (at < all.Count && _sending == 0)
        {
            found = all[at];
            found.Of = go;
            found.Version = go.ComponentsVersion;
            found.List.Clear();
        }
        else
        {
            // A new record while a send further up the stack (an event fired from a receiver) may be walking the old one.
            found = new EventReceivers { Name = name, Preferred = preferred, Of = go, Version = go.ComponentsVersion };
            if (at < all.Count) all[at] = found;
            else all.Add(found);
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Destroyed ones are listed too: a behaviour is asked whether it is destroyed when the event fires.
            if (comps[i] is not Behaviour b || b is Animator) continue;
            var r = ReceiverFor(b.GetType(), name, preferred);
            if (r.Method is not null) found.List.Add((b, r));
        }
        return found;
    }

    static Receiver ReceiverFor(Type type, string name, Type? preferred) => _receivers.GetOrAdd((type, name, preferred), static key =>
    {
        var methods = Messaging.MethodsNamed(key.Item1, key.Item2);
        MethodInfo? exact = null, none = null, evt = null, other = null;
        Type? otherType = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            if (ps.Length != 1 || ps[0].ParameterType.IsByRef) continue;
            var pt = ps[0].ParameterType;
            if (key.Item3 is not null && pt == key.Item3) exact ??= m;
            else if (pt == typeof(AnimationEvent)) evt ??= m;
            else if (pt == typeof(string) || pt == typeof(int) || pt == typeof(float)) { other ??= m; otherType ??= pt; }
        }
        if (exact is not null) return new Receiver { Method = exact, Parameter = key.Item3 };
        if (none is not null) return new Receiver { Method = none };
        if (evt is not null) return new Receiver { Method = evt, Parameter = typeof(AnimationEvent) };
        return new Receiver { Method = other, Parameter = otherType };
    });

    const long WarnParameter = 1, WarnLayer = 2, WarnState = 3, WarnEvent = 4;

    // Each mistake is reported once per animator, so a faulty call made every frame does not flood the log.
    bool FirstWarning(long kind, int key)
    {
        if (!logWarnings) return false;
        _warned ??= new HashSet<long>();
        return _warned.Add((kind << 32) | (uint)key);
    }
}
