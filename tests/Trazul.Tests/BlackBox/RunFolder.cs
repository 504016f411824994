using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>A black-box run's scratch folder: the program's data folder inside it, its log, and input scripts beside it.</summary>
internal sealed class RunFolder : IDisposable
{
    readonly TestDataFolder _root = new();

    /// <summary>The data folder the program runs on.</summary>
    public string Data => Path.Combine(_root.Path, "data");

    /// <summary>The last run's log.</summary>
    public string Log => File.ReadAllText(Path.Combine(Data, Program.LogFileName));

    /// <summary>Writes an input script beside the data folder and gives its path.</summary>
    public string Script(string name, string text)
    {
        var path = Path.Combine(_root.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => _root.Dispose();
}
