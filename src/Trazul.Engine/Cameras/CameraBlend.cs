namespace Trazul.Engine.Cameras;

/// <summary>
/// A blend in progress from one camera to another. When a blend starts while another one runs, the new blend
/// starts from the whole earlier blend (which keeps running underneath until it completes), so the view never jumps.
/// Blends are recycled by their brain: do not keep a reference after <see cref="IsComplete"/>.
/// </summary>
public sealed class CameraBlend
{
    internal CameraBlend? FromBlend;
    internal CameraState FromSnapshot;
    internal bool FromIsSnapshot;

    /// <summary>The camera being left (for a blend that interrupted another, the camera that earlier blend was heading to).</summary>
    public VirtualCamera? CamA { get; internal set; }
    /// <summary>The camera being blended to.</summary>
    public VirtualCamera? CamB { get; internal set; }
    /// <summary>The curve and length.</summary>
    public BlendDefinition Definition { get; internal set; }
    /// <summary>Length in seconds.</summary>
    public float Duration { get; internal set; }
    /// <summary>Seconds since the blend started (at most <see cref="Duration"/>).</summary>
    public float TimeInBlend { get; internal set; }

    /// <summary>The weight of <see cref="CamB"/>: the curve at the elapsed fraction, 0 at the start, 1 at the end.</summary>
    public float BlendWeight => Duration > 0f ? Definition.Evaluate(TimeInBlend / Duration) : 1f;

    /// <summary>True once the elapsed time reached the length.</summary>
    public bool IsComplete => TimeInBlend >= Duration;

    /// <summary>True when this blend started in the middle of another one.</summary>
    public bool StartedMidBlend => FromBlend is not null || FromIsSnapshot;

    /// <summary>The blended state of this frame.</summary>
    public CameraState State => Evaluate(0);

    internal CameraState Evaluate(int depth)
    {
        CameraState a;
        if (FromBlend is not null) a = FromBlend.Evaluate(depth + 1);
        else if (FromIsSnapshot) a = FromSnapshot;
        else a = CamA is not null ? CamA.State : CameraState.Default;
        var b = CamB is not null ? CamB.State : a;
        return CameraState.Lerp(a, b, BlendWeight);
    }

    internal int Depth => FromBlend is null ? 0 : FromBlend.Depth + 1;

    /// <summary>True when the camera takes part in this blend (on either side, at any depth).</summary>
    public bool Uses(VirtualCamera vcam)
    {
        if (ReferenceEquals(CamB, vcam)) return true;
        if (FromBlend is not null) return FromBlend.Uses(vcam);
        return !FromIsSnapshot && ReferenceEquals(CamA, vcam);
    }

    internal void Reset()
    {
        FromBlend = null;
        FromIsSnapshot = false;
        FromSnapshot = default;
        CamA = CamB = null;
        Definition = default;
        Duration = TimeInBlend = 0f;
    }
}
