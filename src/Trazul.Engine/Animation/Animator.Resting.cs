namespace Trazul.Engine.Animation;

public partial class Animator
{
    // ---- Resting whole -------------------------------------------------------------------------

    // An animator all of whose layers hold a state without behaviours, rest on their last test of the transitions,
    // and whose object has no IK handler only adds its step to each layer's time every frame until an event or an exit
    // time of its states comes due. The animation system skips it then, and the steps it missed are added when
    // something reads or changes it, or when it wakes: the same sums in the same order as frame by frame. It wakes a
    // safe margin before the first due point (read off the system's clock of phase seconds), so the frame that meets
    // it is evaluated as before. `_restFrom` is the first animation phase not yet added (-1: awake). Nothing looks at a
    // resting animator: what could change its answer tells it (a parameter, a play, a setting, an edit of its
    // controller), and the system wakes it when its due point nears or a component joins its object.
    long _restFrom = -1;
    AnimationSystem? _restIn;
    int _restComponents;
    // The system's clock past which it must be evaluated again, and the last phase it may be skipped in.
    double _restDeadline;
    long _restLastPhase;

    /// <summary>The animator's place in the animation phase's order (set when it joins the system).</summary>
    internal long Sequence;

    /// <summary>The system's slots of this animator while resting: in its list of resting ones, and of those with a due point (-1: none).</summary>
    internal int RestingSlot = -1, DueSlot = -1;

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
    internal bool RestIfIdle(AnimationSystem system, long phase)
    {
        // One its own callbacks turned off has left the system: resting would count the frames it is off.
        if (IsDestroyed || !isActiveAndEnabled || _playbackStopped || _layers.Length == 0) return false;
        var c = _bound;
        if (c is null || !ReferenceEquals(c, _controller) || c.Version != _boundVersion) return false;
        var go = gameObject;
        if (!ReferenceEquals(_ikCandidatesOf, go) || _ikCandidatesVersion != go.ComponentsVersion || _ikCandidates.Count != 0) return false;
        int tests = c.TestsVersion;
        double seconds = double.PositiveInfinity;
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var s = l.Current;
            if (s is null || l.Next is not null || l.CurrentEnterDue || l.CurrentFresh || s.BehaviourList.Count != 0) return false;
            if (l.RestingAt.Parameters != _parameterVersion || l.RestingAt.Generation != l.Generation || l.RestingAt.Tests != tests
                || l.RestLoop != s.loop) return false;
            float time = l.CurrentTime;
            float due = MathF.Min(l.RestUntil, NextEventAfter(s, time));
            if (float.IsPositiveInfinity(due)) continue;
            if (!(time >= 0f && due < DueTimeLimit) || !(due - time > 2f * DueMargin)) return false;
            // Normalised time a second, in double: the frame steps' float products differ from it by less than 1 in 10^6.
            double rate = (double)_speed * s.SafeSpeed / s.SafeLength;
            if (rate > 0.0) seconds = Math.Min(seconds, (due - time - DueMargin) / rate);
        }
        _restIn = system;
        _restFrom = phase + 1;
        _restComponents = go.ComponentsVersion;
        bool bounded = !double.IsPositiveInfinity(seconds);
        _restDeadline = bounded ? system.ClockOf(_updateMode == AnimatorUpdateMode.UnscaledTime) + seconds : double.PositiveInfinity;
        _restLastPhase = bounded ? phase + MaxDueRestFrames : long.MaxValue;
        return true;
    }

    /// <summary>True once a resting animator's due point is near: it must be evaluated in the current phase.</summary>
    internal bool DueIn(long phase) => phase > _restLastPhase || _restIn!.ClockOf(_updateMode == AnimatorUpdateMode.UnscaledTime) > _restDeadline;

    /// <summary>True when a resting animator has a due point (an event or an exit time ahead).</summary>
    internal bool HasDuePoint => _restLastPhase != long.MaxValue;

    /// <summary>True when a component joined or left a resting animator's object since it came to rest.</summary>
    internal bool ComponentsChanged => gameObject.ComponentsVersion != _restComponents;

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

    // Adds the steps of the phases skipped so far, as each of those phases' evaluation would have; stays resting.
    internal void CatchUp()
    {
        if (_restFrom < 0) return;
        var system = _restIn!;
        long last = system.LastPassedPhase(this);
        if (last < _restFrom) return;
        bool unscaled = _updateMode == AnimatorUpdateMode.UnscaledTime;
        for (long p = _restFrom; p <= last; p++)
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
        _restFrom = last + 1;
    }

    // Catches up and leaves the rest: the next pass evaluates this animator again.
    internal void Wake()
    {
        if (_restFrom < 0) return;
        CatchUp();
        var system = _restIn!;
        _restFrom = -1;
        _restIn = null;
        system.Woken(this);
    }

    // Every change of a parameter's value: the layers test their transitions again, so a resting animator wakes.
    void ParametersChanged()
    {
        _parameterVersion++;
        if (_restFrom >= 0) Wake();
    }
}
