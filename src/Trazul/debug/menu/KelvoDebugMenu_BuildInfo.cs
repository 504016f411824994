/*
 * Registers BuildText with the base page as the source of its text. The method itself is passed,
 * not a finished string, so the values are read from QuarnBuildInfo's static members whenever the
 * base calls it. The page keeps no copy of them.
 */
using System.Text;

namespace KelvoEngine;

/// <summary>The BUILD INFO page: fifteen values of the build-information resource, fetched each time the page shows.</summary>
public class KelvoDebugMenu_BuildInfo : KelvoDebugMenu
{
    public KelvoDebugMenu_BuildInfo(string name) : base(name, false)
    {
        // The false leaves out the refresh button that this call can add.
        AddInfoTextFunction(BuildText, false);
    }

    /// <summary>
    /// Needs no page instance and builds a new string on each call. Each value ends with a line
    /// break, the last one too, so the text closes with an empty line. A null string appends
    /// nothing, which leaves its label standing alone.
    /// </summary>
    public static string BuildText()
    {
        const string nl = NEW_LINE;
        var sb = new StringBuilder();
        sb.Append("AppName: ").Append(QuarnBuildInfo._pAppName).Append(nl);
        sb.Append("BambooVersion: ").Append(QuarnBuildInfo._pBambooVersion).Append(nl);
        sb.Append("BuildDate: ").Append(QuarnBuildInfo._pBuildDate).Append(nl);
        sb.Append("BuildId: ").Append(QuarnBuildInfo._pBuildId).Append(nl);
        sb.Append("BundleId: ").Append(QuarnBuildInfo._pBundleId).Append(nl);
        sb.Append("BundleVersion: ").Append(QuarnBuildInfo._pBundleVersion).Append(nl);
        sb.Append("Certificate: ").Append(QuarnBuildInfo._pCertificate).Append(nl);
        sb.Append("Defines: ").Append(QuarnBuildInfo._pDefines).Append(nl);
        sb.Append("DeviceCapabilities: ").Append(QuarnBuildInfo._pDeviceCapabilities).Append(nl);
        sb.Append("OsVersion: ").Append(QuarnBuildInfo._pOsVersion).Append(nl);
        sb.Append("Platform: ").Append(QuarnBuildInfo._pPlatform).Append(nl);
        sb.Append("ProjectCode: ").Append(QuarnBuildInfo._pProjectCode).Append(nl);
        sb.Append("SplitApk: ").Append(QuarnBuildInfo._pSplitApk ? "True" : "False").Append(nl);
        sb.Append("Title: ").Append(QuarnBuildInfo._pTitle).Append(nl);
        sb.Append("Version: ").Append(QuarnBuildInfo._pVersion).Append(nl);
        return sb.ToString();
    }
}
