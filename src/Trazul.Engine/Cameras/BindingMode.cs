namespace Trazul.Engine.Cameras;

/// <summary>The frame a follow offset is expressed in.</summary>
public enum BindingMode
{
    /// <summary>The target's yaw only: the offset turns with the target about world up.</summary>
    LockToTargetWithWorldUp = 0,
    /// <summary>The target's yaw and pitch, no roll.</summary>
    LockToTargetNoRoll = 1,
    /// <summary>The target's full rotation.</summary>
    LockToTarget = 2,
    /// <summary>World axes: the offset never turns.</summary>
    WorldSpace = 3,
    /// <summary>The target's rotation when the camera first followed it (or was reset).</summary>
    LockToTargetOnAssign = 4,
    /// <summary>The camera's own bearing to the target about world up: the camera trails without turning with the target.</summary>
    SimpleFollowWithWorldUp = 5,
}
