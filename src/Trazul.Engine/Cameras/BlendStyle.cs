namespace Trazul.Engine.Cameras;

/// <summary>The shape of a blend's weight over its length.</summary>
public enum BlendStyle
{
    /// <summary>No blend: the new camera takes over at once.</summary>
    Cut = 0,
    /// <summary>Slow start and end: 3t² − 2t³.</summary>
    EaseInOut = 1,
    /// <summary>Slow start, full speed at the end: 2t² − t³.</summary>
    EaseIn = 2,
    /// <summary>Full speed at the start, slow end: t + t² − t³.</summary>
    EaseOut = 3,
    /// <summary>Very slow start: t³.</summary>
    HardIn = 4,
    /// <summary>Very slow end: 1 − (1 − t)³.</summary>
    HardOut = 5,
    /// <summary>Constant speed: t.</summary>
    Linear = 6,
}
