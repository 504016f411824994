namespace Trazul.Engine.Rigs;

/// <summary>
/// The motions a <see cref="HumanoidRig"/> can pose. An animator state selects one by its motion name
/// (<c>AnimatorState.motionName</c>, compared without case): "Idle", "Walk", "Run", "Sweep", "Throw", "Sit" (also
/// "IsSitting"), "Hit", "Ragdoll", "Swim".
/// </summary>
public enum HumanoidMotion
{
    Idle,
    Walk,
    Run,
    Sweep,
    Throw,
    Sit,
    Hit,
    Ragdoll,
    Swim,
}
