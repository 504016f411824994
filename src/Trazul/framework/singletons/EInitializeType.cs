namespace KelvoEngine;

/// <summary>When a framework component initialises itself.</summary>
public enum EInitializeType
{
    /// <summary>In its creation hook.</summary>
    AWAKE = 0,
    /// <summary>In its first-frame step.</summary>
    START = 1,
    /// <summary>Only when its owner calls its initialise operation.</summary>
    MANUAL = 2,
    /// <summary>As a start-up job, when an <see cref="InitialisationProxy"/> starts it.</summary>
    INIT_FACADE = 3,
}
