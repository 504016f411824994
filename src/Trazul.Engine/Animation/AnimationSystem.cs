namespace Trazul.Engine.Animation;

/// <summary>
/// Evaluates the runtime's animators and legacy clip players in the animation phase (after tweens, before LateUpdate),
/// each with scaled time unless it asks for unscaled time. Components enabled or disabled by an event or callback
/// during the phase take effect from the next component on.
/// </summary>
public sealed class AnimationSystem : EngineSystem, IMemberSystem
{
    public override int Order => SystemOrder.Animation;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case Animator a: Register(a); break;
            case Animation a: Register(a); break;
            default: throw new InvalidOperationException($"AnimationSystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case Animator a: Unregister(a); break;
            case Animation a: Unregister(a); break;
        }
    }

    readonly List<Animator> _animators = new();
    readonly List<Animation> _players = new();
    // The animators the pass walks (the registered ones not resting), in the order they joined.
    readonly List<Animator> _awake = new();
    readonly List<Animator> _animatorPass = new();
    // Each pass entry's sequence as it was when the pass was copied: an animator disabled and enabled again by a
    // callback takes a new sequence but keeps its place in the pass, so the pass's order is read from here.
    readonly List<long> _passOrder = new();
    readonly List<Animation> _playerPass = new();
    // Resting animators, and those of them with a due point (each knows its slots).
    readonly List<Animator> _resting = new();
    readonly List<Animator> _due = new();
    long _nextSequence;
    // While the pass walks a copy of the awake list: the place of the animator it evaluates (-1 before the first), so a
    // resting one woken from a callback is evaluated in this phase when its turn is still to come.
    bool _inPass, _passCopied;
    int _passAt = -1;
    long _passSequence = -1;
    EngineRuntime? _componentsOf;
    int _componentsSeen;

    /// <summary>Animators registered (enabled on active objects).</summary>
    public int animatorCount => _animators.Count;

    internal void Register(Animator a)
    {
        if (_animators.Contains(a)) return;
        a.Sequence = _nextSequence++;
        _animators.Add(a);
        _awake.Add(a);
    }

    internal void Unregister(Animator a)
    {
        // A resting animator leaving takes the steps it missed with it.
        a.Wake();
        _animators.Remove(a);
        int i = IndexIn(_awake, a);
        if (i >= 0) _awake.RemoveAt(i);
    }

    internal void Register(Animation a) { if (!_players.Contains(a)) _players.Add(a); }
    internal void Unregister(Animation a) => _players.Remove(a);

    // The frame steps (scaled and unscaled) of the animation phases since `_stepsFrom`, for resting animators to
    // add when they catch up; `_phase` counts the phases. When the record is full every resting animator catches up
    // and it starts again, so it never holds more than its length.
    const int StepRecordLength = 256;
    readonly float[] _scaledSteps = new float[StepRecordLength], _unscaledSteps = new float[StepRecordLength];
    long _phase = -1, _stepsFrom;
    // The seconds of every phase so far, scaled and unscaled: a resting animator's next due point is a reading of these.
    double _scaledClock, _unscaledClock;

    /// <summary>The sum of the frame steps of every animation phase so far, through the current one.</summary>
    internal double ClockOf(bool unscaled) => unscaled ? _unscaledClock : _scaledClock;

    /// <summary>The frame step a phase recorded (the record holds every phase a resting animator may still owe).</summary>
    internal float StepOf(long phase, bool unscaled)
    {
        int i = checked((int)(phase - _stepsFrom));
        return unscaled ? _unscaledSteps[i] : _scaledSteps[i];
    }

    /// <summary>The last phase whose pass a resting animator would have been evaluated in by now: during a pass, the current one only when its turn is past.</summary>
    internal long LastPassedPhase(Animator a) => !_inPass || a.Sequence > _passSequence ? (_inPass ? _phase - 1 : _phase) : _phase;

    /// <summary>Every resting animator is evaluated again from its next turn (after an edit of a controller).</summary>
    internal void WakeResting()
    {
        for (int i = _resting.Count - 1; i >= 0; i--)
            if (i < _resting.Count) _resting[i].Wake();
    }

    /// <summary>Takes a woken animator back into the pass, at its place in the order (this phase too when its turn is still to come).</summary>
    internal void Woken(Animator a)
    {
        Drop(_resting, a, ref a.RestingSlot);
        if (a.DueSlot >= 0) Drop(_due, a, ref a.DueSlot, due: true);
        // The registered ones are in the order they joined too: a search, not a walk, on every wake.
        if (IndexIn(_animators, a) < 0) return;
        InsertInOrder(_awake, a);
        if (_inPass && _passCopied && a.Sequence > _passSequence) InsertInPass(a);
    }

    void Rest(Animator a)
    {
        int i = IndexIn(_awake, a);
        if (i >= 0) _awake.RemoveAt(i);
        a.RestingSlot = _resting.Count;
        _resting.Add(a);
        if (!a.HasDuePoint) return;
        a.DueSlot = _due.Count;
        _due.Add(a);
    }

    // Swap-removes a resting animator from one of the resting lists, keeping the moved one's slot right.
    static void Drop(List<Animator> list, Animator a, ref int slot, bool due = false)
    {
        int i = slot;
        if (i < 0) return;
        slot = -1;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            if (due) moved.DueSlot = i;
            else moved.RestingSlot = i;
        }
        list.RemoveAt(last);
    }

    // The registered list and the lists in the pass's order are sorted by sequence: a binary search finds an animator or its place.
    static int IndexIn(List<Animator> list, Animator a)
    {
        int lo = 0, hi = list.Count - 1;
        long key = a.Sequence;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long s = list[mid].Sequence;
            if (s == key) return ReferenceEquals(list[mid], a) ? mid : -1;
            if (s < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    static void InsertInOrder(List<Animator> list, Animator a)
    {
        int lo = 0, hi = list.Count;
        long key = a.Sequence;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Sequence < key) lo = mid + 1;
            else hi = mid;
        }
        if (lo < list.Count && ReferenceEquals(list[lo], a)) return;
        list.Insert(lo, a);
    }

    // Puts a woken animator into the rest of this phase's pass, at its place by the sequences the pass was copied with.
    void InsertInPass(Animator a)
    {
        int lo = _passAt + 1, hi = _animatorPass.Count;
        long key = a.Sequence;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_passOrder[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        if (lo < _animatorPass.Count && ReferenceEquals(_animatorPass[lo], a)) return;
        _animatorPass.Insert(lo, a);
        _passOrder.Insert(lo, key);
    }

    void RecordSteps(float scaled, float unscaled)
    {
        _phase++;
        if (_phase - _stepsFrom >= StepRecordLength)
        {
            for (int i = 0; i < _resting.Count; i++) _resting[i].CatchUp();
            _stepsFrom = _phase;
        }
        int k = (int)(_phase - _stepsFrom);
        _scaledSteps[k] = scaled;
        _unscaledSteps[k] = unscaled;
        _scaledClock += scaled;
        _unscaledClock += unscaled;
    }

    // Wakes the resting animators whose due point is near, and, when a component joined or left any object since the
    // last look, those whose own object's components changed (an IK handler may have joined).
    void WakeDue(long phase)
    {
        for (int i = _due.Count - 1; i >= 0; i--)
            if (i < _due.Count && _due[i].DueIn(phase)) _due[i].Wake();
        WakeOnComponentChanges();
    }

    void WakeOnComponentChanges()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        if (ReferenceEquals(runtime, _componentsOf) && runtime.ComponentsVersion == _componentsSeen) return;
        _componentsOf = runtime;
        _componentsSeen = runtime.ComponentsVersion;
        for (int i = _resting.Count - 1; i >= 0; i--)
            if (i < _resting.Count && _resting[i].ComponentsChanged) _resting[i].Wake();
    }

    /// <summary>Evaluates every registered animator that is not resting, then every legacy clip player.</summary>
    protected internal override void Animate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        _inPass = true;
        _passCopied = false;
        _passAt = -1;
        _passSequence = -1;
        try
        {
            RecordSteps(scaled, unscaled);
            long phase = _phase;
            WakeDue(phase);
            // A pass over a copy: callbacks may enable, disable or destroy animators.
            _animatorPass.Clear();
            _animatorPass.AddRange(_awake);
            _passOrder.Clear();
            for (int i = 0; i < _awake.Count; i++) _passOrder.Add(_awake[i].Sequence);
            _passCopied = true;
            for (int i = 0; i < _animatorPass.Count; i++)
            {
                var a = _animatorPass[i];
                _passAt = i;
                _passSequence = _passOrder[i];
                if (a.IsDestroyed || !a.isActiveAndEnabled || a.IsResting) continue;
                try
                {
                    a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                    // Its callbacks may have added a component to a resting figure whose turn is still to come.
                    WakeOnComponentChanges();
                    if (a.RestIfIdle(this, phase)) Rest(a);
                }
                catch (Exception e) { Debug.LogException(e, a); }
            }
        }
        finally
        {
            _inPass = false;
            _passCopied = false;
            _passAt = -1;
            _passSequence = -1;
        }
        _animatorPass.Clear();
        _passOrder.Clear();
        _playerPass.Clear();
        _playerPass.AddRange(_players);
        for (int i = 0; i < _playerPass.Count; i++)
        {
            var p = _playerPass[i];
            if (p.IsDestroyed || !p.isActiveAndEnabled) continue;
            try { p.Step(p.unscaledTime ? unscaled : scaled); }
            catch (Exception e) { Debug.LogException(e, p); }
        }
        _playerPass.Clear();
    }

    /// <summary>Drops every registration (the runtime is shutting down).</summary>
    protected internal override void Shutdown()
    {
        WakeResting();
        _animators.Clear();
        _awake.Clear();
        _players.Clear();
    }
}
