namespace KelvoEngine;

/// <summary>A download from the remote address whose result is cached (local copies are not used).</summary>
public class DownloadRequest_RemoteWCaching : DownloadRequest
{
    public DownloadRequest_RemoteWCaching()
    {
        doLocalDownload = false;
        doLocalHeaderInfo = false;
    }
}
