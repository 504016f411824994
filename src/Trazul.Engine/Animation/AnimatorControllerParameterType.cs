namespace Trazul.Engine.Animation;

/// <summary>The type of an animator parameter.</summary>
public enum AnimatorControllerParameterType
{
    /// <summary>A float value.</summary>
    Float = 1,
    /// <summary>An integer value.</summary>
    Int = 3,
    /// <summary>A true/false value.</summary>
    Bool = 4,
    /// <summary>A flag that stays set until a transition consumes it or it is reset.</summary>
    Trigger = 9,
}
