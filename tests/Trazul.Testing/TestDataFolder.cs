namespace Trazul.Testing;

/// <summary>
/// A fresh, empty folder under the system's temporary folder for one test's files (a runtime's data folder, a
/// preferences file, a program's <c>--data-dir</c>); deleted with everything in it when disposed.
/// </summary>
public sealed class TestDataFolder : IDisposable
{
    /// <summary>The parent of every test folder, so that one left behind by a killed run is easy to find.</summary>
    public static readonly string Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trazul-tests");

    public TestDataFolder()
    {
        Path = System.IO.Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder's full path; it exists until the fixture is disposed.</summary>
    public string Path { get; }

    /// <summary>The full path of a file or folder inside (not created).</summary>
    public string File(string relativePath) => System.IO.Path.Combine(Path, relativePath);

    /// <summary>The full paths of the files directly inside that match the pattern (for example "prefs*"), sorted.</summary>
    public string[] Files(string pattern = "*")
    {
        var files = Directory.Exists(Path) ? Directory.GetFiles(Path, pattern) : [];
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public override string ToString() => Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a file still open by a worker: the temporary folder is cleaned by the system */ }
        catch (UnauthorizedAccessException) { /* a test made part of it read-only */ }
    }
}
