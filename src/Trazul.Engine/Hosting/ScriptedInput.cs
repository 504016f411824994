namespace Trazul.Engine.Hosting;

/// <summary>An input source driven by code: held keys, a pointer and touches, applied every frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<KeyCode> _held = new();
    readonly List<KeyCode> _taps = new();
    Touch[] _touches = [];

    /// <summary>The pointer in pixels from the bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Holds a key (or mouse button) from the next frame on.</summary>
    public void Press(KeyCode key) => _held.Add(key);

    /// <summary>Releases a held key from the next frame on.</summary>
    public void Release(KeyCode key) => _held.Remove(key);

    /// <summary>Presses a key for exactly the next frame.</summary>
    public void Tap(KeyCode key) => _taps.Add(key);

    /// <summary>Sets the touches reported from the next frame on.</summary>
    public void SetTouches(params Touch[] touches) => _touches = touches;

    public void Poll(InputState state)
    {
        // The script owns every key: the ones it does not hold are up. Only keys down now can need releasing, so the
        // few held ones are looked at instead of every key code.
        state.ReleaseKeysNotIn(_held);
        foreach (var k in _held) state.SetKey(k, true);
        foreach (var k in _taps) state.SetKey(k, true);
        _taps.Clear();
        state.MousePosition = MousePosition;
        state.SetTouches(_touches);
    }
}
