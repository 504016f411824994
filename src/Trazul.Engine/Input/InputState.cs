namespace Trazul.Engine;

/// <summary>
/// Keys, mouse and touches for the current frame, with the previous frame kept for down and up edges.
/// Input sources write it; <see cref="Input"/> reads it. Mouse positions are pixels from the bottom left.
/// </summary>
public sealed class InputState
{
    readonly bool[] _keys = new bool[(int)KeyCode.Max];
    readonly bool[] _previous = new bool[(int)KeyCode.Max];
    readonly bool[] _pressedThisFrame = new bool[(int)KeyCode.Max];
    readonly List<Touch> _touches = new();
    readonly System.Text.StringBuilder _text = new();
    float _horizontal, _vertical;

    public Vector2 MousePosition;
    public Vector2 MouseScrollDelta;
    public bool MousePresent = true;

    /// <summary>
    /// An analogue stick (a gamepad's, or an input script's), each axis −1..1, right and up positive. It adds to the
    /// keyboard in the named axes, unsmoothed, and holds its value until a source changes it.
    /// </summary>
    public Vector2 StickAxes;

    /// <summary>Sets whether a key (or mouse button) is held now. A press and release within one frame still counts as a press.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if ((uint)i >= (uint)_keys.Length) return;
        if (down && !_keys[i]) _pressedThisFrame[i] = true;
        _keys[i] = down;
    }

    /// <summary>Releases every key that is down and not in <paramref name="held"/>, as setting each of them up would.</summary>
    internal void ReleaseKeysNotIn(HashSet<KeyCode> held)
    {
        for (int i = NextSet(_keys, 0); i >= 0; i = NextSet(_keys, i + 1))
            if (!held.Contains((KeyCode)i)) _keys[i] = false;
    }

    // The first place at or after from that holds true, or -1: a few keys are down among hundreds of codes.
    static int NextSet(bool[] flags, int from)
    {
        int at = flags.AsSpan(from).IndexOf(true);
        return at < 0 ? -1 : from + at;
    }

    /// <summary>Adds characters typed this frame.</summary>
    public void AddText(string s) => _text.Append(s);

    /// <summary>Replaces the touches of this frame.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touches.Clear();
        foreach (var t in touches) _touches.Add(t);
    }

    public bool GetKey(KeyCode k) { int i = (int)k; return (uint)i < (uint)_keys.Length && (_keys[i] || _pressedThisFrame[i]); }
    public bool GetKeyDown(KeyCode k) { int i = (int)k; return (uint)i < (uint)_keys.Length && _pressedThisFrame[i] && !_previous[i]; }
    public bool GetKeyUp(KeyCode k) { int i = (int)k; return (uint)i < (uint)_keys.Length && _previous[i] && !_keys[i]; }
    public bool AnyKey { get { foreach (var k in _keys) if (k) return true; return false; } }
    public bool AnyKeyDown { get { for (int i = 0; i < _keys.Length; i++) if (_pressedThisFrame[i] && !_previous[i]) return true; return false; } }

    /// <summary>
    /// False when no key or button can have gone down or up this frame (nothing pressed, nothing changed since the
    /// last frame), so a reader of every key's edges can skip them all.
    /// </summary>
    internal bool MayHaveKeyEdges => _pressedThisFrame.AsSpan().Contains(true) || !_keys.AsSpan().SequenceEqual(_previous);
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public string InputString { get; private set; } = "";
    public float Horizontal => WithStick(_horizontal, StickAxes.X);
    public float Vertical => WithStick(_vertical, StickAxes.Y);
    public float HorizontalRaw => WithStick(KeysHorizontal, StickAxes.X);
    public float VerticalRaw => WithStick(KeysVertical, StickAxes.Y);

    float KeysHorizontal => Raw(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
    float KeysVertical => Raw(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);

    // A NaN from a source must not poison the game's movement: it reads as a centred stick.
    static float WithStick(float keys, float stick) => float.IsNaN(stick) ? keys : Math.Clamp(keys + stick, -1f, 1f);

    float Raw(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        return v;
    }

    /// <summary>Starts a new frame: the current keys become the previous ones (called before sources poll).</summary>
    internal void BeginFrame()
    {
        // The previous keys are those down now and those pressed during the frame: copied whole, then the few
        // presses added and cleared.
        _keys.AsSpan().CopyTo(_previous);
        for (int i = NextSet(_pressedThisFrame, 0); i >= 0; i = NextSet(_pressedThisFrame, i + 1))
        {
            _previous[i] = true;
            _pressedThisFrame[i] = false;
        }
        MouseScrollDelta = default;
        _text.Clear();
    }

    /// <summary>Ends polling: moves the smoothed keyboard axes towards the raw ones (3 units a second, snapping through zero).</summary>
    internal void EndPoll(float dt)
    {
        InputString = _text.Length == 0 ? "" : _text.ToString();
        _horizontal = Smooth(_horizontal, KeysHorizontal, dt);
        _vertical = Smooth(_vertical, KeysVertical, dt);
    }

    static float Smooth(float current, float target, float dt)
    {
        const float Speed = 3f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        float step = Speed * dt;
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
    }
}
