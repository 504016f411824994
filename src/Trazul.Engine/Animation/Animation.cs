using System.Collections;
using Trazul.Engine.Tweening;

namespace Trazul.Engine.Animation;

/// <summary>
/// The legacy clip player: named <see cref="AnimationClip"/>s that drive local positions, scales and alpha of this object
/// and its descendants, stepped in the animation phase (scaled time unless <see cref="unscaledTime"/>). Used for screen
/// show and exit animations. Playing applies the clip's first pose at once; a clip that plays once ends on its last key.
/// </summary>
[MemberOf<AnimationSystem>]
public class Animation : Behaviour, IEnumerable<AnimationState>
{
    [SerializeField] AnimationClip? _animation;
    [SerializeField] List<AnimationClip> _clips = new();
    [SerializeField] List<string> _clipNames = new();
    [SerializeField] bool _playAutomatically = true;
    [SerializeField] WrapMode _wrapMode;
    [SerializeField] bool _unscaledTime;

    List<AnimationState>? _states;
    HashSet<string>? _warned;

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get => _animation; set => _animation = value; }

    /// <summary>True (the default) to play the default clip whenever the player is enabled.</summary>
    public bool playAutomatically { get => _playAutomatically; set => _playAutomatically = value; }

    /// <summary>The wrap mode of clips whose state and clip leave it at default (default: play once).</summary>
    public WrapMode wrapMode { get => _wrapMode; set => _wrapMode = value; }

    /// <summary>True to step with unscaled time, so clips keep playing while the game is paused.</summary>
    public bool unscaledTime { get => _unscaledTime; set => _unscaledTime = value; }

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            var s = States;
            for (int i = 0; i < s.Count; i++)
                if (s[i].enabled) return true;
            return false;
        }
    }

    List<AnimationState> States
    {
        get
        {
            if (_states is not null) return _states;
            _states = new List<AnimationState>(_clips.Count);
            for (int i = 0; i < _clips.Count; i++)
            {
                var c = _clips[i];
                if (!IsAlive(c)) continue;
                var n = i < _clipNames.Count && !string.IsNullOrEmpty(_clipNames[i]) ? _clipNames[i] : c.name;
                _states.Add(new AnimationState(this, c, n));
            }
            if (IsAlive(_animation) && FindState(_animation.name) is null && !_clips.Contains(_animation))
                _states.Add(new AnimationState(this, _animation, _animation.name));
            return _states;
        }
    }

    AnimationState? FindState(string name)
    {
        var s = States;
        for (int i = 0; i < s.Count; i++)
            if (s[i].name == name) return s[i];
        return null;
    }

    /// <summary>The state of the clip added under that name, or null.</summary>
    public AnimationState? this[string name] => FindState(name);

    /// <summary>Number of clips.</summary>
    public int GetClipCount() => States.Count;

    /// <summary>Adds a clip under a name (replacing a clip of that name).</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        RemoveClip(newName);
        _clips.Add(clip);
        _clipNames.Add(newName);
        States.Add(new AnimationState(this, clip, newName));
    }

    /// <summary>Removes the clip added under that name.</summary>
    public void RemoveClip(string clipName)
    {
        var s = States;
        for (int i = s.Count - 1; i >= 0; i--)
            if (s[i].name == clipName) s.RemoveAt(i);
        for (int i = _clips.Count - 1; i >= 0; i--)
        {
            var n = i < _clipNames.Count ? _clipNames[i] : _clips[i].name;
            if (n != clipName) continue;
            _clips.RemoveAt(i);
            if (i < _clipNames.Count) _clipNames.RemoveAt(i);
        }
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => IsAlive(_animation) && Play(FindState(_animation.name)?.name ?? _animation.name);

    /// <summary>
    /// Plays a clip by name, stopping the others. A clip already playing continues; otherwise it starts from its beginning
    /// (the end when its speed is negative) and its first pose is applied at once. An unknown name logs a warning and returns false.
    /// </summary>
    public bool Play(string animation)
    {
        var state = FindState(animation);
        if (state is null)
        {
            _warned ??= new HashSet<string>();
            if (_warned.Add(animation)) Debug.LogWarning($"Animation on '{gameObject.name}': there is no clip named '{animation}'", this);
            return false;
        }
        var s = States;
        for (int i = 0; i < s.Count; i++)
            if (!ReferenceEquals(s[i], state)) s[i].enabled = false;
        if (!state.enabled)
        {
            state.enabled = true;
            state.time = state.speed < 0f ? state.length : 0f;
        }
        Apply(state, state.time);
        return true;
    }

    /// <summary>Plays a clip by name (this player does not blend: the same as <see cref="Play(string)"/>).</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f) => Play(animation);

    /// <summary>Stops every clip and rewinds it; the objects keep their current pose.</summary>
    public void Stop()
    {
        var s = States;
        for (int i = 0; i < s.Count; i++) { s[i].enabled = false; s[i].time = 0f; }
    }

    /// <summary>Stops and rewinds one clip.</summary>
    public void Stop(string name)
    {
        var st = FindState(name);
        if (st is null) return;
        st.enabled = false;
        st.time = 0f;
    }

    /// <summary>Rewinds every clip to its start without stopping it.</summary>
    public void Rewind()
    {
        var s = States;
        for (int i = 0; i < s.Count; i++) s[i].time = 0f;
    }

    /// <summary>Rewinds one clip.</summary>
    public void Rewind(string name)
    {
        var st = FindState(name);
        if (st is not null) st.time = 0f;
    }

    /// <summary>True while the clip of that name plays.</summary>
    public bool IsPlaying(string name) => FindState(name)?.enabled ?? false;

    /// <summary>Applies every playing clip at its current time, now.</summary>
    public void Sample()
    {
        var s = States;
        for (int i = 0; i < s.Count; i++)
            if (s[i].enabled) Apply(s[i], s[i].time);
    }

    public IEnumerator<AnimationState> GetEnumerator() => States.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- Stepping ------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        var s = States;
        for (int i = 0; i < s.Count; i++)
        {
            var st = s[i];
            if (!st.enabled) continue;
            float len = st.length;
            st.time += dt * st.speed;
            var mode = st.wrapMode != WrapMode.Default ? st.wrapMode : st.clip.wrapMode != WrapMode.Default ? st.clip.wrapMode : _wrapMode;
            switch (mode)
            {
                case WrapMode.Loop:
                    Apply(st, len > 0f ? Mathf.Repeat(st.time, len) : 0f);
                    break;
                case WrapMode.PingPong:
                    Apply(st, len > 0f ? Mathf.PingPong(st.time, len) : 0f);
                    break;
                case WrapMode.ClampForever:
                    Apply(st, Math.Clamp(st.time, 0f, len));
                    break;
                default:
                    if (st.time >= len || st.time < 0f)
                    {
                        // Played once: end exactly on the last (or, backwards, the first) key, then stop.
                        Apply(st, st.time >= len ? len : 0f);
                        st.enabled = false;
                        st.time = 0f;
                    }
                    else Apply(st, st.time);
                    break;
            }
        }
    }

    void Apply(AnimationState st, float t)
    {
        var bindings = st.clip.Bindings;
        if (st.Targets is null || st.Targets.Length != bindings.Count) Resolve(st);
        var targets = st.Targets!;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var tr = targets[i];
            if (tr is null || tr.IsDestroyed) continue;
            float v = b.Curve.Evaluate(t);
            switch (b.Property)
            {
                case AnimationClip.Property.PositionX: { var p = tr.localPosition; p.X = v; tr.localPosition = p; break; }
                case AnimationClip.Property.PositionY: { var p = tr.localPosition; p.Y = v; tr.localPosition = p; break; }
                case AnimationClip.Property.PositionZ: { var p = tr.localPosition; p.Z = v; tr.localPosition = p; break; }
                case AnimationClip.Property.ScaleX: { var p = tr.localScale; p.X = v; tr.localScale = p; break; }
                case AnimationClip.Property.ScaleY: { var p = tr.localScale; p.Y = v; tr.localScale = p; break; }
                case AnimationClip.Property.ScaleZ: { var p = tr.localScale; p.Z = v; tr.localScale = p; break; }
                case AnimationClip.Property.Alpha:
                    var a = st.AlphaTargets![i];
                    if (a is not null) a.alpha = v;
                    break;
            }
        }
    }

    void Resolve(AnimationState st)
    {
        var bindings = st.clip.Bindings;
        st.Targets = new Transform?[bindings.Count];
        st.AlphaTargets = new IAlphaTarget?[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var tr = b.Path.Length == 0 ? transform : transform.Find(b.Path);
            if (tr is null)
            {
                _warned ??= new HashSet<string>();
                if (_warned.Add("path:" + b.Path))
                    Debug.LogWarning($"Animation on '{gameObject.name}': clip '{st.clip.name}' animates '{b.Path}', which is not below this object", this);
                continue;
            }
            st.Targets[i] = tr;
            if (b.Property == AnimationClip.Property.Alpha) st.AlphaTargets[i] = AlphaAdapters.For(tr);
        }
    }

    // ---- Registration --------------------------------------------------------------------------

    internal override void OnEngineEnable()
    {
        if (_playAutomatically && IsAlive(_animation)) Play();
    }
}
