namespace Trazul.Engine.Cameras;

/// <summary>
/// A camera rig that computes where the real camera should be: a priority, follow and look-at targets, a lens, and a
/// pipeline of stages (body, aim, noise) with extensions called after each. The highest-priority enabled camera is
/// live (at equal priority, the one enabled or given its priority most recently); a <see cref="CameraBrain"/> on the
/// main camera blends between live cameras. The camera's transform carries its raw pose (without noise).
/// Only live cameras (and those in a running blend) are updated; a camera that goes live after standing by snaps
/// to its targets instead of damping from where it was left.
/// </summary>
[MemberOf<CameraSystem>]
public class VirtualCamera : Behaviour
{
    [SerializeField] int _priority = 10;
    [SerializeField] Transform? _follow;
    [SerializeField] Transform? _lookAt;
    /// <summary>The lens handed to the real camera while this camera is live.</summary>
    public LensSettings Lens = LensSettings.Default;
    [SerializeField] CameraStageBase? _body;
    [SerializeField] CameraStageBase? _aim;
    [SerializeField] CameraStageBase? _noise;

    [NonSerialized] internal int ActivationStamp;
    [NonSerialized] internal long LastUpdateStamp = long.MinValue;
    [NonSerialized] CameraState _state = CameraState.Default;
    [NonSerialized] bool _previousStateIsValid;
    [NonSerialized] bool _registered;
    readonly List<CameraExtension> _extensions = new(2);

    /// <summary>Higher wins. Setting it (to a new value) also makes this camera the most recent of its priority.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            if (_registered) ActivationStamp = System.NextStamp();
        }
    }

    /// <summary>The transform the body stage positions the camera from (null: the body does nothing).</summary>
    public Transform? Follow { get => _follow; set => _follow = value; }

    /// <summary>The transform the aim stage points the camera at (null: the aim does nothing).</summary>
    public Transform? LookAt { get => _lookAt; set => _lookAt = value; }

    /// <summary>The state computed by the last update (before blending).</summary>
    public CameraState State => _state;

    /// <summary>False makes the next update snap to its goals with no damping; true after every update.</summary>
    public bool PreviousStateIsValid { get => _previousStateIsValid; set => _previousStateIsValid = value; }

    /// <summary>True while some brain shows this camera (live or in a running blend).</summary>
    public bool IsLive
    {
        get
        {
            var sys = EngineRuntime.Current.FindSystem<CameraSystem>();
            return sys is not null && sys.IsLiveAnywhere(this);
        }
    }

    static CameraSystem System => EngineRuntime.Current.GetSystem<CameraSystem>();

    // ---- Stages ------------------------------------------------------------------------------

    /// <summary>The body stage, or null.</summary>
    public CameraStageBase? Body => Bind(_body);
    /// <summary>The aim stage, or null.</summary>
    public CameraStageBase? Aim => Bind(_aim);
    /// <summary>The noise stage, or null.</summary>
    public CameraStageBase? Noise => Bind(_noise);

    CameraStageBase? Bind(CameraStageBase? s)
    {
        if (s is not null) s.Owner = this;
        return s;
    }

    /// <summary>The stage of type T, or null when the camera has none.</summary>
    public T? GetStage<T>() where T : CameraStageBase
    {
        if (Bind(_body) is T b) return b;
        if (Bind(_aim) is T a) return a;
        if (Bind(_noise) is T n) return n;
        return null;
    }

    /// <summary>
    /// Adds a new stage of type T, replacing the stage in its slot (a camera has one body, one aim, one noise). Works at
    /// run time. A noise stage comes with <see cref="NoiseSettings.CreateDefaultShake"/>, so a shake asked of it
    /// straight away moves the camera; set <see cref="PerlinNoise.NoiseProfile"/> to use another.
    /// </summary>
    public T AddStage<T>() where T : CameraStageBase, new()
    {
        var s = new T();
        if (s is PerlinNoise { NoiseProfile: null } noise) noise.NoiseProfile = NoiseSettings.CreateDefaultShake();
        SetStage(s);
        return s;
    }

    /// <summary>Puts a stage into its slot, replacing what was there.</summary>
    public void SetStage(CameraStageBase stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        stage.Owner = this;
        switch (stage.Stage)
        {
            case CameraStage.Body: _body = stage; break;
            case CameraStage.Aim: _aim = stage; break;
            case CameraStage.Noise: _noise = stage; break;
            default: throw new ArgumentException("A stage fills the Body, Aim or Noise slot", nameof(stage));
        }
    }

    /// <summary>Removes the stage of type T; false when the camera has none.</summary>
    public bool RemoveStage<T>() where T : CameraStageBase
    {
        if (_body is T) { _body = null; return true; }
        if (_aim is T) { _aim = null; return true; }
        if (_noise is T) { _noise = null; return true; }
        return false;
    }

    // ---- Extensions --------------------------------------------------------------------------

    internal void AddExtension(CameraExtension e)
    {
        if (!_extensions.Contains(e)) _extensions.Add(e);
    }

    internal void RemoveExtension(CameraExtension e) => _extensions.Remove(e);

    // ---- Life --------------------------------------------------------------------------------

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        _registered = true;
        _previousStateIsValid = false;
    }

    internal override void OnEngineDisable()
    {
        _registered = false;
        base.OnEngineDisable();
    }

    /// <summary>Makes this camera the most recent among cameras of its priority, so it wins their tie.</summary>
    public void MoveToTopOfPrioritySubqueue()
    {
        if (_registered) ActivationStamp = System.NextStamp();
    }

    /// <summary>
    /// Tells the camera that <paramref name="target"/> jumped by <paramref name="positionDelta"/> (a teleport): when it is
    /// the follow target the camera's pose moves by the same delta, so the jump is not damped; stages and extensions shift their memory.
    /// </summary>
    public void OnTargetObjectWarped(Transform target, Vector3 positionDelta)
    {
        if (target == null) return;
        if (ReferenceEquals(target, _follow))
        {
            transform.position += positionDelta;
            _state.RawPosition += positionDelta;
        }
        if (ReferenceEquals(target, _lookAt) && _state.HasLookAt) _state.ReferenceLookAt += positionDelta;
        Bind(_body)?.OnTargetObjectWarped(target, positionDelta);
        Bind(_aim)?.OnTargetObjectWarped(target, positionDelta);
        Bind(_noise)?.OnTargetObjectWarped(target, positionDelta);
        for (int i = 0; i < _extensions.Count; i++) _extensions[i].RunTargetObjectWarped(target, positionDelta);
    }

    /// <summary>Runs the pipeline once for an update round (several brains in one round share one update).</summary>
    internal void UpdateCameraState(Vector3 worldUp, float deltaTime, long stamp)
    {
        if (LastUpdateStamp == stamp) return;
        LastUpdateStamp = stamp;
        if (!_previousStateIsValid) deltaTime = -1f;
        var t = transform;
        var state = CameraState.Default;
        state.Lens = Lens.Validated();
        state.Lens.Aspect = System.Aspect;
        state.RawPosition = t.position;
        state.RawOrientation = t.rotation;
        state.ReferenceUp = worldUp;
        if (_lookAt != null)
        {
            state.ReferenceLookAt = _lookAt!.position;
            state.HasLookAt = true;
        }
        RunStage(Bind(_body), CameraStage.Body, ref state, deltaTime);
        RunStage(Bind(_aim), CameraStage.Aim, ref state, deltaTime);
        RunStage(Bind(_noise), CameraStage.Noise, ref state, deltaTime);
        RunStage(null, CameraStage.Finalize, ref state, deltaTime);
        _state = state;
        t.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
        _previousStateIsValid = true;
    }

    void RunStage(CameraStageBase? stage, CameraStage slot, ref CameraState state, float deltaTime)
    {
        if (stage is not null)
        {
            try { stage.MutateCameraState(ref state, deltaTime); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        for (int i = 0; i < _extensions.Count; i++)
        {
            var ext = _extensions[i];
            if (ext.isActiveAndEnabled) ext.RunPostPipelineStage(this, slot, ref state, deltaTime);
        }
    }
}
