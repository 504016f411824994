/*
 * Computes a path only, returning at the first source that is not blank; nothing here creates the
 * folder or tests it for writing.
 */
namespace Trazul.Desktop;

/// <summary>Where saved data lives: the command line's folder, else $TRAZUL_DATA_DIR, else $XDG_DATA_HOME/trazul, else ~/.local/share/trazul.</summary>
internal static class DesktopDataFolder
{
    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var env = Environment.GetEnvironmentVariable("TRAZUL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value falls through to the home folder, whereas the two sources above resolve
        // theirs against the working directory; "/data" gives "/data/trazul".
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "trazul");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "trazul");
    }
}
