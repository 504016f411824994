namespace Trazul.Engine.Tweening;

/// <summary>How a rotation tween reads its end value (Euler angles in degrees).</summary>
public enum RotateMode
{
    /// <summary>Turns to the end rotation along the shortest arc (never more than 180°).</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so an end of 720° about Y turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the angles about the world (parent-space) axes to the start rotation.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles about the object's own axes to the start rotation.</summary>
    LocalAxisAdd,
}
