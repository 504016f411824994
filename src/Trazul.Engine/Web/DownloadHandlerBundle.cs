using Trazul.Engine.Scenes;

namespace Trazul.Engine.Web;

/// <summary>Loads the body as a scene bundle (on the main thread, when the request completes); a body that is not a valid bundle makes the request a data-processing error.</summary>
public sealed class DownloadHandlerBundle : DownloadHandler
{
    /// <summary>Makes a handler; the address and checksum are kept for callers that pass them (the checksum is not checked).</summary>
    public DownloadHandlerBundle(string? url = null, uint crc = 0)
    {
        Url = url;
        Crc = crc;
    }

    /// <summary>The address given at creation.</summary>
    public string? Url { get; }
    /// <summary>The checksum given at creation.</summary>
    public uint Crc { get; }

    /// <summary>The loaded bundle, or null until a successful response.</summary>
    public SceneBundle? assetBundle { get; private set; }

    internal override string? FinishOnMainThread(string url)
    {
        var bytes = data;
        if (bytes is null) return "The bundle arrived empty";
        var name = Path.GetFileNameWithoutExtension(new Uri(url, UriKind.RelativeOrAbsolute).IsAbsoluteUri ? new Uri(url).AbsolutePath : url);
        assetBundle = SceneBundle.LoadFromMemory(bytes, string.IsNullOrEmpty(name) ? "bundle" : name);
        return assetBundle is null ? "The scene bundle could not be loaded (see the log)" : null;
    }
}
