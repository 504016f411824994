using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: typed parameters drive transitions between states, layer by
/// layer. Evaluated in the animation phase of every frame (after tweens, before LateUpdate) with scaled time, or unscaled
/// with <see cref="updateMode"/>; <see cref="Update(float)"/> steps it by hand. Events call methods by name on the
/// behaviours of this object; IK handlers on it get <see cref="IAnimatorIKHandler.OnAnimatorIK"/> after each layer.
/// </summary>
public class Animator : Behaviour
{
    [SerializeField] AnimatorController? m_Controller;
    [SerializeField] bool m_ApplyRootMotion;
    [SerializeField] bool m_KeepAnimatorStateOnDisable;
    [SerializeField] AnimatorUpdateMode m_UpdateMode;

    sealed class LayerState
    {
        public AnimatorControllerLayer Layer = null!;
        public float Weight;
        public AnimatorState? Current;
        public float CurrentTime, CurrentPrev;
        public bool CurrentFresh;      // events at the current time have not been considered yet
        public bool CurrentEnterDue;   // OnStateEnter still owed (the default state at start)
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float Elapsed, Duration;
        public int Generation;         // changes whenever the playing states change
    }

    sealed class Receiver
    {
        public MethodInfo? Method;
        public Type? Parameter;
    }

    static readonly ConcurrentDictionary<(Type, string, Type?), Receiver> s_receivers = new();

    float _speed = 1f;
    AnimatorController? _bound;
    int _boundVersion = -1;
    AnimatorControllerParameter[] _params = [];
    float[] _floats = [];
    int[] _ints = [];
    bool[] _bools = [];
    readonly Dictionary<int, int> _paramIndex = new();
    LayerState[] _layers = [];
    bool _rebindOnEnable;
    HashSet<long>? _warned;
    readonly List<IAnimatorIKHandler> _ikHandlers = new();

    readonly Vector3[] _ikPosition = new Vector3[4];
    readonly Quaternion[] _ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    readonly float[] _ikPositionWeight = new float[4];
    readonly float[] _ikRotationWeight = new float[4];
    Vector3 _lookAtPosition;
    float _lookAtWeight;

    // ---- Settings ------------------------------------------------------------------------------

    /// <summary>The controller played; setting it rebinds (default states, default parameter values).</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies the speed of every state (negative values read as 0).</summary>
    public float speed { get => _speed; set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : _speed; }

    /// <summary>Kept for the rig: whether the motion moves the object (this engine's motions never move it by themselves).</summary>
    public bool applyRootMotion { get => m_ApplyRootMotion; set => m_ApplyRootMotion = value; }

    /// <summary>False (the default): disabling the animator returns it to its default states and values when enabled again.</summary>
    public bool keepAnimatorStateOnDisable { get => m_KeepAnimatorStateOnDisable; set => m_KeepAnimatorStateOnDisable = value; }

    /// <summary>True (default) to deliver animation events; false skips them (states and transitions still run).</summary>
    public bool fireEvents { get; set; } = true;

    /// <summary>True (default) to log the animator's one-time warnings (unknown parameters, states, event receivers).</summary>
    public bool logWarnings { get; set; } = true;

    /// <summary>Scaled (default) or unscaled time.</summary>
    public AnimatorUpdateMode updateMode { get => m_UpdateMode; set => m_UpdateMode = value; }

    /// <summary>True when a controller is assigned.</summary>
    public bool isInitialized => IsAlive(m_Controller);

    /// <summary>Number of layers of the controller (0 without one).</summary>
    public int layerCount { get { Bind(); return _layers.Length; } }

    /// <summary>Number of parameters of the controller.</summary>
    public int parameterCount { get { Bind(); return _params.Length; } }

    /// <summary>The controller's parameters with their types and defaults (a new array).</summary>
    public AnimatorControllerParameter[] parameters
    {
        get
        {
            Bind();
            return (AnimatorControllerParameter[])_params.Clone();
        }
    }

    /// <summary>The parameter at an index (see <see cref="parameterCount"/>).</summary>
    public AnimatorControllerParameter GetParameter(int index)
    {
        Bind();
        return _params[index];
    }

    // ---- Hashes --------------------------------------------------------------------------------

    /// <summary>A stable 32-bit hash of a name (CRC-32 of its UTF-8 bytes) for the by-hash parameter and state calls.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint crc = 0xFFFFFFFFu;
        for (int i = 0; i < name.Length; i++)
        {
            int c = name[i];
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                c = char.ConvertToUtf32(name[i], name[i + 1]);
                i++;
            }
            if (c < 0x80) crc = Crc(crc, (byte)c);
            else if (c < 0x800) { crc = Crc(crc, (byte)(0xC0 | (c >> 6))); crc = Crc(crc, (byte)(0x80 | (c & 0x3F))); }
            else if (c < 0x10000)
            {
                crc = Crc(crc, (byte)(0xE0 | (c >> 12)));
                crc = Crc(crc, (byte)(0x80 | ((c >> 6) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | (c & 0x3F)));
            }
            else
            {
                crc = Crc(crc, (byte)(0xF0 | (c >> 18)));
                crc = Crc(crc, (byte)(0x80 | ((c >> 12) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | ((c >> 6) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | (c & 0x3F)));
            }
        }
        return unchecked((int)~crc);
    }

    static readonly uint[] s_crcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(uint crc, byte b) => s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);

    // ---- Binding -------------------------------------------------------------------------------

    /// <summary>Returns every layer to its default state at time 0 and every parameter to its default value.</summary>
    public void Rebind()
    {
        _boundVersion = -1;
        Bind();
    }

    void Bind()
    {
        var c = m_Controller;
        if (!IsAlive(c))
        {
            if (_bound is not null || _layers.Length > 0) Unbind();
            return;
        }
        if (ReferenceEquals(c, _bound) && c.Version == _boundVersion) return;
        _bound = c;
        _boundVersion = c.Version;
        var ps = c.ParameterList;
        _params = ps.ToArray();
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        _paramIndex.Clear();
        for (int i = 0; i < ps.Count; i++)
        {
            _paramIndex[ps[i].nameHash] = i;
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            _bools[i] = ps[i].defaultBool;
        }
        var ls = c.LayerList;
        _layers = new LayerState[ls.Count];
        for (int i = 0; i < ls.Count; i++)
        {
            var d = ls[i].defaultState;
            _layers[i] = new LayerState
            {
                Layer = ls[i],
                Weight = i == 0 ? 1f : Math.Clamp(ls[i].defaultWeight, 0f, 1f),
                Current = d,
                CurrentFresh = true,
                CurrentEnterDue = d is not null,
            };
        }
    }

    void Unbind()
    {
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
            if (FirstWarning(WarnParameter, hash)) Debug.LogWarning($"Animator on '{name0()}': parameter '{name ?? _params[i].name}' is a {t}, not a {type}", this);
            return -1;
        }
        if (FirstWarning(WarnParameter, hash))
            Debug.LogWarning($"Animator on '{name0()}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist", this);
        return -1;
    }

    string name0() => IsDestroyed ? "(destroyed)" : gameObject.name;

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
    void SetFloat(int id, float value, string? name) { int i = Find(id, AnimatorControllerParameterType.Float, name); if (i >= 0) _floats[i] = value; }

    /// <summary>Moves a float parameter towards a value with damping, as over <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime, name);

    /// <summary>Damped set by name hash.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, value, dampTime, deltaTime, null);

    void SetFloat(int id, float value, float dampTime, float deltaTime, string? name)
    {
        int i = Find(id, AnimatorControllerParameterType.Float, name);
        if (i < 0) return;
        if (!float.IsFinite(value) || !(deltaTime > 0f)) return;
        _floats[i] = dampTime <= 0f ? value : _floats[i] + (value - _floats[i]) * (1f - MathF.Exp(-deltaTime / dampTime));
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
    void SetInteger(int id, int value, string? name) { int i = Find(id, AnimatorControllerParameterType.Int, name); if (i >= 0) _ints[i] = value; }

    /// <summary>The bool (or trigger) parameter's value; false when there is none.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    /// <summary>The bool parameter's value by name hash.</summary>
    public bool GetBool(int id) => GetBool(id, null);
    bool GetBool(int id, string? name) { int i = Find(id, AnimatorControllerParameterType.Bool, name); return i >= 0 && _bools[i]; }

    /// <summary>Sets a bool parameter; an unknown name logs a warning once.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    /// <summary>Sets a bool parameter by name hash.</summary>
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    void SetBool(int id, bool value, string? name) { int i = Find(id, AnimatorControllerParameterType.Bool, name); if (i >= 0) _bools[i] = value; }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetBool(StringToHash(name), true, name);
    /// <summary>Sets a trigger by name hash.</summary>
    public void SetTrigger(int id) => SetBool(id, true, null);

    /// <summary>Clears a trigger without taking a transition.</summary>
    public void ResetTrigger(string name) => SetBool(StringToHash(name), false, name);
    /// <summary>Clears a trigger by name hash.</summary>
    public void ResetTrigger(int id) => SetBool(id, false, null);

    // ---- Layers and states ---------------------------------------------------------------------

    /// <summary>The index of the layer with that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        Bind();
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.name == layerName) return i;
        return -1;
    }

    /// <summary>The name of the layer at an index.</summary>
    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Layer.name ?? "";

    /// <summary>The layer's weight, 0..1 (0 for an unknown layer).</summary>
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>Sets a layer's weight, clamped to 0..1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var l = Layer(layerIndex);
        if (l is not null && float.IsFinite(weight)) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    LayerState? Layer(int index)
    {
        Bind();
        if ((uint)index < (uint)_layers.Length) return _layers[index];
        if (FirstWarning(WarnLayer, index)) Debug.LogWarning($"Animator on '{name0()}': there is no layer {index}", this);
        return null;
    }

    /// <summary>The state a layer plays (the source while in a transition); default when there is none.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.Current is { } s ? Info(s, l.CurrentTime) : default;
    }

    /// <summary>The destination of the layer's running transition; default when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.Next is { } s ? Info(s, l.NextTime) : default;
    }

    /// <summary>True while a transition runs on the layer.</summary>
    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.Next is not null;

    /// <summary>For rigs: the state a layer plays (the source in a transition), or null.</summary>
    public AnimatorState? GetCurrentState(int layerIndex) => Layer(layerIndex)?.Current;

    /// <summary>For rigs: the destination of the running transition, or null.</summary>
    public AnimatorState? GetNextState(int layerIndex) => Layer(layerIndex)?.Next;

    /// <summary>For rigs: how far the running transition is, 0..1 (0 when none).</summary>
    public float GetTransitionProgress(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l?.Next is null) return 0f;
        return l.Duration <= 0f ? 1f : Math.Clamp(l.Elapsed / l.Duration, 0f, 1f);
    }

    /// <summary>True when the controller has a state of that name (short, or "Layer.State") on the layer (-1: any layer).</summary>
    public bool HasState(int layerIndex, int stateId) => FindState(stateId, layerIndex, out _, out _);

    bool FindState(int hash, int layerIndex, out int foundLayer, out AnimatorState? state)
    {
        Bind();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layerIndex >= 0 && i != layerIndex) continue;
            var list = _layers[i].Layer.StateList;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k].nameHash != hash && list[k].fullPathHash != hash) continue;
                foundLayer = i;
                state = list[k];
                return true;
            }
        }
        foundLayer = -1;
        state = null;
        return false;
    }

    /// <summary>
    /// Switches a layer to a state at once (no blend), taking effect before this call returns. -1 for the layer searches
    /// every layer; a finite <paramref name="normalizedTime"/> starts there, otherwise a new state starts at 0 and the state
    /// already playing keeps its time. An unknown name logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>Play by state name hash (short name or full path).</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindState(hash, layer, out int li, out var state) || state is null)
        {
            WarnUnknownState(hash, name);
            return;
        }
        var l = _layers[li];
        if (l.Next is not null && !ReferenceEquals(l.Next, state)) Exit(l, li, l.Next, l.NextTime);
        bool same = ReferenceEquals(l.Current, state);
        var old = l.Current;
        float oldTime = l.CurrentTime;
        l.Next = null;
        l.Generation++;
        l.Current = state;
        bool explicitTime = float.IsFinite(normalizedTime);
        l.CurrentTime = explicitTime ? normalizedTime : same ? l.CurrentTime : 0f;
        l.CurrentPrev = l.CurrentTime;
        if (explicitTime || !same) l.CurrentFresh = true;
        if (same) return;
        if (old is not null && !l.CurrentEnterDue) Exit(l, li, old, oldTime);
        l.CurrentEnterDue = false;
        Enter(l, li, state, l.CurrentTime);
    }

    /// <summary>Blends into a state over a duration given as a fraction of the playing state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        int hash = StringToHash(stateName);
        if (!FindState(hash, layer, out int li, out var state) || state is null) { WarnUnknownState(hash, stateName); return; }
        var cur = _layers[li].Current;
        float seconds = MathF.Max(0f, normalizedTransitionDuration) * (cur?.SafeLength ?? state.SafeLength);
        CrossFadeCore(li, state, seconds, normalizedTimeOffset);
    }

    /// <summary>Blends into a state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        int hash = StringToHash(stateName);
        if (!FindState(hash, layer, out int li, out var state) || state is null) { WarnUnknownState(hash, stateName); return; }
        CrossFadeCore(li, state, MathF.Max(0f, fixedTransitionDuration), normalizedTimeOffset);
    }

    void CrossFadeCore(int li, AnimatorState state, float seconds, float offset)
    {
        var l = _layers[li];
        if (l.Current is null)
        {
            Play(state.nameHash, li, offset, state.name);
            return;
        }
        if (l.Next is not null) FinishTransition(l, li); // the running blend ends where it was going
        BeginTransition(l, li, state, seconds, float.IsFinite(offset) ? offset : 0f);
    }

    void WarnUnknownState(int hash, string? name)
    {
        if (FirstWarning(WarnState, hash))
            Debug.LogWarning($"Animator on '{name0()}': there is no state named '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'; nothing changes", this);
    }

    // ---- IK ------------------------------------------------------------------------------------

    /// <summary>Sets where a limb's IK goal is, in world space.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ikPosition[(int)goal & 3] = goalPosition;
    /// <summary>Sets a limb's IK goal rotation, in world space.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _ikRotation[(int)goal & 3] = goalRotation;
    /// <summary>How much the goal position overrides the animation, 0..1.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ikPositionWeight[(int)goal & 3] = Math.Clamp(value, 0f, 1f);
    /// <summary>How much the goal rotation overrides the animation, 0..1.</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ikRotationWeight[(int)goal & 3] = Math.Clamp(value, 0f, 1f);
    /// <summary>The goal position last set.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPosition[(int)goal & 3];
    /// <summary>The goal rotation last set.</summary>
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRotation[(int)goal & 3];
    /// <summary>The goal position weight last set.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeight[(int)goal & 3];
    /// <summary>The goal rotation weight last set.</summary>
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotationWeight[(int)goal & 3];
    /// <summary>Sets the point the head looks at.</summary>
    public void SetLookAtPosition(Vector3 lookAtPosition) => _lookAtPosition = lookAtPosition;
    /// <summary>How much the head turns to the look-at point, 0..1.</summary>
    public void SetLookAtWeight(float weight) => _lookAtWeight = Math.Clamp(weight, 0f, 1f);
    /// <summary>The look-at point last set.</summary>
    public Vector3 GetLookAtPosition() => _lookAtPosition;
    /// <summary>The look-at weight last set.</summary>
    public float GetLookAtWeight() => _lookAtWeight;

    // ---- Evaluation ----------------------------------------------------------------------------

    /// <summary>Evaluates by hand: advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>), fires events, takes transitions, runs the IK pass.</summary>
    public void Update(float deltaTime)
    {
        if (IsDestroyed || !float.IsFinite(deltaTime)) return;
        Evaluate(MathF.Max(0f, deltaTime));
    }

    internal void Evaluate(float dt)
    {
        Bind();
        if (_layers.Length == 0) return;
        float step = dt * _speed;
        bool ikCollected = false;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.Current is null) continue;
            if (l.CurrentEnterDue)
            {
                l.CurrentEnterDue = false;
                Enter(l, li, l.Current, l.CurrentTime);
                if (IsDestroyed || _layers.Length <= li || _layers[li] != l) return;
            }
            if (l.Next is not null)
            {
                int gen = l.Generation;
                Advance(l, li, l.Current, ref l.CurrentTime, ref l.CurrentPrev, ref l.CurrentFresh, step, gen);
                if (gen == l.Generation && l.Next is not null)
                {
                    float dummyPrev = l.NextTime;
                    Advance(l, li, l.Next, ref l.NextTime, ref dummyPrev, ref l.NextFresh, step, gen);
                }
                if (gen == l.Generation && l.Next is not null)
                {
                    l.Elapsed += step;
                    if (l.Elapsed >= l.Duration) FinishTransition(l, li);
                }
            }
            else
            {
                int gen = l.Generation;
                Advance(l, li, l.Current, ref l.CurrentTime, ref l.CurrentPrev, ref l.CurrentFresh, step, gen);
                if (gen == l.Generation) TryTransitions(l, li);
            }
            if (IsDestroyed) return;
            if (l.Layer.iKPass)
            {
                if (!ikCollected) { CollectIKHandlers(); ikCollected = true; }
                for (int h = 0; h < _ikHandlers.Count; h++)
                {
                    try { _ikHandlers[h].OnAnimatorIK(li); }
                    catch (Exception e) { Debug.LogException(e, this); }
                }
            }
        }
    }

    void CollectIKHandlers()
    {
        _ikHandlers.Clear();
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimatorIKHandler h && comps[i] is Behaviour b && !b.IsDestroyed && b.isActiveAndEnabled) _ikHandlers.Add(h);
    }

    // Layers keep the unclamped time (so exit times above 1 work); a non-looping state reports at most 1.
    AnimatorStateInfo Info(AnimatorState s, float rawTime) => new(s, s.loop ? rawTime : MathF.Min(rawTime, 1f), _speed);

    void Advance(LayerState l, int li, AnimatorState s, ref float time, ref float prev, ref bool fresh, float step, int gen)
    {
        float before = time;
        float after = before + step * s.SafeSpeed / s.SafeLength;
        time = after;
        prev = before;
        bool includeStart = fresh;
        fresh = false;
        var events = s.EventList;
        for (int i = 0; i < events.Count && gen == l.Generation; i++) FireIfPassed(l, li, s, events[i], before, after, includeStart, gen);
        if (gen != l.Generation) return;
        var behaviours = s.BehaviourList;
        if (behaviours.Count == 0) return;
        var info = Info(s, after);
        for (int i = 0; i < behaviours.Count && gen == l.Generation; i++)
        {
            try { behaviours[i].OnStateUpdate(this, info, li); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    void FireIfPassed(LayerState l, int li, AnimatorState s, AnimationEvent e, float before, float after, bool includeStart, int gen)
    {
        float et = e.time;
        if (!s.loop)
        {
            if ((et > before || (includeStart && et >= before)) && et <= after) Send(e, Info(s, after));
            return;
        }
        // Once per cycle: at cycle k the event sits at k + time.
        int k0 = (int)MathF.Floor(before), k1 = (int)MathF.Floor(after);
        if (k1 - k0 > 64) k0 = k1 - 64; // a huge step fires a bounded number of times
        for (int k = k0; k <= k1 && gen == l.Generation; k++)
        {
            float x = k + et;
            if ((x > before || (includeStart && x >= before)) && x <= after) Send(e, Info(s, after));
        }
    }

    void TryTransitions(LayerState l, int li)
    {
        var cur = l.Current!;
        var any = l.Layer.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, cur)) continue;
            if (Passes(t, l, cur)) { Take(l, li, t); return; }
        }
        var own = cur.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(t, l, cur)) { Take(l, li, t); return; }
        }
    }

    bool Passes(AnimatorStateTransition t, LayerState l, AnimatorState cur)
    {
        if (!t.IsUsable) return false;
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, cur.loop, l.CurrentPrev, l.CurrentTime)) return false;
        var conds = t.ConditionList;
        for (int c = 0; c < conds.Count; c++)
            if (!Holds(conds[c])) return false;
        return true;
    }

    static bool ExitTimeReached(float exitTime, bool loop, float before, float after)
    {
        if (!loop || exitTime >= 1f) return after >= exitTime;
        // A looping state passes a fractional exit time once per cycle.
        int k0 = (int)MathF.Floor(before), k1 = (int)MathF.Floor(after);
        for (int k = k0; k <= k1; k++)
        {
            float x = k + exitTime;
            if (x > before && x <= after) return true;
        }
        return false;
    }

    bool Holds(AnimatorCondition c)
    {
        if (c.parameter is null || !_paramIndex.TryGetValue(StringToHash(c.parameter), out int i)) return false;
        var type = _params[i].type;
        switch (c.mode)
        {
            case AnimatorConditionMode.If: return IsBoolLike(type) && _bools[i];
            case AnimatorConditionMode.IfNot: return IsBoolLike(type) && !_bools[i];
            case AnimatorConditionMode.Greater:
                return type == AnimatorControllerParameterType.Float ? _floats[i] > c.threshold
                    : type == AnimatorControllerParameterType.Int && _ints[i] > (int)MathF.Round(c.threshold);
            case AnimatorConditionMode.Less:
                return type == AnimatorControllerParameterType.Float ? _floats[i] < c.threshold
                    : type == AnimatorControllerParameterType.Int && _ints[i] < (int)MathF.Round(c.threshold);
            case AnimatorConditionMode.Equals: return type == AnimatorControllerParameterType.Int && _ints[i] == (int)MathF.Round(c.threshold);
            case AnimatorConditionMode.NotEqual: return type == AnimatorControllerParameterType.Int && _ints[i] != (int)MathF.Round(c.threshold);
            default: return false;
        }
    }

    void Take(LayerState l, int li, AnimatorStateTransition t)
    {
        // Taking a transition consumes the triggers it tested.
        var conds = t.ConditionList;
        for (int c = 0; c < conds.Count; c++)
            if (_paramIndex.TryGetValue(StringToHash(conds[c].parameter), out int i) && _params[i].type == AnimatorControllerParameterType.Trigger)
                _bools[i] = false;
        BeginTransition(l, li, t.destinationState, t.duration, t.offset);
    }

    void BeginTransition(LayerState l, int li, AnimatorState dest, float seconds, float offset)
    {
        l.Generation++;
        l.Next = dest;
        l.NextTime = float.IsFinite(offset) ? MathF.Max(0f, offset) : 0f;
        l.NextFresh = true;
        l.Elapsed = 0f;
        l.Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        int gen = l.Generation;
        Enter(l, li, dest, l.NextTime);
        if (gen == l.Generation && l.Next is not null && l.Duration <= 0f) FinishTransition(l, li);
    }

    void FinishTransition(LayerState l, int li)
    {
        var old = l.Current;
        float oldTime = l.CurrentTime;
        l.Generation++;
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentPrev = l.NextTime;
        l.CurrentFresh = l.NextFresh;
        l.Next = null;
        l.Elapsed = l.Duration = 0f;
        if (old is not null) Exit(l, li, old, oldTime);
    }

    void Enter(LayerState l, int li, AnimatorState s, float time)
    {
        var bs = s.BehaviourList;
        if (bs.Count == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < bs.Count; i++)
        {
            try { bs[i].OnStateEnter(this, info, li); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    void Exit(LayerState l, int li, AnimatorState s, float time)
    {
        var bs = s.BehaviourList;
        if (bs.Count == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < bs.Count; i++)
        {
            try { bs[i].OnStateExit(this, info, li); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    // ---- Events --------------------------------------------------------------------------------

    void Send(AnimationEvent e, AnimatorStateInfo info)
    {
        if (IsDestroyed || !fireEvents) return;
        e.animatorStateInfo = info;
        var comps = gameObject.Components;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || b is Animator) continue;
            var r = ReceiverFor(b.GetType(), e.functionName, e.PreferredType);
            if (r.Method is null) continue;
            received = true;
            try { r.Method.Invoke(b, r.Parameter is null ? null : e.ArgsFor(r.Parameter)); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, b); }
        }
        if (!received && FirstWarning(WarnEvent, StringToHash(e.functionName)))
            Debug.LogWarning($"Animator on '{name0()}': animation event '{e.functionName}' has no receiver", this);
    }

    static Receiver ReceiverFor(Type type, string name, Type? preferred) => s_receivers.GetOrAdd((type, name, preferred), static key =>
    {
        var methods = Messaging.MethodsNamed(key.Item1, key.Item2);
        MethodInfo? exact = null, none = null, evt = null, other = null;
        Type? otherType = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            if (ps.Length != 1 || ps[0].ParameterType.IsByRef) continue;
            var pt = ps[0].ParameterType;
            if (key.Item3 is not null && pt == key.Item3) exact ??= m;
            else if (pt == typeof(AnimationEvent)) evt ??= m;
            else if (pt == typeof(string) || pt == typeof(int) || pt == typeof(float)) { other ??= m; otherType ??= pt; }
        }
        if (exact is not null) return new Receiver { Method = exact, Parameter = key.Item3 };
        if (none is not null) return new Receiver { Method = none };
        if (evt is not null) return new Receiver { Method = evt, Parameter = typeof(AnimationEvent) };
        return new Receiver { Method = other, Parameter = otherType };
    });

    const long WarnParameter = 1, WarnLayer = 2, WarnState = 3, WarnEvent = 4;

    // Each mistake is reported once per animator, so a faulty call made every frame does not flood the log.
    bool FirstWarning(long kind, int key)
    {
        if (!logWarnings) return false;
        _warned ??= new HashSet<long>();
        return _warned.Add((kind << 32) | (uint)key);
    }

    // ---- Registration --------------------------------------------------------------------------

    internal override void OnEngineEnable()
    {
        if (_rebindOnEnable)
        {
            _rebindOnEnable = false;
            Rebind();
        }
        EngineRuntime.Current.GetSystem<AnimationSystem>().Register(this);
    }

    internal override void OnEngineDisable()
    {
        EngineRuntime.CurrentOrNull?.FindSystem<AnimationSystem>()?.Unregister(this);
        if (!m_KeepAnimatorStateOnDisable) _rebindOnEnable = true;
    }
}
