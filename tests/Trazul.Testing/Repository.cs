namespace Trazul.Testing;

/// <summary>The checkout the tests were built from, for tests that read its sources, docs or build files.</summary>
public static class Repository
{
    /// <summary>The folder holding Trazul.slnx, found upward from the test assembly's folder.</summary>
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trazul.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Trazul.slnx not found above " + AppContext.BaseDirectory);
    }
}
