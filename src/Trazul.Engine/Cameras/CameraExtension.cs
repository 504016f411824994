namespace Trazul.Engine.Cameras;

/// <summary>
/// A component beside a <see cref="VirtualCamera"/> that hooks into its pipeline: it is called after every stage
/// (Body, Aim, Noise, Finalize) with the state by reference, whether or not the camera has a stage in that slot.
/// </summary>
public abstract class CameraExtension : Behaviour
{
    VirtualCamera? _vcam;

    /// <summary>The camera on the same object (null when there is none).</summary>
    public VirtualCamera? VirtualCamera => _vcam ??= GetComponent<VirtualCamera>();

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        VirtualCamera?.AddExtension(this);
    }

    internal override void OnEngineDisable()
    {
        _vcam?.RemoveExtension(this);
        base.OnEngineDisable();
    }

    /// <summary>Called after each stage of the camera's pipeline. A negative <paramref name="deltaTime"/> means the camera snaps this frame.</summary>
    protected abstract void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);

    /// <summary>A target of the camera jumped by <paramref name="positionDelta"/>.</summary>
    protected virtual void OnTargetObjectWarped(Transform target, Vector3 positionDelta) { }

    internal void RunPostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        try { PostPipelineStageCallback(vcam, stage, ref state, deltaTime); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void RunTargetObjectWarped(Transform target, Vector3 delta)
    {
        try { OnTargetObjectWarped(target, delta); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
}
