namespace Trazul.Engine.Animation;

public partial class Animator
{
    // ---- Resting whole -------------------------------------------------------------------------

    // An animator all of whose layers hold a state without events or behaviours, rest on their last test of the
    // transitions with no exit time ahead, and whose object has no IK handler would only add its step to each layer's
    // time every frame. The animation system skips it then, and the steps it missed are added when something reads or
    // changes it, or when it wakes: the same sums in the same order as frame by frame. `_restFrom` is the first
    // animation phase not yet added (-1: awake), `_restSkipped` the last phase whose pass skipped it.
    long _restFrom = -1, _restSkipped = -1;
    AnimationSystem? _restIn;
    int _restParameters, _restTests, _restStates, _restComponents;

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
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var s = l.Current;
            if (s is null || l.Next is not null || l.CurrentEnterDue || s.EventList.Count != 0 || s.BehaviourList.Count != 0) return;
            if (l.RestingAt.Parameters != _parameterVersion || l.RestingAt.Generation != l.Generation || l.RestingAt.Tests != tests
                || l.RestLoop != s.loop || !float.IsPositiveInfinity(l.RestUntil)) return;
        }
        _restIn = system;
        _restFrom = phase + 1;
        _restSkipped = phase;
        _restParameters = _parameterVersion;
        _restTests = tests;
        _restStates = c.StatesVersion;
        _restComponents = go.ComponentsVersion;
    }

    // The pass's question for a resting animator: true (and the phase noted as skipped) while nothing it rests on
    // moved; false when it must be woken and evaluated this phase.
    internal bool SkipResting(long phase)
    {
        var c = _bound!;
        if (_parameterVersion != _restParameters || !ReferenceEquals(c, _controller) || c.Version != _boundVersion
            || c.TestsVersion != _restTests || c.StatesVersion != _restStates || c.IsDestroyed
            || gameObject.ComponentsVersion != _restComponents) return false;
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
