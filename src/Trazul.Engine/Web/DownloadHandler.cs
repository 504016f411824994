using System.Text;

namespace Trazul.Engine.Web;

/// <summary>
/// Receives a response body. The bytes are kept whatever the result (a 404 page is readable); handlers that turn
/// them into something (a picture, a bundle) do so only on success, and a failure there makes the request's result
/// <see cref="WebRequestResult.DataProcessingError"/>.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    byte[]? _data;
    string? _text;

    /// <summary>The received bytes (null before the response arrived).</summary>
    public byte[]? data => _data;

    /// <summary>The received bytes as UTF-8 text (a leading byte-order mark is dropped); null before the response arrived.</summary>
    public string? text
    {
        get
        {
            if (_data is null) return null;
            return _text ??= _data.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.GetString(_data, 3, _data.Length - 3) : Encoding.UTF8.GetString(_data);
        }
    }

    /// <summary>True once the handler has everything it will get.</summary>
    public bool isDone { get; internal set; }

    /// <summary>Why the handler could not use the body, or null.</summary>
    public string? error { get; internal set; }

    internal void Receive(byte[] bytes)
    {
        _data = bytes;
        _text = null;
    }

    /// <summary>Turns the bytes into the handler's result on the worker thread; returns an error text or null.</summary>
    internal virtual string? ProcessOnWorker(byte[] bytes) => null;

    /// <summary>Finishes on the main thread (engine objects are made here); returns an error text or null.</summary>
    internal virtual string? FinishOnMainThread(string url) => null;

    public virtual void Dispose() { }
}
