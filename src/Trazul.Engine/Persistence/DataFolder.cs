namespace Trazul.Engine.Persistence;

/// <summary>
/// Where the player's data lives: the <c>--data-dir</c> override if set, else the environment variable
/// <see cref="EnvironmentVariable"/>, else <c>$XDG_DATA_HOME/trazul</c>, else <c>~/.local/share/trazul</c>.
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that moves the data folder (tests and portable installs use it).</summary>
    public const string EnvironmentVariable = "TRAZUL_DATA_DIR";

    /// <summary>The folder's name under the user's data home.</summary>
    public const string FolderName = "trazul";

    static string? _override;

    /// <summary>Sets the folder given on the command line; null or empty goes back to the environment's choice. Relative paths are made absolute against the current directory.</summary>
    public static void SetOverride(string? path)
        => _override = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);

    /// <summary>The data folder, created if it does not exist yet. The result can change only through <see cref="SetOverride"/> or the environment.</summary>
    public static string Path
    {
        get
        {
            string path = Resolve();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The data folder as <see cref="Path"/> would give it, without creating it.</summary>
    public static string Resolve()
    {
        if (_override != null) return _override;
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return System.IO.Path.GetFullPath(fromEnvironment);
        // The XDG rules ignore a relative XDG_DATA_HOME.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, FolderName);
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The packaged, read-only content next to the executable.</summary>
    public static string PackagedFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "content");
}
