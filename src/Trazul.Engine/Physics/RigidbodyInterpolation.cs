namespace Trazul.Engine.Physics;

/// <summary>The interpolation setting of a rigid body; kept for the renderer, the simulation itself does not interpolate.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
