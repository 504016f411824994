namespace Trazul.Engine.Cameras;

/// <summary>
/// Aim stage that turns the camera so that its look-at target sits at a screen position (X 0..1 left to right,
/// Y 0..1 top to bottom), with horizontal and vertical damping and a dead zone inside which it does not turn.
/// </summary>
[Serializable]
public sealed class ComposerAim : CameraStageBase
{
    /// <summary>Offset from the target's pivot, in the target's own frame.</summary>
    public Vector3 TrackedObjectOffset;
    /// <summary>Horizontal screen position of the target, 0..1.</summary>
    public float ScreenX = 0.5f;
    /// <summary>Vertical screen position of the target, 0 (top)..1 (bottom).</summary>
    public float ScreenY = 0.5f;
    /// <summary>Seconds to close 99% of a yaw gap (0: rigid).</summary>
    public float HorizontalDamping = 0.5f;
    /// <summary>Seconds to close a pitch gap.</summary>
    public float VerticalDamping = 0.5f;
    /// <summary>Width of the dead zone as a fraction of the screen.</summary>
    public float DeadZoneWidth;
    /// <summary>Height of the dead zone as a fraction of the screen.</summary>
    public float DeadZoneHeight;

    public override CameraStage Stage => CameraStage.Aim;

    /// <summary>The world point the camera composes this frame (target plus offset), or null without a target.</summary>
    public Vector3? TrackedPoint
    {
        get
        {
            var t = Owner?.LookAt;
            return t == null ? null : t!.position + Vector3.Transform(TrackedObjectOffset, t.rotation);
        }
    }

    public override void MutateCameraState(ref CameraState state, float deltaTime)
    {
        if (TrackedPoint is not { } point) return;
        state.ReferenceLookAt = point;
        state.HasLookAt = true;
        var toTarget = point - state.RawPosition;
        if (toTarget.LengthSquared() < 1e-8f) return;
        var up = state.ReferenceUp;
        var lens = state.Lens.Validated();
        float tanV = MathF.Tan(lens.FieldOfView * (MathF.PI / 360f));
        float tanH = tanV * lens.Aspect;

        // The rotation that puts the target at the screen point: look at it, then turn the view away by the screen offset.
        float yawOffset = MathF.Atan((ScreenX - 0.5f) * 2f * tanH) * (180f / MathF.PI);
        float pitchOffset = MathF.Atan((ScreenY - 0.5f) * 2f * tanV) * (180f / MathF.PI);
        var offsetView = Quaternions.LookRotation(toTarget, up) * Quaternions.Euler(-pitchOffset, -yawOffset, 0f);
        // Kept level with the reference up: a composed camera never rolls.
        var desired = Quaternions.LookRotation(Vector3.Transform(Vector3.UnitZ, offsetView), up);
        if (deltaTime < 0f)
        {
            state.RawOrientation = desired;
            return;
        }

        // The remaining turn, in the camera's own frame, as yaw and pitch.
        var current = state.RawOrientation;
        var f = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, desired), Quaternion.Inverse(current));
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = -MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z));
        yaw = OutsideDeadZone(yaw, MathF.Atan(DeadZoneWidth * tanH));
        pitch = OutsideDeadZone(pitch, MathF.Atan(DeadZoneHeight * tanV));
        yaw = Damper.Damp(yaw, HorizontalDamping, deltaTime);
        pitch = Damper.Damp(pitch, VerticalDamping, deltaTime);
        var turned = current * Quaternions.Euler(pitch * (180f / MathF.PI), yaw * (180f / MathF.PI), 0f);
        state.RawOrientation = Quaternions.LookRotation(Vector3.Transform(Vector3.UnitZ, turned), up);
    }

    static float OutsideDeadZone(float angle, float half)
    {
        if (MathF.Abs(angle) <= half) return 0f;
        return angle - MathF.Sign(angle) * half;
    }
}
