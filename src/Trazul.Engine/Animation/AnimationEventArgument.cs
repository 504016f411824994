namespace Trazul.Engine.Animation;

/// <summary>Which argument an animation event carries.</summary>
public enum AnimationEventArgument
{
    None = 0,
    String = 1,
    Int = 2,
    Float = 3,
}
