namespace KelvoEngine;

/// <summary>The application version, from the build information's bundle version.</summary>
public static class AppVersionFacade
{
    const string LOG_TAG = "[AppVersionFacade] ";

    /// <summary>The bundle version text ("0" when the build information has none).</summary>
    public static string _pAppVersionString => QuarnBuildInfo._pBundleVersion;

    /// <summary>The version text parsed as two to four dot-separated integers; text that does not parse throws.</summary>
    public static Version _pAppVersion => Version.Parse(_pAppVersionString);

    /// <summary>The parsed version, or false (with an error logged) when the text does not parse.</summary>
    public static bool TryGetAppVersion(out Version? version)
    {
        if (Version.TryParse(_pAppVersionString, out version)) return true;
        FrameworkLog.Error(LOG_TAG + "TryGetAppVersion: Not a version: '" + _pAppVersionString + "'");
        return false;
    }
}
