using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace KelvoEngine;

/// <summary>
/// Holds a follow camera's orientation while the game manager's blend target moves: at the chosen pipeline stage
/// the raw orientation is drawn toward the rotation held at the pan's start, fully at first and less as the pan
/// runs out, so the view slides to the point of interest instead of swinging.
/// </summary>
public class CamrigFinalUpdate : CameraExtension
{
    public const string LOG_TAG = "[CamrigFinalUpdate] ";

    /// <summary>The pipeline stage after which the hold acts.</summary>
    public CameraStage m_ApplyAfter = CameraStage.Finalize;

    protected override void PostPipelineStageCallback(Trazul.Engine.Cameras.VirtualCamera vcam, Trazul.Engine.Cameras.CameraStage stage, ref Trazul.Engine.Cameras.CameraState state, float deltaTime)
    {
        if (stage != m_ApplyAfter) return;
        float a = GameManager._pCamTargetBlendingFrac;
        if (!(a > 0f)) return;
        // Only the raw orientation is held. The correction is left alone: it is relative to the raw pose (noise
        // writes it), so pulling it toward a world rotation would turn the view a second time.
        state.RawOrientation = Quaternion.Lerp(state.RawOrientation, GameManager._pCamTargetBlendFixedRotation, Math.Min(1f, a));
    }
}
