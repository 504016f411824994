using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: typed parameters drive transitions between states, layer by
/// layer. Evaluated in the animation phase of every frame (after tweens, before LateUpdate) with scaled time, or unscaled
/// with <see cref="updateMode"/>; <see cref="Update(float)"/> steps it by hand. Events call methods by name on the
/// behaviours of this object; IK handlers on it get <see cref="IAnimatorIKHandler.OnAnimatorIK"/> after each layer.
/// </summary>
[MemberOf<AnimationSystem>]
public partial class Animator : Behaviour
{
    [SerializeField] AnimatorController? _controller;
    [SerializeField] bool _applyRootMotion;
    [SerializeField] bool _keepAnimatorStateOnDisable;
    [SerializeField] AnimatorUpdateMode _updateMode;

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
        // What the last test of the transitions that took nothing saw (default never matches), and the first time at
        // which an exit time among them could be met, worked out with the state's looping flag then.
        public (int Parameters, int Generation, int Tests) RestingAt;
        public float RestUntil;
        public bool RestLoop;
    }

    sealed class Receiver
    {
        public MethodInfo? Method;
        public Type? Parameter;
    }

    static readonly ConcurrentDictionary<(Type, string, Type?), Receiver> _receivers = new();

    float _speed = 1f;
    AnimatorController? _bound;
    int _boundVersion = -1;
    // Moves on at every bind and unbind, so a parameter key found before knows its index may be stale.
    int _binding;
    AnimatorControllerParameter[] _params = [];
    float[] _floats = [];
    int[] _ints = [];
    bool[] _bools = [];
    // Moves on whenever a parameter takes another value (a set, a trigger consumed, a rebind); starts above the
    // default of a layer's resting record, so a layer never rests on a test it did not make.
    int _parameterVersion = 1;
    readonly Dictionary<int, int> _paramIndex = new();
    LayerState[] _layers = [];
    bool _rebindOnEnable;
    HashSet<long>? _warned;
    readonly List<IAnimatorIKHandler> _ikHandlers = new();
    // The behaviours of the object that handle the IK pass, as its components were at that version.
    readonly List<Behaviour> _ikCandidates = new();
    GameObject? _ikCandidatesOf;
    int _ikCandidatesVersion;
    // The runtime and its count of component changes when the object was last found without an IK handler (null
    // while it has one).
    EngineRuntime? _ikNoneIn;
    int _ikNoneAt;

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
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies the speed of every state (negative values read as 0).</summary>
    public float speed
    {
        get => _speed;
        set
        {
            float v = float.IsFinite(value) ? MathF.Max(0f, value) : _speed;
            if (v == _speed) return;
            // Steps missed while resting were taken at the old speed, and the next due point moves.
            Wake();
            _speed = v;
        }
    }

    /// <summary>Kept for the rig: whether the motion moves the object (this engine's motions never move it by themselves).</summary>
    public bool applyRootMotion { get => _applyRootMotion; set => _applyRootMotion = value; }

    /// <summary>False (the default): disabling the animator returns it to its default states and values when enabled again.</summary>
    public bool keepAnimatorStateOnDisable { get => _keepAnimatorStateOnDisable; set => _keepAnimatorStateOnDisable = value; }

    /// <summary>True (default) to deliver animation events; false skips them (states and transitions still run).</summary>
    public bool fireEvents { get; set; } = true;

    /// <summary>True (default) to log the animator's one-time warnings (unknown parameters, states, event receivers).</summary>
    public bool logWarnings { get; set; } = true;

    /// <summary>Scaled (default) or unscaled time.</summary>
    public AnimatorUpdateMode updateMode
    {
        get => _updateMode;
        set
        {
            if (value == _updateMode) return;
            Wake();
            _updateMode = value;
        }
    }

    /// <summary>True when a controller is assigned.</summary>
    public bool isInitialized => IsAlive(_controller);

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

    static readonly uint[] _crcTable = BuildCrcTable();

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

    static uint Crc(uint crc, byte b) => _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);

    // ---- Registration --------------------------------------------------------------------------

    internal override void OnEngineEnable()
    {
        if (_rebindOnEnable)
        {
            _rebindOnEnable = false;
            Rebind();
        }
    }

    internal override void OnEngineDisable()
    {
        Wake();
        if (!_keepAnimatorStateOnDisable) _rebindOnEnable = true;
    }
}
