namespace Trazul.Engine.Navigation;

/// <summary>How strongly an agent keeps away from other agents and from non-carving obstacles.</summary>
public enum ObstacleAvoidanceType
{
    /// <summary>The agent neither avoids nor is avoided: it passes through other agents.</summary>
    NoObstacleAvoidance = 0,
    /// <summary>Separation by radius (every quality level above none behaves the same here).</summary>
    LowQualityObstacleAvoidance = 1,
    /// <summary>Separation by radius.</summary>
    MedQualityObstacleAvoidance = 2,
    /// <summary>Separation by radius.</summary>
    GoodQualityObstacleAvoidance = 3,
    /// <summary>Separation by radius (the default).</summary>
    HighQualityObstacleAvoidance = 4,
}
