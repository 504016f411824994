using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Reads the build-information text resource "BuildInfo" (KEY=VALUE lines written by the build) once, on first
/// use, and offers one getter per key with a fixed default for a missing key or an empty value.
/// </summary>
public static class QuarnBuildInfo
{
    /// <summary>The name of the text resource.</summary>
    public const string RESOURCE_NAME = "BuildInfo";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public List<string>? keys;
        public List<string>? values;
        public string? data;
        public int _width = -1;
        public int _height = -1;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Loads and parses the resource unless it was parsed already; a missing resource parses as empty text.</summary>
    public static void Initialize()
    {
        if (S.keys is not null) return;
        var asset = Resources.Load(RESOURCE_NAME) as TextAsset;
        Initialize(asset == null ? "" : asset.text);
    }

    /// <summary>Parses <paramref name="text"/> into a fresh table (the width and height caches stay).</summary>
    public static void Initialize(string text)
    {
        text ??= "";
        var k = new List<string>();
        var v = new List<string>();
        int start = 0;
        while (true)
        {
            int lf = text.IndexOf('\n', start);
            int end = lf < 0 ? text.Length : lf;
            int lineEnd = end > start && text[end - 1] == '\r' && lf >= 0 ? end - 1 : end;
            AddLine(text.Substring(start, lineEnd - start), k, v);
            if (lf < 0) break;
            start = lf + 1;
        }
        S.keys = k;
        S.values = v;
        S.data = text;
    }

    static void AddLine(string line, List<string> k, List<string> v)
    {
        int eq = line.IndexOf('=');
        if (eq < 0)
        {
            k.Add(line);
            v.Add("");
            return;
        }
        int second = line.IndexOf('=', eq + 1);
        k.Add(line.Substring(0, eq));
        v.Add(second < 0 ? line.Substring(eq + 1) : line.Substring(eq + 1, second - eq - 1));
    }

    /// <summary>The value of the first line with that key; the default when absent or when that value is empty.</summary>
    public static string GetVar(string key, string defaultValue)
    {
        Initialize();
        for (int i = 0; i < S.keys!.Count; i++)
            if (string.Equals(S.keys[i], key, StringComparison.Ordinal))
                return S.values![i].Length == 0 ? defaultValue : S.values[i];
        return defaultValue;
    }

    /// <summary>The first define of "DEFINES" (split at blanks) that contains <paramref name="partialKey"/>, without its first partialKey-length characters.</summary>
    public static string GetDefine(string partialKey, string defaultValue)
    {
        var defines = GetVar("DEFINES", "");
        foreach (var piece in defines.Split(' '))
            if (piece.Contains(partialKey, StringComparison.Ordinal))
                return piece.Substring(Math.Min(partialKey.Length, piece.Length));
        return defaultValue;
    }

    /// <summary>The whole text as last parsed; null before the first getter ran (it does not load).</summary>
    public static string? GetData()
    {
        return S.data;
    }

    public static string[] GetLanguages(string defaultLang)
    {
        var langs = _pLanguages;
        return langs.Length == 0 ? new[] { defaultLang } : langs;
    }

    public static string _pAppName => GetVar("APP_NAME", "TALVIK");
    public static string _pBambooVersion => GetVar("BAMBOO_VERSION", "0");
    public static string _pBuildDate => GetVar("BUILD_DATE", "1985-08-26 01:20:00");
    public static string _pBuildId => GetVar("BUILD_ID", "Internal");
    public static string _pBundleId => GetVar("BUNDLE_ID", "");
    public static string _pBundleVersion => GetVar("BUNDLE_VERSION", "0");
    public static string _pCertificate => GetVar("CERTIFICATE", "");
    public static string _pDefines => GetVar("DEFINES", "");
    public static string _pDeviceCapabilities => GetVar("DEVICE_CAPS", "");
    public static string _pOsVersion => GetVar("OS_VERSION", "");
    public static string _pPlatform => GetVar("PLATFORM", "Web");
    public static string _pProjectCode => GetVar("PROJECT_CODE", "TALVIK");
    public static string _pProject => GetVar("PROJECT", "TALVIK");
    public static string _pTitle => GetVar("TITLE", "Project Title");
    public static string _pVersion => GetVar("VERSION", "0");
    public static string _pColour => GetVar("COLOR", "#000");
    public static string _pExportFormat => GetVar("EXPORT_FORMAT", "");
    /// <summary>The commit the build was made from ("unknown" without git); written by our build.</summary>
    public static string _pCommit => GetVar("COMMIT", "unknown");

    public static bool _pSplitApk => bool.TryParse(GetVar("SPLIT_APK", "false").Trim(), out var b) && b;
    public static bool _pWantAab => _pExportFormat.ToLowerInvariant() == "aab";
    public static bool _pWantBitcode => _pExportFormat.ToLowerInvariant() == "bitcode";

    public static string[] _pLanguages
    {
        get
        {
            var pieces = GetVar("LANGS", "").Split('|');
            return pieces.Length == 0 || (pieces.Length == 1 && pieces[0].Length == 0) ? Array.Empty<string>() : pieces;
        }
    }

    public static int _pWidth
    {
        get
        {
            Initialize();
            if (S._width != -1) return S._width;
            int screen = Screen.width;
            var text = GetVar("WIDTH", screen.ToString(CultureInfo.InvariantCulture));
            S._width = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : screen;
            return S._width;
        }
    }

    public static int _pHeight
    {
        get
        {
            Initialize();
            if (S._height != -1) return S._height;
            int screen = Screen.height;
            var text = GetVar("HEIGHT", screen.ToString(CultureInfo.InvariantCulture));
            S._height = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) ? h : screen;
            return S._height;
        }
    }
}
