namespace Trazul.Engine.Rigs;

/// <summary>The posed joints of a <see cref="HumanoidRig"/>; each is an object named after the value.</summary>
public enum HumanoidPart
{
    Hips,
    Torso,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}
