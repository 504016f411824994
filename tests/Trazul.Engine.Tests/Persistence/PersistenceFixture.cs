/*
 * Stands in for Debug.Sink, a static that the whole process shares, from construction until
 * Dispose. Warnings go to one list, errors and exceptions to another, and other log types are
 * dropped.
 */
using Trazul.Engine.Logging;

namespace Trazul.Engine.Tests.Persistence;

/// <summary>A scratch folder and a log recorder for one test; puts the previous log sink back afterwards.</summary>
public sealed class PersistenceFixture : IDisposable, ILogSink
{
    readonly ILogSink _previousSink;

    public PersistenceFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "trazul-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        _previousSink = Debug.Sink;
        Debug.Sink = this;
    }

    public string Folder { get; }
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public string PrefsPath => Path.Combine(Folder, "prefs.json");

    public string[] FilesMatching(string pattern) => Directory.GetFiles(Folder, pattern);

    void ILogSink.Write(LogType type, string message, string stackTrace)
    {
        if (type == LogType.Warning) Warnings.Add(message);
        else if (type is LogType.Error or LogType.Exception) Errors.Add(message);
    }

    public void Dispose()
    {
        // The sink goes back before the folder is deleted, so a failing delete cannot leave this
        // recorder installed.
        Debug.Sink = _previousSink;
        // An IOException, such as from a file still in use, only leaves the folder behind and does
        // not fail the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
