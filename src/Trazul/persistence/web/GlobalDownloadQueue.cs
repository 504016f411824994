namespace KelvoEngine;

/// <summary>
/// The application-wide download queue ("GlobalDownloadQueue"), driven every frame by this singleton. Before it has
/// initialised, queuing returns −1, "all ended" answers true and the other calls do nothing.
/// </summary>
public class GlobalDownloadQueue : KelvoMonoSingleton<GlobalDownloadQueue>
{
    const string LOG_TAG = "[GlobalDownloadQueue] ";
    public const string QUEUE_NAME = "GlobalDownloadQueue";

    /// <summary>Downloads at once (authored).</summary>
    public int _maxConcurrentDownloads = 1;

    [NonSerialized] WebRequestQueue? _downloadQueue;

    public event Action<int>? _pOnDownloadStarted;
    public event Action<int>? _pOnDownloadEnded;
    public event Action? _pOnAllDownloadsEnded;

    /// <summary>The queue (null until initialised).</summary>
    public WebRequestQueue? _pQueue => _downloadQueue;

    protected override void OnInitialise()
    {
        base.OnInitialise();
        _downloadQueue = new WebRequestQueue(QUEUE_NAME);
        _downloadQueue._pOnRequestSent += id => _pOnDownloadStarted?.Invoke(id);
        _downloadQueue._pOnResponseReceived += id => _pOnDownloadEnded?.Invoke(id);
        _downloadQueue._pOnAllResponsesReceived += () => _pOnAllDownloadsEnded?.Invoke();
        _downloadQueue.SetMaxConcurrentDownloads(_maxConcurrentDownloads);
    }

    // A newcomer (say, authored in a newly loaded scene) passes on its limit and goes; the running queue keeps its own.
    protected override bool OnResolveSingletonConflict(GlobalDownloadQueue newInstance)
    {
        _maxConcurrentDownloads = newInstance._maxConcurrentDownloads;
        Destroy(newInstance.gameObject);
        return true;
    }

    protected override void Update() => _downloadQueue?.Update();

    public int Download(IWebRequest request, object? groupId = null) => _downloadQueue?.SendRequest(request, groupId) ?? -1;
    public int DownloadNext(IWebRequest request, object? groupId = null) => _downloadQueue?.SendRequestNext(request, groupId) ?? -1;
    public int DownloadNow(IWebRequest request, object? groupId = null) => _downloadQueue?.SendRequestNow(request, groupId) ?? -1;
    public void CancelDownload(int downloadId) => _downloadQueue?.CancelRequest(downloadId);
    public void CancelDownloads(object? groupId = null) => _downloadQueue?.CancelRequests(groupId);
    public void PauseDownloads(bool wantPaused, object requester) => _downloadQueue?.PauseRequests(wantPaused, requester);
    public bool IsAllDownloadsEnded(object? groupId = null) => _downloadQueue?.IsAllResponsesReceived(groupId) ?? true;

    public override string ToString() => LOG_TAG.TrimEnd();
}
