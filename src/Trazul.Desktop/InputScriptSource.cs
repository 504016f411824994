using Trazul.Engine;

namespace Trazul.Desktop;

/// <summary>
/// Plays an <see cref="InputScript"/> on top of the sources polled before it (the window's keyboard and mouse, or the
/// headless host's idle input): keys the script holds and its pointer button are added to the real ones, its stick
/// sets <see cref="InputState.StickAxes"/>, and from its first pointer line on its point replaces the mouse position.
/// Time is the engine's unscaled frame time counted from the first frame (a paused game does not hold the script back);
/// frame 0 is the first frame polled, and frame N starts N/60 s in when frames last 1/60 s, as they do headless.
/// </summary>
internal sealed class InputScriptSource : IInputSource
{
    const string LOG_TAG = "[InputScriptSource] ";

    // Keeps a time that lands exactly on a frame's start from missing it by a rounding error.
    const double TimeSlack = 1e-6;

    readonly InputScript _script;
    readonly bool[] _held = new bool[(int)KeyCode.Max];
    int _next;
    int _frame;
    double _elapsed;
    bool _ownsPointer, _pointerDown, _ownsStick;
    Vector2 _pointer, _stick;

    readonly Action<bool>? _setPaused;

    /// <param name="setPaused">Carries out "app pause" (true) and "app resume" (false); without it those lines do nothing.</param>
    public InputScriptSource(InputScript script, Action<bool>? setPaused = null)
    {
        _script = script;
        _setPaused = setPaused;
    }

    /// <summary>True once every event has been played.</summary>
    public bool Finished => _next >= _script.Events.Count;

    public void Poll(InputState state)
    {
        var events = _script.Events;
        if (_frame == 0) Debug.Log($"{LOG_TAG}Poll: playing the input script {_script.Name} ({events.Count} events, timed in {(_script.UsesFrames ? "frames" : "seconds")})");
        while (_next < events.Count && IsDue(events[_next]))
        {
            var e = events[_next++];
            switch (e.Verb)
            {
                case InputScript.Verb.KeyDown:
                    _held[(int)e.Key] = true;
                    // Set now as well: a key released again at the same time still counts as pressed this frame.
                    state.SetKey(e.Key, true);
                    break;
                case InputScript.Verb.KeyUp:
                    _held[(int)e.Key] = false;
                    break;
                case InputScript.Verb.Axis:
                    _stick = e.Value;
                    _ownsStick = true;
                    break;
                case InputScript.Verb.PointerDown:
                    _pointer = e.Value;
                    _ownsPointer = _pointerDown = true;
                    state.SetKey(KeyCode.Mouse0, true);
                    break;
                case InputScript.Verb.PointerMove:
                    _pointer = e.Value;
                    _ownsPointer = true;
                    break;
                case InputScript.Verb.PointerUp:
                    if (e.HasValue) _pointer = e.Value;
                    _ownsPointer = true;
                    _pointerDown = false;
                    break;
                case InputScript.Verb.AppPause:
                    _setPaused?.Invoke(true);
                    break;
                case InputScript.Verb.AppResume:
                    _setPaused?.Invoke(false);
                    break;
            }
            if (_next == events.Count) Debug.Log($"{LOG_TAG}Poll: the input script {_script.Name} has played all {events.Count} events");
        }

        for (int i = 0; i < _held.Length; i++)
            if (_held[i]) state.SetKey((KeyCode)i, true);
        if (_pointerDown) state.SetKey(KeyCode.Mouse0, true);
        if (_ownsPointer)
        {
            state.MousePosition = _pointer;
            state.MousePresent = true;
        }
        if (_ownsStick) state.StickAxes = _stick;

        _frame++;
        _elapsed += Time.unscaledDeltaTime;
    }

    bool IsDue(in InputScript.Event e) => e.Frame >= 0 ? e.Frame <= _frame : e.Seconds <= _elapsed + TimeSlack;
}
