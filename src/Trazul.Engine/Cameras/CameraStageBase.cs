namespace Trazul.Engine.Cameras;

/// <summary>
/// One stage of a virtual camera's pipeline (a body, an aim or a noise). Stages are plain authored records held by
/// their camera: cloning or serialising the camera copies them. Run-time state lives in non-authored fields.
/// </summary>
[Serializable]
public abstract class CameraStageBase
{
    [NonSerialized] internal VirtualCamera? Owner;

    /// <summary>The pipeline slot this stage fills.</summary>
    public abstract CameraStage Stage { get; }

    /// <summary>The camera that holds this stage (null until added to one).</summary>
    public VirtualCamera? VirtualCamera => Owner;

    /// <summary>Changes the state for this frame. A negative <paramref name="deltaTime"/> means "no previous frame": snap, do not damp.</summary>
    public abstract void MutateCameraState(ref CameraState state, float deltaTime);

    /// <summary>A target of the camera jumped by <paramref name="positionDelta"/>; stages shift any remembered positions by it.</summary>
    public virtual void OnTargetObjectWarped(Transform target, Vector3 positionDelta) { }

    /// <summary>Forgets remembered positions so the next frame snaps.</summary>
    public virtual void ResetState() { }
}
