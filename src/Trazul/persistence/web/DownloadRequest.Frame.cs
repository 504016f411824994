/*
 * Polls a running transfer each frame and carries it to the success or the fail callbacks. Update
 * advances a side-file fetch first, then, only while the status is DOWNLOADING, TransferStep,
 * which times stalls and hands a finished transfer to Complete. A failure text coming back leads
 * to Retry or fail; null means Complete has already moved on. Both fail and success may call
 * download() again for another source, so callbacks wait until a copy is accepted or the sources
 * are used up.
 */
using Trazul.Engine;
using Trazul.Engine.Scenes;
using Trazul.Engine.Web;

namespace KelvoEngine;

// The download request: the work polled every frame.
public partial class DownloadRequest
{
    // ---- Per frame ---------------------------------------------------------------------------

    /// <summary>The per-frame step (called by the update object).</summary>
    public void Update()
    {
        if (doVerboseDebug) Log("Updating [" + _downloadLocation + "] download using [" + _downloadLibraryUsed + "]. Current status [" + _currentStatus + "]");
        // Must come before the status check: the side file is fetched while the status is already
        // SUCCEEDED.
        if (_downloadLibraryUsed == EDownloadLibrary.ORRIN_WEBREQUEST) updateLocalHeaderDownload_OrrinWebRequest();
        if (_currentStatus != DownloadStatus.DOWNLOADING) return;
        TransferStep();
        _pOnUpdateDownload?.Invoke();
    }

    void TransferStep()
    {
        if (!UsedEngine) return;
        var request = _orrinWebRequest;
        if (request is null)
        {
            _currentStatus = DownloadStatus.FAILED;
            Log("Download became null.");
            fail();
            return;
        }
        if (AdvanceTimer(request.downloadProgress)) return;
        string failure;
        if (TimedOut) failure = "Timed out after [" + _requestTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + "] seconds.";
        else if (request.error is not null) failure = "Error [" + request.error + "]";
        else
        {
            var f = Complete(request);
            if (f is null) return;
            failure = f;
        }
        Log(failure);
        _failureReason = failure;
        // download() sets numAttempts to 0 and Retry adds one, so maxAttempts counts retries: with
        // 3, up to four transfers run per source.
        if (numAttempts < maxAttempts) Retry();
        else
        {
            _currentStatus = DownloadStatus.FAILED;
            fail();
        }
    }

    // The stall timer; true while the transfer is still running and has not timed out.
    bool AdvanceTimer(float progress)
    {
        // Progress in steps of 1/100000, so 0.5 gives 50000, logged as 50%. A smaller advance
        // leaves the value unchanged and counts as a stall.
        int value = (int)Math.Floor(progress * 100000f);
        if (value == _lastBytes)
        {
            _timeoutTimer += Time.unscaledDeltaTime;
            if (doVerboseDebug) Log("Updating timeout [" + (MathF.Floor(_timeoutTimer * 10f) * 0.1f) + "/" + _requestTimeout + "]");
        }
        else
        {
            _timeoutTimer = 0f;
            if (doVerboseDebug) Log("Updating progress [" + value / 1000 + "%]");
        }
        _lastBytes = value;
        return !TimedOut && _orrinWebRequest is { isDone: false };
    }

    // A finished transfer without error: checks first, then caching, so a copy that fails them never stays in the cache.
    // Returns a failure text, or null when the request moved on (success or a fatal cache error).
    string? Complete(WebRequest request)
    {
        _hasBeenDownloaded = true;
        Log("Download complete. Response code [" + request.responseCode + "]");
        if (_downloadLocation == DownloadLocation.REMOTE) processResponseHeaders(request);
        else OnNoResponseHeaders();

        // Checked before cacheDownload, so a partial body never reaches the cache file.
        if (request.responseCode == 206) return "Download had response code 206 ( partial content )";
        if (request.downloadHandler is DownloadHandlerTexture { texture: { } tex } && doFail8x8Textures && tex.width == 8 && tex.height == 8)
            return "Download had 8x8 pixel texture. Assuming failed/corrupt download.";

        // Both calls return true when there is nothing to write, as for local copies. If the body
        // fails, the side file is not attempted.
        if (!cacheDownload(request.downloadHandler?.data ?? Array.Empty<byte>()) || !cacheHeaderInfo())
        {
            RemoveCachedCopy();
            _hasEncounteredFatalError = true;
            _currentStatus = DownloadStatus.ERROR;
            _failureReason = "The download could not be written to the cache";
            fail();
            return null;
        }

        if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE)
        {
            string path = _downloadLocation == DownloadLocation.LOCAL_STREAMING ? streamingFilePath : localFilePath;
            // Loaded from the file, not from the received bytes, so a remote bundle must already
            // have been cached above.
            _assetBundleFromOrrinWebRequest = SceneBundle.LoadFromFile(path);
            if (_assetBundleFromOrrinWebRequest == null)
            {
                if (_downloadLocation == DownloadLocation.REMOTE) RemoveCachedCopy();
                return "Error [The scene bundle could not be loaded]";
            }
        }
        // Set before post-processing, because parseDownloadTime does nothing under any other
        // status.
        _currentStatus = DownloadStatus.SUCCEEDED;
        postProcessResponse();
        return null;
    }

    void Retry()
    {
        Log("Retrying download...");
        numAttempts++;
        // Fetches directly instead of through download(), which would reset numAttempts and retry
        // without end.
        if (_downloadLocation == DownloadLocation.REMOTE) RemoteFetch();
        else LocalFetch();
    }

    void fail()
    {
        if (!hasTriedStreamingAssets && _downloadLocation == DownloadLocation.LOCAL_STREAMING)
        {
            // Set before download(), which then turns to the remote source. If remote is off, it
            // calls fail again, and this flag lets that call reach the callbacks.
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        Log("Request failed [" + _pErrorString + "]");
        DestroyUpdateObject();
        Raise(onFailCallback);
    }

    void success()
    {
        // The first pass for a local copy stops here; EndHeaderFetch calls success again once the
        // side file is read or has failed.
        if (doLocalHeaderInfo && !_hasCheckedForLocalHeaderInfo && _downloadLocation != DownloadLocation.REMOTE)
        {
            fetchLocalHeaderInfo();
            return;
        }
        // Without CACHE-CONTROL this turns doUseCacheTimeout off, so a copy with no usable side
        // file is accepted whatever its age.
        parseDownloadTime();
        if (_downloadLocation == DownloadLocation.LOCAL_STREAMING && doUseCacheTimeout && !_pIsCacheInDate)
        {
            Log("Streaming assets copy was out of date. Checking persistant location");
            ClearDownload();
            // Has to follow ClearDownload, which resets the flag; otherwise the same streaming
            // copy could be chosen again.
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        // With DATE 08:00 and max-age=3600, a copy is stale from 09:00 on. Remote results skip
        // this test, so a no-cache response still succeeds instead of looping.
        if (_downloadLocation != DownloadLocation.REMOTE && doUseCacheTimeout && !_pIsCacheInDate)
        {
            Log("Locally cached copy was out of date. Downloading remotely");
            ClearDownload();
            // While this is on, download() would pick the same stale file again.
            doLocalDownload = false;
            doLocalHeaderInfo = false;
            download();
            return;
        }
        DestroyUpdateObject();
        Raise(onSuccessCallBack);
    }

    // A callback that throws is the caller's fault; it must not leave the request half-finished.
    void Raise(Action<DownloadRequest>? handlers)
    {
        if (handlers is null) return;
        // Handlers are called one by one, so one that throws does not stop those after it.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<DownloadRequest>)d)(this); }
            catch (Exception e) { PersistenceLog.Exception(e); }
        }
    }
}
