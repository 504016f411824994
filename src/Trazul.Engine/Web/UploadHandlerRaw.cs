namespace Trazul.Engine.Web;

/// <summary>A request body: bytes with a content type ("application/octet-stream" unless set).</summary>
public sealed class UploadHandlerRaw : IDisposable
{
    public UploadHandlerRaw(byte[]? data) => this.data = data ?? [];

    /// <summary>The bytes sent.</summary>
    public byte[] data { get; }

    /// <summary>The body's content type.</summary>
    public string contentType { get; set; } = "application/octet-stream";

    public void Dispose() { }
}
