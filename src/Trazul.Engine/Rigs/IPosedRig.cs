namespace Trazul.Engine.Rigs;

/// <summary>A rig the <see cref="RigSystem"/> poses once per frame, after the animators.</summary>
internal interface IPosedRig
{
    void Pose(float deltaTime);
}
