using System.Runtime;
using System.Text;

namespace Trazul.Desktop;

/// <summary>
/// Keeps a record of the methods a windowed start compiles, and at the next start has the runtime compile them on a
/// worker thread while the window opens (its multi-core compiling). The game's own methods are compiled ahead of time,
/// but the generic collections of the engine's and the maths' value types (lists of vectors, dictionaries keyed by
/// colours, the lists of the draw list ...) are not: a start compiled about 550 of them on the window's thread, 70-90 ms
/// before the first frame. One record per scene started, in the user's cache folder; the runtime passes over a record
/// that is missing, damaged or made by another build (the first start after a change records afresh), so nothing
/// depends on it but the time.
/// </summary>
internal static class StartUpCompileRecord
{
    /// <summary>The record's file name for a start of <paramref name="scene"/> (as typed on the command line).</summary>
    public static string FileName(string scene)
    {
        var name = new StringBuilder(scene.Length);
        foreach (char c in scene)
            if (char.IsAsciiLetterOrDigit(c) && name.Length < 40) name.Append(char.ToLowerInvariant(c));
        return "window-" + (name.Length > 0 ? name.ToString() : "start") + ".jitprofile";
    }

    /// <summary>
    /// Plays back the record of the last start of <paramref name="scene"/> (when there is one) and records this one, in
    /// <paramref name="folder"/>; false (nothing recorded) without a folder or when it cannot be made. Once per process.
    /// </summary>
    public static bool Start(string? folder, string scene)
    {
        if (folder is null) return false;
        try { Directory.CreateDirectory(folder); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(scene));
        return true;
    }
}
