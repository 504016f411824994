namespace KelvoEngine;

/// <summary>A request that a <see cref="WebRequestQueue"/> can run: it starts on <see cref="Send"/> and reports each completion, success or failure, once.</summary>
public interface IWebRequest
{
    /// <summary>Starts the request.</summary>
    void Send();

    /// <summary>Called once per completion, success or failure.</summary>
    event Action _pOnResult;
}
