/*
 * Checks which folder DataFolder picks, that it is created when needed, and where the packaged
 * content is looked for. The choice rests on process-wide state, environment variables and a
 * static override, so the constructor records the variables before a test and Dispose puts them
 * back and clears the override. xUnit builds a new instance per test, which makes that pair run
 * around each one.
 */
using Trazul.Engine.Persistence;

namespace Trazul.Engine.Tests.Persistence;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// A null value means the variable was not set; handing null back to SetEnvironmentVariable
    /// removes it again.
    /// </summary>
    readonly Dictionary<string, string?> _saved = new();

    public DataFolderTests()
    {
        foreach (var name in new[] { DataFolder.EnvironmentVariable, "XDG_DATA_HOME", "HOME" })
            _saved[name] = Environment.GetEnvironmentVariable(name);
    }

    public void Dispose()
    {
        DataFolder.SetOverride(null);
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
    }

    [Fact]
    public void The_folder_is_chosen_by_override_then_environment_then_XDG_then_home()
    {
        Environment.SetEnvironmentVariable("HOME", "/home/player");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        Assert.Equal("/home/player/.local/share/trazul", DataFolder.Resolve());

        // A relative path is passed over, so the answer is still the home default.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
        Assert.Equal("/home/player/.local/share/trazul", DataFolder.Resolve());

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/xdg");
        Assert.Equal("/data/xdg/trazul", DataFolder.Resolve());

        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/trazul-env");
        Assert.Equal("/tmp/trazul-env", DataFolder.Resolve());

        DataFolder.SetOverride("/tmp/trazul-cli");
        Assert.Equal("/tmp/trazul-cli", DataFolder.Resolve());

        // An empty override counts as none, and the environment variable set above wins again.
        DataFolder.SetOverride("");
        Assert.Equal("/tmp/trazul-env", DataFolder.Resolve());
    }

    [Fact]
    public void The_folder_is_created_on_demand()
    {
        using var scratch = new TestDataFolder();
        string folder = scratch.File(Path.Combine("parent", "nested"));
        DataFolder.SetOverride(folder);
        // This must run before Path is read, because reading Path is what creates the folder,
        // missing parent included.
        Assert.False(Directory.Exists(folder));
        Assert.Equal(folder, DataFolder.Path);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void The_packaged_folder_is_next_to_the_executable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), DataFolder.PackagedFolder);
    }
}
