namespace Trazul.Engine.Animation;

public partial class Animator
{
    // ---- Resting whole -------------------------------------------------------------------------

    // An animator all of whose layers hold a state without behaviours, rest on their last test of the transitions,
    // and whose object has no IK handler only adds its step to each layer's time every frame until an event or an exit
    // time of its states comes due. The animation system skips it then, and the steps it missed are added when
    // something reads or changes it, or when it wakes: the same sums in the same order as frame by frame. It wakes a
    // safe margin before the first due point (read off the system's clock of phase seconds), so the frame that meets
    // it is evaluated as before. `_restFrom` is the first animation phase not yet added (-1: awake), `_restSkipped`
    // the last phase whose pass skipped it.
    long _restFrom = -1, _restSkipped = -1;
    AnimationSystem? _restIn;
    int _restParameters, _restEdits, _restComponents, _restAllComponents;
    EngineRuntime? _restRuntime;
    // The system's clock past which it must be evaluated again, and the last phase it may be skipped in.
    double _restDeadline;
    long _restLastPhase;

    // Layer times stay below this while resting towards a due point, so the float sums of a rest's frames drift from
    // their exact value by less than DueMargin (half an ulp of 4096 is 2^-13; MaxDueRestFrames of them is 0.004).
    const float DueTimeLimit = 4096f;
    // Normalised time kept between the point where a rest ends and the due point.
    const float DueMargin = 0.01f;
    // Most phases a rest towards a due point spans.
    const int MaxDueRestFrames = 32;

    /// <summary>True while the animation system skips this animator because nothing it could answer to changed.</summary>
    internal bool IsResting => _restFrom >= 0;

    // Called by the system's pass after evaluating this animator in `phase`: rests from the next phase on when the
    // frame's evaluation could only have added time.
    internal void RestIfIdle(AnimationSystem system, long phase)
    {
        if (IsDestroyed || _playbackStopped || _layers.Length == 0) return;
        var c = _bound;
        if (c is null || !ReferenceEquals(c, _controller) || c.Version != _boundVersion) return;
        var go = gameObject;
        if (!ReferenceEquals(_ikCandidatesOf, go) || _ikCandidatesVersion != go.ComponentsVersion || _ikCandidates.Count != 0) return;
        int tests = c.TestsVersion;
        double seconds = double.PositiveInfinity;
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var s = l.Current;
            if (s is null || l.Next is not null || l.CurrentEnterDue || l.CurrentFresh || s.BehaviourList.Count != 0) return;
            if (l.RestingAt.Parameters != _parameterVersion || l.RestingAt.Generation != l.Generation || l.RestingAt.Tests != tests
                || l.RestLoop != s.loop) return;
            float time = l.CurrentTime;
            float due = MathF.Min(l.RestUntil, NextEventAfter(s, time));
            if (float.IsPositiveInfinity(due)) continue;
            if (!(time >= 0f && due < DueTimeLimit) || !(due - time > 2f * DueMargin)) return;
            // Normalised time a second, in double: the frame steps' float products differ from it by a few parts in 10^7.
            double rate = (double)_speed * s.SafeSpeed / s.SafeLength;
            if (rate > 0.0) seconds = Math.Min(seconds, (due - time - DueMargin) / rate);
        }
        _restIn = system;
        _restFrom = phase + 1;
        _restSkipped = phase;
        _restParameters = _parameterVersion;
        _restEdits = c.EditsVersion;
        _restComponents = go.ComponentsVersion;
        _restRuntime = EngineRuntime.CurrentOrNull;
        _restAllComponents = _restRuntime?.ComponentsVersion ?? 0;
        bool bounded = !double.IsPositiveInfinity(seconds);
        _restDeadline = bounded ? system.ClockOf(_updateMode == AnimatorUpdateMode.UnscaledTime) + seconds : double.PositiveInfinity;
        _restLastPhase = bounded ? phase + MaxDueRestFrames : long.MaxValue;
    }

    // The first point past `time` at which one of the state's events fires (each cycle's, for a looping state);
    // infinity when none ever does again, negative infinity when that is not worked out.
    static float NextEventAfter(AnimatorState s, float time)
    {
        var events = s.EventList;
        float next = float.PositiveInfinity;
        if (events.Count == 0) return next;
        float cycle = s.loop ? MathF.Floor(time) : 0f;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].time;
            // A point set outside the cycle (by hand) is not worked out: the animator is evaluated every frame.
            if (!(at >= 0f && at <= 1f)) return float.NegativeInfinity;
            float x = cycle + at;
            if (!(x > time)) x = s.loop ? cycle + 1f + at : float.PositiveInfinity;
            if (x < next) next = x;
        }
        return next;
    }

    // The pass's question for a resting animator: true (and the phase noted as skipped) while nothing it rests on
    // moved; false when it must be woken and evaluated this phase.
    internal bool SkipResting(long phase)
    {
        var c = _bound!;
        if (_parameterVersion != _restParameters || c.EditsVersion != _restEdits || !ReferenceEquals(c, _controller) || c.IsDestroyed
            || phase > _restLastPhase || _restIn!.ClockOf(_updateMode == AnimatorUpdateMode.UnscaledTime) > _restDeadline) return false;
        // No component added or removed anywhere means none on this object (most frames); otherwise its own count says.
        var runtime = _restRuntime;
        if (runtime is null || runtime.ComponentsVersion != _restAllComponents)
        {
            if (gameObject.ComponentsVersion != _restComponents) return false;
            if (runtime is not null) _restAllComponents = runtime.ComponentsVersion;
        }
        _restSkipped = phase;
        return true;
    }

    // Adds the steps of the phases skipped so far, as each of those phases' evaluation would have; stays resting.
    internal void CatchUp()
    {
        if (_restFrom < 0 || _restSkipped < _restFrom) return;
        var system = _restIn!;
        bool unscaled = _updateMode == AnimatorUpdateMode.UnscaledTime;
        for (long p = _restFrom; p <= _restSkipped; p++)
        {
            float dt = system.StepOf(p, unscaled);
            float step = dt * _speed;
            for (int li = 0; li < _layers.Length; li++)
            {
                var l = _layers[li];
                var s = l.Current!;
                float before = l.CurrentTime;
                l.CurrentTime = before + step * s.SafeSpeed / s.SafeLength;
                l.CurrentPrev = before;
            }
        }
        _restFrom = _restSkipped + 1;
    }

    // Catches up and leaves the rest: the next pass evaluates this animator again.
    internal void Wake()
    {
        if (_restFrom < 0) return;
        CatchUp();
        _restFrom = _restSkipped = -1;
        _restIn = null;
    }
}
