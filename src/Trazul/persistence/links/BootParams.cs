using Trazul.Engine;
using Trazul.Engine.Web;

namespace KelvoEngine;

/// <summary>Start parameters a web build would get from its host page; this platform has none.</summary>
public static class BootParams
{
    const string LOG_TAG = "[BootParams] ";
    public const string PREPEND_FILE_PATH = "file:///";

    /// <summary>"file:///" + the application folder.</summary>
    public static string FULL_DATA_PATH => PREPEND_FILE_PATH + Application.dataPath.TrimStart('/');

    /// <summary>Always null: no host page passes parameters here.</summary>
    public static string? GetBootParam(string value, bool doValidate = true) => null;

    /// <summary>
    /// An unescaped address: web addresses ("http…") as they are; anything else as a file below the application
    /// folder. A path that would leave that folder is refused (logged, null).
    /// </summary>
    public static string? ValidateURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var unescaped = WebRequest.UnEscapeURL(url);
        if (unescaped.StartsWith("http", StringComparison.Ordinal)) return unescaped;
        var root = Application.dataPath;
        if (!FileHelper.IsPathUnderRoot(root, Path.Combine(root, unescaped.TrimStart('/'))))
        {
            PersistenceLog.Error(LOG_TAG + "ValidateURL: '" + url + "' leaves the application folder");
            return null;
        }
        return string.Format("{0}/{1}", FULL_DATA_PATH.Replace("%20", " "), unescaped);
    }
}
