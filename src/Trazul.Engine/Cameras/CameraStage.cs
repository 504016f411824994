namespace Trazul.Engine.Cameras;

/// <summary>The stages of a virtual camera's pipeline, in the order they run each frame.</summary>
public enum CameraStage
{
    /// <summary>Positions the camera (follow offset, framing).</summary>
    Body = 0,
    /// <summary>Orients the camera (look-at composition).</summary>
    Aim = 1,
    /// <summary>Adds shake as a correction on top of the pose.</summary>
    Noise = 2,
    /// <summary>After every stage: extensions make their last adjustments here.</summary>
    Finalize = 3,
}
