using Trazul.Engine.Rendering;

namespace Trazul.Engine.Web;

/// <summary>Decodes a PNG body into a picture (on the worker thread). A body that is not a PNG this engine reads makes the request a data-processing error.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    /// <summary>The decoded picture, or null until a successful response.</summary>
    public WebImage? image { get; private set; }

    /// <summary>The picture as a texture (made on the main thread when the request completes), or null until a successful response.</summary>
    public Texture2D? texture { get; private set; }

    internal override string? FinishOnMainThread(string url)
    {
        if (image is not null) texture = image.ToTexture(Path.GetFileNameWithoutExtension(url));
        return null;
    }

    internal override string? ProcessOnWorker(byte[] bytes)
    {
        var img = WebImage.DecodePng(bytes, out var err);
        image = img;
        return img is null ? err ?? "The picture could not be decoded" : null;
    }
}
