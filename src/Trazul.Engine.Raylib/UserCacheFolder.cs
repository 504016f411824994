namespace Trazul.Engine.Raylib;

/// <summary>
/// "trazul" in the user's cache folder (XDG_CACHE_HOME, else ~/.cache): what a start keeps there (fontconfig's
/// answers, the start's compile record) only ever saves time, and can be deleted at any moment.
/// </summary>
public static class UserCacheFolder
{
    /// <summary>The folder's path (not created here); null without a home folder.</summary>
    public static string? Path()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = System.IO.Path.Combine(home, ".cache");
        }
        return System.IO.Path.Combine(root, "trazul");
    }
}
