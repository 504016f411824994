namespace KelvoEngine;

/// <summary>A download from local copies only (cache, then packaged), with no caching.</summary>
public class DownloadRequest_LocalOnly : DownloadRequest
{
    public DownloadRequest_LocalOnly()
    {
        doRemoteDownload = false;
        doCacheDownload = false;
        doCacheHeaderInfo = false;
    }
}
