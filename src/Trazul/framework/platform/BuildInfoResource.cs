using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The build-information text the build writes into this assembly (project version, build date in UTC, commit,
/// platform, defines). <see cref="Register"/> puts it among the current runtime's resources as "BuildInfo"; the
/// desktop program calls it once after creating its runtime.
/// </summary>
public static class BuildInfoResource
{
    /// <summary>The embedded KEY=VALUE text, or the empty text when the build did not embed it.</summary>
    public static string Text
    {
        get
        {
            using var stream = typeof(BuildInfoResource).Assembly.GetManifestResourceStream(QuarnBuildInfo.RESOURCE_NAME);
            if (stream is null) return "";
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>Registers the text resource "BuildInfo" in the current runtime unless one is registered already.</summary>
    public static void Register()
    {
        if (Resources.Contains(QuarnBuildInfo.RESOURCE_NAME)) return;
        var text = Text;
        if (text.Length == 0)
        {
            FrameworkLog.Warning("[BuildInfoResource] Register: The build did not embed the BuildInfo resource");
            return;
        }
        Resources.RegisterText(QuarnBuildInfo.RESOURCE_NAME, text);
    }
}
