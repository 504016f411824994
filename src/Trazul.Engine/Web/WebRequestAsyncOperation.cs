namespace Trazul.Engine.Web;

/// <summary>The running send of a <see cref="WebRequest"/>: yield it in a routine, await its completion event; it completes on the main thread.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    /// <summary>The request being sent.</summary>
    public WebRequest webRequest { get; }

    TaskCompletionSource<WebRequest>? _tcs;

    /// <summary>Lets asynchronous methods <c>await</c> the send; they resume on the main thread with the finished request.</summary>
    public System.Runtime.CompilerServices.TaskAwaiter<WebRequest> GetAwaiter()
    {
        if (_tcs is null)
        {
            _tcs = new TaskCompletionSource<WebRequest>();
            if (isDone) _tcs.TrySetResult(webRequest);
        }
        return _tcs.Task.GetAwaiter();
    }

    internal void SetProgress(float p) => progress = p;

    internal void Finish()
    {
        Complete();
        _tcs?.TrySetResult(webRequest);
    }
}
