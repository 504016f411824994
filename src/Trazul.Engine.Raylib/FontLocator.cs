using System.Diagnostics;

namespace Trazul.Engine.Raylib;

/// <summary>Finds TrueType font files on the system through fontconfig (<c>fc-match</c>), with well-known DejaVu paths as a fallback.</summary>
public static class FontLocator
{
    /// <summary>The file of the best match for a fontconfig pattern ("sans-serif", "monospace"), or null when none is found.</summary>
    public static string? Find(string pattern)
    {
        var viaFontconfig = Query(pattern);
        if (IsUsable(viaFontconfig)) return viaFontconfig;
        string[] known = pattern.Contains("mono", StringComparison.OrdinalIgnoreCase)
            ? ["/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf", "/usr/share/fonts/TTF/DejaVuSansMono.ttf"]
            : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf"];
        foreach (var k in known) if (File.Exists(k)) return k;
        return null;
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
