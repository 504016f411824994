namespace Trazul.Engine.Cameras;

/// <summary>
/// The virtual cameras and brains of one runtime: keeps the enabled cameras for the priority choice and updates the
/// brains in the fixed step or after LateUpdate, as each brain asks.
/// </summary>
public sealed class CameraSystem : EngineSystem, IMemberSystem
{
    public override int Order => SystemOrder.Cameras;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case VirtualCamera v: Register(v); break;
            case CameraBrain b: Register(b); break;
            default: throw new InvalidOperationException($"CameraSystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case VirtualCamera v: Unregister(v); break;
            case CameraBrain b: Unregister(b); break;
        }
    }

    internal readonly List<VirtualCamera> Cameras = new();
    readonly List<CameraBrain> _brains = new();
    int _stamp;
    long _manual;
    int _fixedInFrame;
    int _fixedFrame = -1;

    /// <summary>Width over height of the output, handed to the cameras' lenses (the window back end sets it).</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>Called with each brain's lens after it updates; the rendering side sets it to drive the real camera.</summary>
    public Action<CameraBrain, LensSettings>? LensSink;

    /// <summary>The enabled virtual cameras, in enabling order.</summary>
    public IReadOnlyList<VirtualCamera> EnabledCameras => Cameras;

    /// <summary>The enabled brains.</summary>
    public IReadOnlyList<CameraBrain> Brains => _brains;

    internal int NextStamp() => ++_stamp;

    internal void Register(VirtualCamera vcam)
    {
        if (!Cameras.Contains(vcam)) Cameras.Add(vcam);
        vcam.ActivationStamp = NextStamp();
    }

    internal void Unregister(VirtualCamera vcam) => Cameras.Remove(vcam);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The camera that should be live: highest priority, ties to the most recently enabled or re-prioritised; null when none is enabled.</summary>
    public VirtualCamera? HighestPriority()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    internal bool IsLiveAnywhere(VirtualCamera vcam)
    {
        for (int i = 0; i < _brains.Count; i++)
            if (_brains[i].IsLive(vcam)) return true;
        return false;
    }

    internal void ApplyLens(CameraBrain brain, LensSettings lens)
    {
        var sink = LensSink;
        if (sink is null) return;
        try { sink(brain, lens); }
        catch (Exception e) { Debug.LogException(e, brain); }
    }

    // Update rounds are stamped so a camera shown by two brains in one round updates once. Frame rounds use slot 63,
    // fixed steps slots 0..62 of their frame, manual updates a separate negative range.
    static long FrameStamp(int frame, int slot) => (long)frame * 64 + slot;

    internal long PreviousRoundStamp(long stamp) => stamp < 0 ? stamp - 1 : stamp - 64;

    internal long NextManualStamp() => -(++_manual) * 64;

    protected internal override void FixedStep()
    {
        int frame = Time.frameCount;
        if (frame != _fixedFrame) { _fixedFrame = frame; _fixedInFrame = 0; }
        long stamp = FrameStamp(frame, Math.Min(62, _fixedInFrame++));
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (b.UpdateMethod == BrainUpdateMethod.FixedUpdate) b.DoUpdate(Time.fixedDeltaTime, stamp);
        }
    }

    protected internal override void AfterLateUpdate()
    {
        long stamp = FrameStamp(Time.frameCount, 63);
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (b.UpdateMethod == BrainUpdateMethod.LateUpdate) b.DoUpdate(b.IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime, stamp);
        }
    }
}
