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
    readonly List<Animator> _animatorPass = new();
    readonly List<Animation> _playerPass = new();

    /// <summary>Animators registered (enabled on active objects).</summary>
    public int animatorCount => _animators.Count;

    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }

    internal void Unregister(Animator a)
    {
        // Only registered animators are skipped, so one leaving takes the steps it missed with it.
        a.Wake();
        _animators.Remove(a);
    }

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

    /// <summary>The number of the current (or last) animation phase; -1 before the first.</summary>
    internal long Phase => _phase;

    /// <summary>The frame step a phase recorded (the record holds every phase a resting animator may still owe).</summary>
    internal float StepOf(long phase, bool unscaled)
    {
        int i = checked((int)(phase - _stepsFrom));
        return unscaled ? _unscaledSteps[i] : _scaledSteps[i];
    }

    /// <summary>Every resting animator adds the steps it missed so far (before a change to the states they play).</summary>
    internal void CatchUpResting()
    {
        for (int i = 0; i < _animators.Count; i++) _animators[i].CatchUp();
    }

    void RecordSteps(float scaled, float unscaled)
    {
        _phase++;
        if (_phase - _stepsFrom >= StepRecordLength)
        {
            CatchUpResting();
            _stepsFrom = _phase;
        }
        int i = (int)(_phase - _stepsFrom);
        _scaledSteps[i] = scaled;
        _unscaledSteps[i] = unscaled;
        _scaledClock += scaled;
        _unscaledClock += unscaled;
    }
    internal void Register(Animation a) { if (!_players.Contains(a)) _players.Add(a); }
    internal void Unregister(Animation a) => _players.Remove(a);

    /// <summary>Evaluates every registered animator, then every legacy clip player.</summary>
    protected internal override void Animate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        RecordSteps(scaled, unscaled);
        long phase = _phase;
        // A pass over a copy: callbacks may enable, disable or destroy animators.
        _animatorPass.Clear();
        _animatorPass.AddRange(_animators);
        for (int i = 0; i < _animatorPass.Count; i++)
        {
            var a = _animatorPass[i];
            if (a.IsDestroyed || !a.isActiveAndEnabled) continue;
            if (a.IsResting && a.SkipResting(phase)) continue;
            try
            {
                a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                a.RestIfIdle(this, phase);
            }
            catch (Exception e) { Debug.LogException(e, a); }
        }
        _animatorPass.Clear();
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
        for (int i = 0; i < _animators.Count; i++) _animators[i].Wake();
        _animators.Clear();
        _players.Clear();
    }
}
