namespace Trazul.Engine.Cameras;

/// <summary>
/// Body stage that keeps the camera at an offset from its follow target, expressed in the frame chosen by
/// <see cref="BindingMode"/>, closing the gap with per-axis damping (in that frame).
/// </summary>
[Serializable]
public sealed class TransposerBody : CameraStageBase
{
    /// <summary>The frame the offset is expressed in.</summary>
    public BindingMode BindingMode = BindingMode.LockToTargetWithWorldUp;
    /// <summary>The camera's offset from the target, in the binding frame.</summary>
    public Vector3 FollowOffset = new(0f, 0f, -10f);
    /// <summary>Seconds to close 99% of a gap along the binding frame's X (0: rigid).</summary>
    public float XDamping = 1f;
    /// <summary>Seconds along the binding frame's Y.</summary>
    public float YDamping = 1f;
    /// <summary>Seconds along the binding frame's Z.</summary>
    public float ZDamping = 1f;

    [NonSerialized] Quaternion _assignedRotation = Quaternion.Identity;
    [NonSerialized] Transform? _assignedTarget;

    public override CameraStage Stage => CameraStage.Body;

    /// <summary>The offset actually used (the authored one; kept as a member so rigs can read what the camera applies).</summary>
    public Vector3 EffectiveOffset => FollowOffset;

    /// <summary>The binding frame's rotation for a target, given the camera's current position.</summary>
    public Quaternion GetReferenceOrientation(Transform target, Vector3 cameraPosition, Vector3 worldUp)
    {
        switch (BindingMode)
        {
            case BindingMode.WorldSpace: return Quaternion.Identity;
            case BindingMode.LockToTarget: return target.rotation;
            case BindingMode.LockToTargetNoRoll: return Quaternions.LookRotation(target.forward, worldUp);
            case BindingMode.LockToTargetOnAssign:
                if (!ReferenceEquals(_assignedTarget, target)) { _assignedTarget = target; _assignedRotation = target.rotation; }
                return _assignedRotation;
            case BindingMode.SimpleFollowWithWorldUp:
            {
                var dir = Vectors.ProjectOnPlane(target.position - cameraPosition, worldUp);
                return dir.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternions.LookRotation(dir, worldUp);
            }
            default:
            {
                var fwd = Vectors.ProjectOnPlane(target.forward, worldUp);
                return fwd.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternions.LookRotation(fwd, worldUp);
            }
        }
    }

    public override void MutateCameraState(ref CameraState state, float deltaTime)
    {
        var follow = Owner?.Follow;
        if (follow == null) return;
        var up = state.ReferenceUp;
        var frame = GetReferenceOrientation(follow!, state.RawPosition, up);
        var desired = follow!.position + Vector3.Transform(FollowOffset, frame);
        if (deltaTime >= 0f)
        {
            // Damp in the binding frame, so "behind" and "above" ease at their own rates.
            var inv = Quaternion.Inverse(frame);
            var gap = Vector3.Transform(desired - state.RawPosition, inv);
            gap = Damper.Damp(gap, new Vector3(XDamping, YDamping, ZDamping), deltaTime);
            state.RawPosition += Vector3.Transform(gap, frame);
        }
        else state.RawPosition = desired;
        if (BindingMode == BindingMode.LockToTarget) state.ReferenceUp = Vector3.Transform(Vector3.UnitY, frame);
    }

    public override void ResetState() => _assignedTarget = null;
}
