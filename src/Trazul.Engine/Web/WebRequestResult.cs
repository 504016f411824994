namespace Trazul.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress = 0,
    /// <summary>A response arrived with a code below 400 and its body was processed.</summary>
    Success = 1,
    /// <summary>No complete response: the host could not be reached, the connection broke (a truncated body), the file is missing, or the request was aborted.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a code of 400 or more; the body is still kept.</summary>
    ProtocolError = 3,
    /// <summary>The response arrived but its handler could not use it (not a picture, a malformed bundle, too large).</summary>
    DataProcessingError = 4,
    /// <summary>The request did not finish within its time-out.</summary>
    TimeoutError = 5,
}
