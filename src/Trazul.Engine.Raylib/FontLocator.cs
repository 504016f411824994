using System.Diagnostics;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Finds TrueType font files on the system through fontconfig (<c>fc-match</c>), with well-known DejaVu paths as a
/// fallback. Asking fontconfig starts a process for every face, which costs tens of milliseconds of every start-up, so
/// its answers are kept in a small cache file (see <see cref="DefaultCacheFile"/>) and reused while the file they name
/// is still there and usable.
/// </summary>
public static class FontLocator
{
    /// <summary>The file of the best match for a fontconfig pattern ("sans-serif", "monospace"), or null when none is found.</summary>
    public static string? Find(string pattern) => Find(pattern, DefaultCacheFile());

    /// <summary>As <see cref="Find(string)"/>, with fontconfig's answers kept in <paramref name="cacheFile"/> (null: not kept).</summary>
    public static string? Find(string pattern, string? cacheFile)
    {
        if (cacheFile is not null && ReadCache(cacheFile, pattern) is { } cached && IsUsable(cached)) return cached;
        var viaFontconfig = Query(pattern);
        if (IsUsable(viaFontconfig))
        {
            if (cacheFile is not null) WriteCache(cacheFile, pattern, viaFontconfig!);
            return viaFontconfig;
        }
        string[] known = pattern.Contains("mono", StringComparison.OrdinalIgnoreCase)
            ? ["/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf", "/usr/share/fonts/TTF/DejaVuSansMono.ttf"]
            : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf"];
        foreach (var k in known) if (File.Exists(k)) return k;
        return null;
    }

    /// <summary>"fontconfig.txt" in the user's cache folder (<see cref="UserCacheFolder"/>); null without a home.</summary>
    public static string? DefaultCacheFile() => UserCacheFolder.Path() is { } folder ? Path.Combine(folder, "fontconfig.txt") : null;

    // One "pattern<TAB>file" line per face. The cache only ever saves a process start: anything wrong with it (missing,
    // unreadable, garbled, naming a file that is gone) is the same as no entry, and fontconfig is asked again.
    static string? ReadCache(string cacheFile, string pattern)
    {
        try
        {
            if (!File.Exists(cacheFile)) return null;
            foreach (var line in File.ReadLines(cacheFile))
            {
                int tab = line.IndexOf('\t');
                if (tab > 0 && line.AsSpan(0, tab).SequenceEqual(pattern)) return line[(tab + 1)..];
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    static void WriteCache(string cacheFile, string pattern, string path)
    {
        if (pattern.Contains('\t') || pattern.Contains('\n') || path.Contains('\n')) return;
        try
        {
            var lines = new List<string>();
            if (File.Exists(cacheFile))
                foreach (var line in File.ReadLines(cacheFile))
                    if (!line.StartsWith(pattern + "\t", StringComparison.Ordinal)) lines.Add(line);
            lines.Add(pattern + "\t" + path);
            Directory.CreateDirectory(Path.GetDirectoryName(cacheFile)!);
            // Written beside and moved over, so a program starting at the same time never reads half a file.
            var temp = cacheFile + "." + Environment.ProcessId + ".tmp";
            File.WriteAllLines(temp, lines);
            File.Move(temp, cacheFile, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static bool IsUsable(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    static string? Query(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern + ":fontformat=TrueType"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
