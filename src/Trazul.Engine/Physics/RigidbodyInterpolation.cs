namespace Trazul.Engine.Physics;

/// <summary>The interpolation setting of a rigid body; kept for the renderer, the simulation itself does not interpolate.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn where the last fixed step left it.</summary>
    None = 0,
    /// <summary>Meant to be drawn between the last two fixed steps.</summary>
    Interpolate = 1,
    /// <summary>Meant to be drawn ahead of the last fixed step by its velocity.</summary>
    Extrapolate = 2,
}
