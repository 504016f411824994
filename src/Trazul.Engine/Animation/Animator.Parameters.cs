using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine.Animation;

public partial class Animator
{
    // ---- Binding -------------------------------------------------------------------------------

    /// <summary>Returns every layer to its default state at time 0 and every parameter to its default value.</summary>
    public void Rebind()
    {
        _boundVersion = -1;
        Bind();
    }

    void Bind()
    {
        var c = _controller;
        if (c is not null && ReferenceEquals(c, _bound) && c.Version == _boundVersion && !c.IsDestroyed) return;
        BindChanged(c);
    }

    void BindChanged(AnimatorController? c)
    {
        Wake();
        if (!IsAlive(c))
        {
            if (_bound is not null || _layers.Length > 0) Unbind();
            return;
        }
        if (ReferenceEquals(c, _bound) && c.Version == _boundVersion) return;
        _bound = c;
        _boundVersion = c.Version;
        _binding++;
        var ps = c.ParameterList;
        // A pooled character is bound again at every activation: storage of the right size is written over in place.
        if (_params.Length != ps.Count)
        {
            _params = new AnimatorControllerParameter[ps.Count];
            _floats = new float[ps.Count];
            _ints = new int[ps.Count];
            _bools = new bool[ps.Count];
        }
        ps.CopyTo(_params);
        ParametersChanged();
        _paramIndex.Clear();
        for (int i = 0; i < ps.Count; i++)
        {
            _paramIndex[ps[i].nameHash] = i;
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            _bools[i] = ps[i].defaultBool;
        }
        var ls = c.LayerList;
        if (_layers.Length != ls.Count) _layers = new LayerState[ls.Count];
        for (int i = 0; i < ls.Count; i++)
        {
            var d = ls[i].defaultState;
            var l = _layers[i] ??= new LayerState();
            // A pass still walking this layer sees its states change and stops.
            int generation = l.Generation + 1;
            l.Layer = ls[i];
            l.Weight = i == 0 ? 1f : Math.Clamp(ls[i].defaultWeight, 0f, 1f);
            l.Current = d;
            l.CurrentTime = l.CurrentPrev = 0f;
            l.CurrentFresh = true;
            l.CurrentEnterDue = d is not null;
            l.Next = null;
            l.NextTime = 0f;
            l.NextFresh = false;
            l.Elapsed = l.Duration = 0f;
            l.Generation = generation;
        }
    }

    void Unbind()
    {
        _binding++;
        _bound = null;
        _boundVersion = -1;
        _params = [];
        _floats = [];
        _ints = [];
        _bools = [];
        _paramIndex.Clear();
        _layers = [];
    }

    // ---- Parameters ----------------------------------------------------------------------------

    int Find(int hash, AnimatorControllerParameterType type, string? name)
    {
        Bind();
        if (_paramIndex.TryGetValue(hash, out int i))
        {
            var t = _params[i].type;
            bool compatible = t == type || (IsBoolLike(t) && IsBoolLike(type));
            if (compatible) return i;
            if (FirstWarning(WarnParameter, hash)) Debug.LogWarning($"Animator on '{NameForLog()}': parameter '{name ?? _params[i].name}' is a {t}, not a {type}", this);
            return -1;
        }
        if (FirstWarning(WarnParameter, hash))
            Debug.LogWarning($"Animator on '{NameForLog()}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist", this);
        return -1;
    }

    // A key found in this binding keeps its index; any other finds it again (and warns once as the slow path does).
    int Find(AnimatorParameterKey key, AnimatorControllerParameterType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        Bind();
        if (ReferenceEquals(key.Owner, this) && key.Binding == _binding && key.Type == type) return key.Index;
        int i = Find(key.hash, type, key.name);
        if (i >= 0)
        {
            key.Owner = this;
            key.Binding = _binding;
            key.Type = type;
            key.Index = i;
        }
        return i;
    }

    string NameForLog() => IsDestroyed ? "(destroyed)" : gameObject.name;

    static bool IsBoolLike(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    /// <summary>The float parameter's value; 0 (and a warning, once) when there is no float of that name.</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    /// <summary>The float parameter's value by name hash.</summary>
    public float GetFloat(int id) => GetFloat(id, null);
    float GetFloat(int id, string? name) { int i = Find(id, AnimatorControllerParameterType.Float, name); return i < 0 ? 0f : _floats[i]; }

    /// <summary>Sets a float parameter; an unknown name logs a warning once and changes nothing.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    /// <summary>Sets a float parameter by name hash.</summary>
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    void SetFloat(int id, float value, string? name) { int i = Find(id, AnimatorControllerParameterType.Float, name); if (i >= 0) Write(ref _floats[i], value); }

    /// <summary>Moves a float parameter towards a value with damping, as over <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime, name);

    /// <summary>Damped set by name hash.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, value, dampTime, deltaTime, null);

    void SetFloat(int id, float value, float dampTime, float deltaTime, string? name)
    {
        int i = Find(id, AnimatorControllerParameterType.Float, name);
        if (i < 0) return;
        if (!float.IsFinite(value) || !(deltaTime > 0f)) return;
        Write(ref _floats[i], dampTime <= 0f ? value : _floats[i] + (value - _floats[i]) * (1f - MathF.Exp(-deltaTime / dampTime)));
    }

    /// <summary>The integer parameter's value; 0 when there is none.</summary>
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    /// <summary>The integer parameter's value by name hash.</summary>
    public int GetInteger(int id) => GetInteger(id, null);
    int GetInteger(int id, string? name) { int i = Find(id, AnimatorControllerParameterType.Int, name); return i < 0 ? 0 : _ints[i]; }

    /// <summary>Sets an integer parameter; an unknown name logs a warning once.</summary>
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    /// <summary>Sets an integer parameter by name hash.</summary>
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    void SetInteger(int id, int value, string? name) { int i = Find(id, AnimatorControllerParameterType.Int, name); if (i >= 0 && _ints[i] != value) { _ints[i] = value; ParametersChanged(); } }

    /// <summary>The bool (or trigger) parameter's value; false when there is none.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    /// <summary>The bool parameter's value by name hash.</summary>
    public bool GetBool(int id) => GetBool(id, null);
    bool GetBool(int id, string? name) { int i = Find(id, AnimatorControllerParameterType.Bool, name); return i >= 0 && _bools[i]; }

    /// <summary>Sets a bool parameter; an unknown name logs a warning once.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    /// <summary>Sets a bool parameter by name hash.</summary>
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    void SetBool(int id, bool value, string? name) { int i = Find(id, AnimatorControllerParameterType.Bool, name); if (i >= 0 && _bools[i] != value) { _bools[i] = value; ParametersChanged(); } }

    /// <summary>The float parameter's value by key; 0 (and a warning, once) when there is no float of that name.</summary>
    public float GetFloat(AnimatorParameterKey key) { int i = Find(key, AnimatorControllerParameterType.Float); return i < 0 ? 0f : _floats[i]; }
    /// <summary>Sets a float parameter by key; an unknown name logs a warning once and changes nothing.</summary>
    public void SetFloat(AnimatorParameterKey key, float value) { int i = Find(key, AnimatorControllerParameterType.Float); if (i >= 0) Write(ref _floats[i], value); }

    /// <summary>The integer parameter's value by key; 0 when there is none.</summary>
    public int GetInteger(AnimatorParameterKey key) { int i = Find(key, AnimatorControllerParameterType.Int); return i < 0 ? 0 : _ints[i]; }
    /// <summary>Sets an integer parameter by key; an unknown name logs a warning once.</summary>
    public void SetInteger(AnimatorParameterKey key, int value) { int i = Find(key, AnimatorControllerParameterType.Int); if (i >= 0 && _ints[i] != value) { _ints[i] = value; ParametersChanged(); } }

    /// <summary>The bool (or trigger) parameter's value by key; false when there is none.</summary>
    public bool GetBool(AnimatorParameterKey key) { int i = Find(key, AnimatorControllerParameterType.Bool); return i >= 0 && _bools[i]; }
    /// <summary>Sets a bool (or trigger) parameter by key; an unknown name logs a warning once.</summary>
    public void SetBool(AnimatorParameterKey key, bool value) { int i = Find(key, AnimatorControllerParameterType.Bool); if (i >= 0 && _bools[i] != value) { _bools[i] = value; ParametersChanged(); } }

    // A value that is not the one held moves the version on (a value that is not a number always does).
    void Write(ref float slot, float value)
    {
        if (slot == value) return;
        slot = value;
        ParametersChanged();
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetBool(StringToHash(name), true, name);
    /// <summary>Sets a trigger by name hash.</summary>
    public void SetTrigger(int id) => SetBool(id, true, null);

    /// <summary>Clears a trigger without taking a transition.</summary>
    public void ResetTrigger(string name) => SetBool(StringToHash(name), false, name);
    /// <summary>Clears a trigger by name hash.</summary>
    public void ResetTrigger(int id) => SetBool(id, false, null);
}
