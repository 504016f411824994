namespace Trazul.Engine.Web;

/// <summary>The running send of a <see cref="WebRequest"/>: yield it in a routine, await its completion event; it completes on the main thread.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    /// <summary>The request being sent.</summary>
    public WebRequest webRequest { get; }

    internal void SetProgress(float p) => progress = p;

    internal void Finish() => Complete();
}
