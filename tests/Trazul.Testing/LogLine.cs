using Trazul.Engine;

namespace Trazul.Testing;

/// <summary>One captured log message.</summary>
public readonly record struct LogLine(LogType Type, string Text)
{
    /// <summary>"Info", "Warning" or "Error" (errors, exceptions and assertions), the words the game's log uses.</summary>
    public string Level => Type switch { LogType.Log => "Info", LogType.Warning => "Warning", _ => "Error" };

    /// <summary>True for errors, exceptions and failed assertions.</summary>
    public bool IsError => Type is LogType.Error or LogType.Exception or LogType.Assert;

    public override string ToString() => $"[{Level}] {Text}";
}
