namespace KelvoEngine;

/// <summary>
/// Runs queued web requests with a limit on how many are in flight (1 by default; negative: no limit), ordering
/// controls (last, next, now), optional groups and a prioritised pause. Each request is an asynchronous action of an
/// <see cref="ActionQueue"/> that ends when the request reports its result. Ids are unique across every queue.
/// </summary>
public class WebRequestQueue
{
    const string LOG_TAG = "[WebRequestQueue] ";

    readonly ActionQueue _actionQueue;
    int _maxConcurrent = 1;
    bool _isPaused;
    readonly BooleanStateRequests _isPausedRequests;

    /// <summary>A request became active (its id).</summary>
    public event Action<int>? _pOnRequestSent;
    /// <summary>A request completed or was cancelled (its id).</summary>
    public event Action<int>? _pOnResponseReceived;
    /// <summary>Nothing waits and nothing is active any more.</summary>
    public event Action? _pOnAllResponsesReceived;

    public WebRequestQueue(string name)
    {
        _actionQueue = new ActionQueue(name);
        _actionQueue._pOnActionStarted += id => _pOnRequestSent?.Invoke(id);
        _actionQueue._pOnActionEnded += id => _pOnResponseReceived?.Invoke(id);
        _actionQueue._pOnAllActionsEnded += () => _pOnAllResponsesReceived?.Invoke();
        _isPausedRequests = new BooleanStateRequests(v => _isPaused = v, () => _isPaused, false, BooleanStateRequests.ERequestField.SOURCE);
    }

    /// <summary>The limit (negative: none); used from the next start decision on.</summary>
    public int _pMaxConcurrent => _maxConcurrent;
    public bool _pIsPaused => _isPaused;
    /// <summary>Requests running now.</summary>
    public int _pActiveCount => _actionQueue._pActiveCount;

    bool _canStartNextRequest => _maxConcurrent < 0 || _actionQueue._pActiveCount < _maxConcurrent;

    public void SetMaxConcurrentDownloads(int maxConcurrent) => _maxConcurrent = maxConcurrent;

    /// <summary>Queues a request last in line; returns its id (−1 when refused).</summary>
    public int SendRequest(IWebRequest request, object? groupId = null) => AddRequest(request, ActionQueue.EActionStart.LAST, groupId);

    /// <summary>Queues a request ahead of every request not yet started.</summary>
    public int SendRequestNext(IWebRequest request, object? groupId = null) => AddRequest(request, ActionQueue.EActionStart.NEXT, groupId);

    /// <summary>Queues a request ahead of the waiting ones and sends it at once, whatever the limit and the pause.</summary>
    public int SendRequestNow(IWebRequest request, object? groupId = null) => AddRequest(request, ActionQueue.EActionStart.NOW, groupId);

    /// <summary>The common body of the three: the action's body sends the request; its result completes the action.</summary>
    public int AddRequest(IWebRequest request, ActionQueue.EActionStart start, object? groupId)
    {
        ArgumentNullException.ThrowIfNull(request);
        return _actionQueue.AddAction(request.Send, id => request._pOnResult += () => _actionQueue.OnActionComplete(id),
            isAsyncAction: true, name: request.ToString(), groupId: groupId, start: start);
    }

    /// <summary>Cancels a request: a waiting one never starts, a running one's later result is ignored (its transfer goes on).</summary>
    public void CancelRequest(int downloadId) => _actionQueue.CancelAction(downloadId);

    /// <summary>Cancels a group; without a group, forgets every entry (waiting or running) and the counts return to zero.</summary>
    public void CancelRequests(object? groupId = null)
    {
        if (groupId is not null) _actionQueue.CancelActions(groupId);
        else _actionQueue.Reset();
    }

    /// <summary>With a group: every known member has ended (an unknown group counts as done); without: nothing waits and nothing runs.</summary>
    public bool IsAllResponsesReceived(object? groupId = null) => _actionQueue.IsAllActionsEnded(groupId);

    /// <summary>Starts waiting requests while the limit allows; nothing while paused.</summary>
    public void Update()
    {
        if (_isPaused) return;
        if (_maxConcurrent < 0) _actionQueue.DoActions(int.MaxValue);
        else _actionQueue.DoActions(_maxConcurrent);
    }

    /// <summary>Adds or withdraws the requester's pause request; the queue starts nothing while any stands.</summary>
    public void PauseRequests(bool wantPaused, object requester)
    {
        ArgumentNullException.ThrowIfNull(requester);
        _isPausedRequests.RequestState(wantPaused, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    public override string ToString() => LOG_TAG.TrimEnd();
}
