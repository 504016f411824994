namespace Trazul.Engine;

/// <summary>How much stack trace a log message of one type carries.</summary>
public enum StackTraceLogType
{
    /// <summary>No stack trace: the message is passed on with an empty one.</summary>
    None = 0,
    /// <summary>The frames of the caller's code (this engine captures the same frames as <see cref="Full"/>).</summary>
    ScriptOnly = 1,
    /// <summary>Every frame of the calling thread.</summary>
    Full = 2,
}
