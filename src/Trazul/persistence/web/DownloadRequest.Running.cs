using Trazul.Engine.Web;

namespace KelvoEngine;

// The download request: starting, running and retrying its transfer.
public partial class DownloadRequest
{
    // ---- Running -----------------------------------------------------------------------------

    /// <summary>Starts the request (see the type's notes).</summary>
    public void Send() => download();

    /// <summary>Called once per completion, success or failure. Removing is not supported.</summary>
    public event Action _pOnResult
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            onSuccessCallBack += _ => value();
            onFailCallback += _ => value();
        }
        remove => throw new NotImplementedException("A result handler cannot be removed from a download request");
    }

    /// <summary>Runs before the first fetch; the base marks it done and starts the download.</summary>
    protected virtual void preProcessRequest() => onPreProcessComplete();

    /// <summary>For overrides of <see cref="preProcessRequest"/> that finish later.</summary>
    protected void onPreProcessComplete()
    {
        _hasPreprocessed = true;
        download();
    }

    /// <summary>Runs after a transfer passed its checks; the base goes on to the success step.</summary>
    protected virtual void postProcessResponse() => success();

    /// <summary>For overrides of <see cref="postProcessResponse"/> that finish later.</summary>
    protected void onPostProcessComplete() => success();

    /// <summary>For callers that reject the received content: retries while attempts remain, else fails.</summary>
    public void FailedExternalVarification()
    {
        Log("Download has failed external verification.");
        _failureReason = "Download has failed external verification.";
        if (numAttempts < maxAttempts) Retry();
        else
        {
            _currentStatus = DownloadStatus.FAILED;
            fail();
        }
    }

    /// <summary>Destroys the update object and clears the per-run flags (the side file stays checked).</summary>
    public void ClearDownload()
    {
        DestroyUpdateObject();
        hasTriedStreamingAssets = false;
        _hasPreprocessed = false;
        _hasDLDateBeenSet = false;
        _hasCacheTimeoutBeenSet = false;
        _hasBeenDownloaded = false;
        _hasEncounteredFatalError = false;
    }

    void download()
    {
        if (!_hasPreprocessed)
        {
            preProcessRequest();
            return;
        }
        numAttempts = 0;
        _failureReason = null;
        Log("Starting download...");
        if (hasLocalFile && doLocalDownload)
        {
            Log("Downloading local file.");
            LocalFetch();
        }
        else if (hasTriedStreamingAssets || !doLocalDownload)
        {
            if (doRemoteDownload)
            {
                if (doLocalDownload)
                {
                    Log("File locations [" + localFilePath + "] and [" + streamingFilePath + "] were checked for existing asset and none were found.");
                    Log("No local copy of asset [" + requestName + "] exists. Starting download from [" + _requestURL + "]");
                }
                else Log("Forcing new download from [" + _requestURL + "]");
                RemoteFetch();
            }
            else
            {
                if (_downloadLocation == DownloadLocation.REMOTE) _downloadLocation = DownloadLocation.LOCAL_PERSISTANT;
                Log("Unable to download local file.");
                _failureReason ??= "Unable to download local file.";
                _currentStatus = DownloadStatus.FAILED;
                fail();
            }
        }
        else
        {
            Log("Downloading local file from streaming assets");
            LocalFetch();
        }
    }

    void BeginFetch(DownloadLocation location)
    {
        _currentStatus = DownloadStatus.DOWNLOADING;
        _lastBytes = 0;
        _timeoutTimer = 0f;
        _downloadLocation = location;
        _failureReason = null;
        EnsureUpdateObject();
        _downloadLibraryUsed = _downloadLibrary;
    }

    // Libraries that do not exist here end the request at once rather than leaving it downloading for ever.
    bool RefuseLibrary()
    {
        if (_downloadLibraryUsed == EDownloadLibrary.ORRIN_WEBREQUEST) return false;
        if (_downloadLibraryUsed == EDownloadLibrary.PAVREL) PersistenceLog.Error("DownloadRequest: No Pavrel support");
        _failureReason = "Download library '" + _downloadLibraryUsed + "' is not supported";
        _currentStatus = DownloadStatus.FAILED;
        DisposeTransfer();
        hasTriedStreamingAssets = true;
        fail();
        return true;
    }

    void LocalFetch()
    {
        bool persistent = hasLocalFile;
        BeginFetch(persistent ? DownloadLocation.LOCAL_PERSISTANT : DownloadLocation.LOCAL_STREAMING);
        string address = FileHelper.AddLocalFileUrlScheme(persistent ? localFilePath : streamingFilePath);
        Log("Downloading from Local file path [" + address + "]");
        if (RefuseLibrary()) return;
        StartTransfer(CreateAndSendOrrinWebRequest(address, _assetTypeExpected, doCacheDownload, null, null, null, null, EngineTimeoutSeconds));
    }

    void RemoteFetch()
    {
        BeginFetch(DownloadLocation.REMOTE);
        if (RefuseLibrary()) return;
        if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE && !doCacheDownload)
        {
            // Scene bundles are read only from the data or the packaged folder: a remote one must land in the cache first.
            _failureReason = "A scene bundle is downloaded only into the cache (caching is off for [" + requestName + "])";
            PersistenceLog.Error(LOG_TAG + _failureReason);
            _currentStatus = DownloadStatus.FAILED;
            fail();
            return;
        }
        EnsureFormDataScrambled();
        StartTransfer(CreateAndSendOrrinWebRequest(_requestURL, _assetTypeExpected, doCacheDownload, formData.Count > 0 ? formData : null,
            _postData, "application/json", formHeaders, EngineTimeoutSeconds));
        Log("Request sent [" + _requestURL + "]");
    }

    // A field marked for scrambling is never posted in the clear: one the scrambling job did not reach is scrambled here.
    void EnsureFormDataScrambled()
    {
        for (int i = 0; i < formData.Count; i++)
        {
            var f = formData[i];
            if (f is null || !f.doEncrypt || f.isEncrypted) continue;
            PersistenceLog.Warning(LOG_TAG + "Form field [" + i + "] of [" + requestName + "] was not scrambled yet; scrambling it before posting");
            f.key = BasicEncryption.EncryptImmediateFast(f.key);
            if (f.value is not null) f.value = BasicEncryption.EncryptImmediateFast(f.value);
            f.isEncrypted = true;
        }
    }

    // The engine's own limit: well above the stall time-out, so a stall is normally caught first, and every request ends.
    int EngineTimeoutSeconds => _requestTimeout > 0 ? Math.Max(30, (int)Math.Ceiling(_requestTimeout * 8)) : 0;

    void StartTransfer(WebRequest request)
    {
        DisposeTransfer();
        _orrinWebRequest = request;
        _assetBundleFromOrrinWebRequest = null;
    }

    void DisposeTransfer()
    {
        _orrinWebRequest?.Dispose();
        _orrinWebRequest = null;
    }

    /// <summary>Builds and sends a transfer: a form post, a plain fetch (empty body) or a raw post, with every header set.</summary>
    public static WebRequest CreateAndSendOrrinWebRequest(string url, EDownloadAssetType assetTypeExpected, bool cacheDownload, List<FormDataEntry>? formData,
        string? postData, string? postDataContentType, Dictionary<string, string>? requestHeaders) =>
        CreateAndSendOrrinWebRequest(url, assetTypeExpected, cacheDownload, formData, postData, postDataContentType, requestHeaders, 0);

    /// <summary>Builds a transfer without sending it (see <see cref="CreateAndSendOrrinWebRequest(string, EDownloadAssetType, bool, List{FormDataEntry}?, string?, string?, Dictionary{string, string}?)"/>).</summary>
    public static WebRequest CreateOrrinWebRequest(string url, EDownloadAssetType assetTypeExpected, bool cacheDownload, List<FormDataEntry>? formData,
        string? postData, string? postDataContentType, Dictionary<string, string>? requestHeaders, int timeoutSeconds = 0)
    {
        WebRequest request;
        if (formData is { Count: > 0 })
        {
            var form = new WebForm();
            foreach (var f in formData)
                if (f is not null && !string.IsNullOrEmpty(f.key)) form.AddField(f.key, f.value ?? "");
            request = WebRequest.Post(url, form);
        }
        else if (string.IsNullOrEmpty(postData)) request = new WebRequest(url, "GET");
        else request = WebRequest.Post(url, postData, postDataContentType ?? "application/octet-stream");
        request.downloadHandler = CreateDownloadHandler(assetTypeExpected, cacheDownload);
        request.timeout = timeoutSeconds;
        if (requestHeaders is not null)
            foreach (var (name, value) in requestHeaders)
            {
                try { request.SetRequestHeader(name, value); }
                catch (ArgumentException e) { PersistenceLog.Error(LOG_TAG + "Header [" + name + "] refused: " + e.Message); }
            }
        return request;
    }

    /// <summary>Sends a built transfer.</summary>
    public static WebRequestAsyncOperation SendOrrinWebRequest(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.SendWebRequest();
    }

    /// <summary>Gives the current transfer a receiver for the expected type (logged errors without a transfer or with another library).</summary>
    public void CreateDownloadHandler()
    {
        if (_downloadLibraryUsed != EDownloadLibrary.ORRIN_WEBREQUEST)
        {
            PersistenceLog.Error(LOG_TAG + "Download library '" + _downloadLibraryUsed + "' does not use download handlers");
            return;
        }
        if (_orrinWebRequest is null)
        {
            PersistenceLog.Error(LOG_TAG + "_orrinWebRequest is null");
            return;
        }
        if (_orrinWebRequest.isDone || _orrinWebRequest.result != WebRequestResult.InProgress) return;
        _orrinWebRequest.downloadHandler = CreateDownloadHandler(_assetTypeExpected, doCacheDownload);
    }

    static WebRequest CreateAndSendOrrinWebRequest(string url, EDownloadAssetType assetTypeExpected, bool cacheDownload, List<FormDataEntry>? formData,
        string? postData, string? postDataContentType, Dictionary<string, string>? requestHeaders, int timeoutSeconds)
    {
        var request = CreateOrrinWebRequest(url, assetTypeExpected, cacheDownload, formData, postData, postDataContentType, requestHeaders, timeoutSeconds);
        SendOrrinWebRequest(request);
        return request;
    }

    /// <summary>The receiver for an expected type: a texture receiver for textures, else a byte buffer (bundles are loaded from their file).</summary>
    public static DownloadHandler CreateDownloadHandler(EDownloadAssetType assetTypeExpected, bool cacheDownload) =>
        assetTypeExpected == EDownloadAssetType.TEXTURE ? new DownloadHandlerTexture() : new DownloadHandlerBuffer();
}
