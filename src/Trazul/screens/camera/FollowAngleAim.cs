using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace KelvoEngine;

/// <summary>
/// The follow cameras' aim: the view looks along the body's offset and keeps that angle while the damped body
/// glides after the player. A hard look-at from a lagging body would turn the view whenever the player walks across
/// it (on every diagonal); here the player drifts a little off centre and is framed again as the body catches up.
/// The look-at target is still reported, for whatever reads where the camera looks.
/// </summary>
[Serializable]
public sealed class FollowAngleAim : CameraStageBase
{
    public override CameraStage Stage => CameraStage.Aim;

    public override void MutateCameraState(ref Trazul.Engine.Cameras.CameraState state, float deltaTime)
    {
        var vcam = VirtualCamera;
        if (vcam == null) return;
        var target = vcam.LookAt;
        if (target != null)
        {
            state.ReferenceLookAt = target.position;
            state.HasLookAt = true;
        }
        var body = vcam.GetStage<TransposerBody>();
        var offset = body != null ? body.EffectiveOffset : Vector3.Zero;
        if (offset.LengthSquared() < 1e-8f) return;
        state.RawOrientation = Quaternions.LookRotation(-offset, state.ReferenceUp);
    }
}
