using Trazul.Engine.Persistence;

namespace Trazul.Engine.Tests.Persistence;

/// <summary>A scratch folder and a log recorder for one test; restores the log sinks afterwards.</summary>
public sealed class PersistenceFixture : IDisposable
{
    public PersistenceFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "trazul-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        PersistenceLog.ErrorSink = m => Errors.Add(m);
        PersistenceLog.WarningSink = m => Warnings.Add(m);
    }

    public string Folder { get; }
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public string PrefsPath => Path.Combine(Folder, "prefs.json");

    public string[] FilesMatching(string pattern) => Directory.GetFiles(Folder, pattern);

    public void Dispose()
    {
        PersistenceLog.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
