namespace Trazul.Engine.Cameras;

/// <summary>Aim stage that points the camera straight at its look-at target every frame, with no damping.</summary>
[Serializable]
public sealed class HardLookAtAim : CameraStageBase
{
    /// <summary>Offset from the target's pivot, in the target's own frame.</summary>
    public Vector3 TrackedObjectOffset;

    public override CameraStage Stage => CameraStage.Aim;

    public override void MutateCameraState(ref CameraState state, float deltaTime)
    {
        var t = Owner?.LookAt;
        if (t == null) return;
        var point = t!.position + Vector3.Transform(TrackedObjectOffset, t.rotation);
        state.ReferenceLookAt = point;
        state.HasLookAt = true;
        var dir = point - state.RawPosition;
        if (dir.LengthSquared() > 1e-8f) state.RawOrientation = Quaternions.LookRotation(dir, state.ReferenceUp);
    }
}
