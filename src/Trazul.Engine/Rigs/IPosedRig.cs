using Trazul.Engine.Rendering;

namespace Trazul.Engine.Rigs;

/// <summary>A rig the <see cref="RigSystem"/> poses once per frame, after the animators.</summary>
internal interface IPosedRig
{
    /// <summary>
    /// Poses the rig for <paramref name="deltaTime"/> seconds: one frame's, or after a while unseen the whole while, so
    /// the pose is the one for the current time.
    /// </summary>
    void Pose(float deltaTime);

    /// <summary>True when a camera of <paramref name="system"/> drew one of the rig's shapes in the last frame.</summary>
    bool Seen(RenderSystem? system);
}
