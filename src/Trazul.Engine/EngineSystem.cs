namespace Trazul.Engine;

/// <summary>
/// A service that runs at fixed points of the frame (physics, tweens, animators, cameras, rendering).
/// One instance per runtime, created on first use through <see cref="EngineRuntime.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The system's place within every phase, lower first: engine systems take theirs from <see cref="SystemOrder"/>.</summary>
    public abstract int Order { get; }

    /// <summary>After the fixed updates of each fixed step: integration, then contact callbacks.</summary>
    protected internal virtual void FixedStep() { }
    /// <summary>After input is polled, before fixed steps.</summary>
    protected internal virtual void AfterInput() { }
    /// <summary>After Update and routines: tweens advance.</summary>
    protected internal virtual void Tweens() { }
    /// <summary>After tweens: animators evaluate.</summary>
    protected internal virtual void Animate() { }
    /// <summary>After LateUpdate: the camera brain picks and blends the live camera.</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>The render phase: cameras in depth order, canvases, immediate-mode passes.</summary>
    protected internal virtual void Render() { }
    /// <summary>After deferred destructions, last in the frame.</summary>
    protected internal virtual void FrameEnd() { }
    /// <summary>The runtime is being shut down.</summary>
    protected internal virtual void Shutdown() { }
}
