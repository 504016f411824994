namespace Trazul.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the fixed step and divided by the mass.</summary>
    Force = 0,
    /// <summary>An acceleration, applied over the fixed step regardless of mass.</summary>
    Acceleration = 5,
    /// <summary>An impulse, applied at once and divided by the mass.</summary>
    Impulse = 1,
    /// <summary>A change of velocity, applied at once regardless of mass.</summary>
    VelocityChange = 2,
}
