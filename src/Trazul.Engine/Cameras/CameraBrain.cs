using Trazul.Engine.Rendering;

namespace Trazul.Engine.Cameras;

/// <summary>
/// Sits on the main camera and drives it from the virtual cameras: each update it picks the live camera (highest
/// priority among enabled ones; at equal priority the most recently enabled or re-prioritised), blends to it when it
/// changes (the default blend, or a per-pair row of <see cref="CustomBlends"/>), updates the cameras that are shown
/// and writes the result to this object's transform and to the lens of the <see cref="Camera"/> on it.
/// </summary>
[MemberOf<CameraSystem>]
public sealed class CameraBrain : Behaviour
{
    /// <summary>The blend used when no row of <see cref="CustomBlends"/> matches.</summary>
    public BlendDefinition DefaultBlend = BlendDefinition.Default;
    /// <summary>Per-pair overrides; null uses the default blend for every change.</summary>
    public BlendSettings? CustomBlends;
    /// <summary>When the brain updates.</summary>
    public BrainUpdateMethod UpdateMethod = BrainUpdateMethod.LateUpdate;
    /// <summary>Blends and damping run on unscaled time (they go on while the game is paused).</summary>
    public bool IgnoreTimeScale;
    /// <summary>The up direction cameras keep; null means world up (+Y).</summary>
    public Transform? WorldUpOverride;

    [NonSerialized] VirtualCamera? _active;
    [NonSerialized] CameraBlend? _blend;
    [NonSerialized] CameraState _output = CameraState.Default;
    [NonSerialized] bool _hasOutput;
    readonly Stack<CameraBlend> _pool = new();
    [NonSerialized] Camera? _camera;

    /// <summary>Raised when the live camera changes: (incoming, outgoing); either may be null.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    /// <summary>Raised when the live camera changes without a blend.</summary>
    public event Action<CameraBrain>? CameraCut;

    /// <summary>The live camera (the one blended to during a blend), or null when no camera is enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera => _active != null ? _active : null;

    /// <summary>True while a blend runs.</summary>
    public bool IsBlending => _blend is not null;

    /// <summary>The running blend, or null.</summary>
    public CameraBlend? ActiveBlend => _blend;

    /// <summary>The state written to the camera by the last update.</summary>
    public CameraState CurrentCameraState => _output;

    /// <summary>The lens of the last update (the real camera takes its field of view and clip planes from it).</summary>
    public LensSettings OutputLens => _output.Lens;

    /// <summary>True when the brain has written at least one state.</summary>
    public bool HasOutput => _hasOutput;

    /// <summary>True when the camera is live or takes part in the running blend.</summary>
    public bool IsLive(VirtualCamera vcam)
    {
        if (vcam == null) return false;
        if (ReferenceEquals(_active, vcam)) return true;
        return _blend is not null && _blend.Uses(vcam);
    }

    /// <summary>Passes a target's jump on to every enabled camera (see <see cref="VirtualCamera.OnTargetObjectWarped"/>).</summary>
    public void OnTargetObjectWarped(Transform target, Vector3 positionDelta)
    {
        var cams = System.Cameras;
        for (int i = 0; i < cams.Count; i++) cams[i].OnTargetObjectWarped(target, positionDelta);
    }

    /// <summary>Updates now, with the frame's delta time; for <see cref="BrainUpdateMethod.ManualUpdate"/>.</summary>
    public void ManualUpdate()
    {
        var sys = System;
        DoUpdate(IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime, sys.NextManualStamp());
    }

    static CameraSystem System => EngineRuntime.Current.GetSystem<CameraSystem>();

    Vector3 WorldUp => WorldUpOverride != null ? Vectors.Normalized(WorldUpOverride!.up) : Vector3.UnitY;

    /// <summary>The real camera on this object that the brain drives (its field of view and clip planes), or null.</summary>
    public Camera? OutputCamera
    {
        get
        {
            if (_camera is null || !IsAlive(_camera)) _camera = GetComponent<Camera>();
            return _camera;
        }
    }

    internal void DoUpdate(float deltaTime, long stamp)
    {
        var sys = System;
        var cam = OutputCamera;
        if (cam is not null) sys.Aspect = cam.aspect;
        var live = sys.HighestPriority();
        if (!ReferenceEquals(live, _active)) SwitchTo(live, sys, stamp);

        var up = WorldUp;
        if (_blend is not null)
        {
            UpdateBlendCameras(_blend, up, deltaTime, stamp);
            AdvanceBlend(_blend, deltaTime);
            if (_blend.IsComplete)
            {
                Recycle(_blend);
                _blend = null;
            }
        }
        if (_active != null) _active!.UpdateCameraState(up, deltaTime, stamp);

        if (_blend is not null) _output = _blend.State;
        else if (_active != null) _output = _active!.State;
        else return; // no camera: the main camera keeps its own pose
        _hasOutput = true;
        transform.SetPositionAndRotation(_output.FinalPosition, _output.FinalOrientation);
        if (cam is not null)
        {
            cam.fieldOfView = _output.Lens.FieldOfView;
            cam.nearClipPlane = _output.Lens.NearClipPlane;
            cam.farClipPlane = _output.Lens.FarClipPlane;
        }
        sys.ApplyLens(this, _output.Lens);
    }

    void SwitchTo(VirtualCamera? incoming, CameraSystem sys, long stamp)
    {
        var outgoing = _active != null ? _active : null;
        _active = incoming;
        bool blended = false;
        if (incoming is not null && outgoing is not null)
        {
            var def = CustomBlends is not null && EngineObject.IsAlive(CustomBlends)
                ? CustomBlends.GetBlend(outgoing.name, incoming.name, DefaultBlend)
                : DefaultBlend;
            float length = def.BlendTime;
            // Going back to the camera a running blend started from: only as long as the way already travelled.
            if (length > 0f && _blend is not null && !_blend.StartedMidBlend && ReferenceEquals(_blend.CamA, incoming) && _blend.Duration > 0f)
                length *= Mathf.Clamp01(_blend.TimeInBlend / _blend.Duration);
            if (length > 0f)
            {
                var b = _pool.Count > 0 ? _pool.Pop() : new CameraBlend();
                b.CamA = outgoing;
                b.CamB = incoming;
                b.Definition = def;
                b.Duration = length;
                b.TimeInBlend = 0f;
                if (_blend is not null)
                {
                    if (_blend.Depth >= 6)
                    {
                        // Rapid switching: freeze the oldest part of the chain rather than letting it grow.
                        b.FromSnapshot = _blend.State;
                        b.FromIsSnapshot = true;
                        Recycle(_blend);
                    }
                    else b.FromBlend = _blend;
                }
                _blend = b;
                blended = true;
            }
        }
        if (!blended && _blend is not null)
        {
            Recycle(_blend);
            _blend = null;
        }
        // A camera that stood by was not updated: it snaps to its targets rather than damping from an old pose.
        if (incoming is not null && incoming.LastUpdateStamp < sys.PreviousRoundStamp(stamp)) incoming.PreviousStateIsValid = false;

        try { CameraActivated?.Invoke(incoming, outgoing); }
        catch (Exception e) { Debug.LogException(e, this); }
        if (!blended && outgoing is not null)
        {
            try { CameraCut?.Invoke(this); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }

    void UpdateBlendCameras(CameraBlend b, Vector3 up, float dt, long stamp)
    {
        if (b.FromBlend is not null) UpdateBlendCameras(b.FromBlend, up, dt, stamp);
        else if (!b.FromIsSnapshot && b.CamA != null) b.CamA!.UpdateCameraState(up, dt, stamp);
        if (b.CamB != null) b.CamB!.UpdateCameraState(up, dt, stamp);
    }

    void AdvanceBlend(CameraBlend b, float dt)
    {
        if (b.FromBlend is { } inner)
        {
            AdvanceBlend(inner, dt);
            if (inner.IsComplete)
            {
                // The earlier blend has arrived: this one now starts from the camera it arrived at.
                b.CamA = inner.CamB;
                b.FromBlend = null;
                Recycle(inner);
            }
        }
        float t = b.TimeInBlend + MathF.Max(0f, dt);
        // Frame times summed in floats fall a hair short of the length; that hair is not worth another frame.
        b.TimeInBlend = t >= b.Duration - 1e-4f ? b.Duration : t;
    }

    void Recycle(CameraBlend b)
    {
        if (b.FromBlend is { } inner) Recycle(inner);
        b.Reset();
        _pool.Push(b);
    }
}
