namespace Trazul.Engine.Web;

/// <summary>Decodes a PNG body into a picture (on the worker thread). A body that is not a PNG this engine reads makes the request a data-processing error.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    /// <summary>The decoded picture, or null until a successful response.</summary>
    public WebImage? image { get; private set; }

    internal override string? ProcessOnWorker(byte[] bytes)
    {
        var img = WebImage.DecodePng(bytes, out var err);
        image = img;
        return img is null ? err ?? "The picture could not be decoded" : null;
    }
}
