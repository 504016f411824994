namespace Trazul.Engine.Physics;

/// <summary>How a rigid body's motion is tested: discrete bodies are swept only when they move farther than their own size in a step; continuous ones always.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
