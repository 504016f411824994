namespace Trazul.Engine.Physics;

/// <summary>How a rigid body's motion is tested.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Swept only when it moves farther than its own inner radius in a step.</summary>
    Discrete = 0,
    /// <summary>Always swept along its path, with finer substeps against solids.</summary>
    Continuous = 1,
    /// <summary>Same as <see cref="Continuous"/>.</summary>
    ContinuousDynamic = 2,
    /// <summary>Same as <see cref="Continuous"/>.</summary>
    ContinuousSpeculative = 3,
}
