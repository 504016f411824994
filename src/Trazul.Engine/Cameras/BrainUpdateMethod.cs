namespace Trazul.Engine.Cameras;

/// <summary>When a brain updates its cameras and drives the main camera.</summary>
public enum BrainUpdateMethod
{
    /// <summary>Every fixed step, after physics: for targets moved by physics.</summary>
    FixedUpdate = 0,
    /// <summary>Every frame after LateUpdate (the default).</summary>
    LateUpdate = 1,
    /// <summary>Only when <see cref="CameraBrain.ManualUpdate"/> is called.</summary>
    ManualUpdate = 2,
}
