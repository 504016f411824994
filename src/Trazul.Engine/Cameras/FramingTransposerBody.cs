namespace Trazul.Engine.Cameras;

/// <summary>
/// Body stage that moves the camera, without turning it, so that its follow target sits at a screen position at a
/// given distance. Screen X runs 0 (left) to 1 (right), screen Y 0 (top) to 1 (bottom); inside the dead zone
/// around that point the camera does not move sideways.
/// </summary>
[Serializable]
public sealed class FramingTransposerBody : CameraStageBase
{
    /// <summary>Distance along the view axis from the camera to the target.</summary>
    public float CameraDistance = 10f;
    /// <summary>The camera never comes nearer than this.</summary>
    public float MinimumDistance = 1f;
    /// <summary>Offset from the target's pivot, in the target's own frame.</summary>
    public Vector3 TrackedObjectOffset;
    /// <summary>Seconds to close 99% of a sideways gap (screen X).</summary>
    public float XDamping = 1f;
    /// <summary>Seconds to close a vertical gap (screen Y).</summary>
    public float YDamping = 1f;
    /// <summary>Seconds to close a gap along the view axis.</summary>
    public float ZDamping = 1f;
    /// <summary>Horizontal screen position of the target, 0..1.</summary>
    public float ScreenX = 0.5f;
    /// <summary>Vertical screen position of the target, 0 (top)..1 (bottom).</summary>
    public float ScreenY = 0.5f;
    /// <summary>Width of the dead zone as a fraction of the screen.</summary>
    public float DeadZoneWidth;
    /// <summary>Height of the dead zone as a fraction of the screen.</summary>
    public float DeadZoneHeight;

    public override CameraStage Stage => CameraStage.Body;

    /// <summary>The distance used this frame: <see cref="CameraDistance"/>, never below <see cref="MinimumDistance"/>.</summary>
    public float EffectiveDistance => MathF.Max(CameraDistance, MathF.Max(0.01f, MinimumDistance));

    public override void MutateCameraState(ref CameraState state, float deltaTime)
    {
        var follow = Owner?.Follow;
        if (follow == null) return;
        var target = follow!.position + Vector3.Transform(TrackedObjectOffset, follow.rotation);
        var rot = state.RawOrientation;
        var inv = Quaternion.Inverse(rot);
        float d = EffectiveDistance;
        var lens = state.Lens.Validated();
        float halfH = d * MathF.Tan(lens.FieldOfView * (MathF.PI / 360f));
        float halfW = halfH * lens.Aspect;

        var current = Vector3.Transform(target - state.RawPosition, inv); // the target in camera space
        var wanted = new Vector3((ScreenX - 0.5f) * 2f * halfW, -(ScreenY - 0.5f) * 2f * halfH, d);
        var gap = current - wanted; // how far the camera must move, in its own frame
        if (deltaTime >= 0f)
        {
            gap.X = OutsideDeadZone(gap.X, DeadZoneWidth * halfW);
            gap.Y = OutsideDeadZone(gap.Y, DeadZoneHeight * halfH);
            gap = Damper.Damp(gap, new Vector3(XDamping, YDamping, ZDamping), deltaTime);
        }
        state.RawPosition += Vector3.Transform(gap, rot);
    }

    // A dead zone of fraction f spans f * 2 * halfW; half of it, in camera units, lies on each side of the wanted point.
    static float OutsideDeadZone(float gap, float halfZone)
    {
        if (MathF.Abs(gap) <= halfZone) return 0f;
        return gap - MathF.Sign(gap) * halfZone;
    }
}
