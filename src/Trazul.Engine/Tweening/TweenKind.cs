namespace Trazul.Engine.Tweening;

/// <summary>What a <see cref="Tweener"/> writes, and where it reads its start value.</summary>
internal enum TweenKind
{
    None,
    Position, LocalPosition, PositionAxis, LocalPositionAxis,
    Jump, LocalJump,
    Rotation, LocalRotation, RotationQuaternion, LocalRotationQuaternion,
    Scale, ScaleAxis,
    PunchPosition, PunchScale, PunchRotation,
    ShakePosition, ShakeRotation,
    Alpha, Color,
    CustomFloat, CustomInt, CustomVector2, CustomVector3, CustomQuaternion, CustomColor,
}
