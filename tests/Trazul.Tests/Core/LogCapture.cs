using KelvoEngine;

namespace Trazul.Tests.Core;

/// <summary>Records what the core helpers log while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(string Level, string Text)> Messages = new();

    public LogCapture() => CoreLog.MessageLogged += OnMessage;

    void OnMessage(CoreLogLevel level, string text) => Messages.Add((level.ToString(), text));

    public bool Has(string level, string text) => Messages.Exists(m => m.Level == level && m.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose() => CoreLog.MessageLogged -= OnMessage;
}
