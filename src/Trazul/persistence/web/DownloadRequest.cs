using System.Security.Cryptography;
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;
using Trazul.Engine.Web;

namespace KelvoEngine;

/// <summary>
/// Fetches one resource by address from the first usable of three sources: a copy cached earlier in the data
/// folder, a copy packaged with the game, or the remote address. Remote results can be cached with a side file of
/// their response headers, whose "DATE" and "CACHE-CONTROL" decide later whether a local copy is fresh. Failed or
/// stalled transfers are retried; every request ends with exactly one success or failure callback. Runs on the main
/// thread, polled every frame by an update object of its own.
/// </summary>
public partial class DownloadRequest : IWebRequest
{
    /// <summary>Rewrites the request address.</summary>
    public delegate void DOnParseUrl(ref string url);

    public const char RETURN = '\r';
    public const char NEW_L = '\n';
    public const string NEW_LINE = "\r\n";
    public const char TAB = '\t';
    public const char QUOTE = '"';
    public const string DATE_KEY = "DATE";
    public const string CACHE_CONTROL_KEY = "CACHE-CONTROL";
    public const string MAX_AGE_KEY = "max-age";
    public const string ASSET_BUNDLE_DEFAULT_FILETYPE = ".orrin3d";
    public const string ASSET_BUNDLE_MOBILE_FILETYPE = ".assetbundle";
    public const int MAX_RETRYS = 3;
    public const float DEFAULT_TIMEOUT = 2.5f;
    public static readonly string[] URL_FILENAME_PARTS_TO_REPLACE = { "://", ".", "/", "?", "&", "=" };
    public const string URL_FILENAME_REPLACEMENT = "_";
    public static readonly string[] IMAGE_FILE_EXTENSIONS = { "png", "jpeg", "jpg", "bmp", "gif", "tiff", "ppm", "pgm", "pbm", "pnm" };
    const string LOG_TAG = "[DownloadRequest] ";
    /// <summary>The readable part of a cache file name is cut to this length (the address hash keeps names apart).</summary>
    const int MAX_READABLE_NAME = 96;

    public string fileName = "";
    public string requestName = "";
    public string localFilePath = "";
    public string streamingFilePath = "";
    public List<FormDataEntry> formData = new();
    public string? _postData;
    public Dictionary<string, string> formHeaders = new();
    public bool doDebug;
    public bool doVerboseDebug;
    /// <summary>Seconds without progress before a transfer counts as timed out; negative: never (the engine's own time-out still ends it).</summary>
    public float _requestTimeout = DEFAULT_TIMEOUT;
    WebRequest? _orrinWebRequest;
    WebRequest? _localHeaderInfoDownload_OrrinWebRequest;
    public bool doRemoteDownload = true;
    public bool doLocalDownload = true;
    public bool doLocalHeaderInfo = true;
    public bool doCacheDownload = true;
    public bool doCacheHeaderInfo = true;
    public bool doUseCacheTimeout = true;
    public bool doFail8x8Textures;
    public int downloadSize;
    public int numAttempts;
    public int maxAttempts = MAX_RETRYS;
    /// <summary>Raised once on success.</summary>
    public event Action<DownloadRequest>? onSuccessCallBack;
    /// <summary>Raised once on failure.</summary>
    public event Action<DownloadRequest>? onFailCallback;
    /// <summary>May rewrite the address each time it is set.</summary>
    public event DOnParseUrl? _pOnParseUrl;
    public bool hasTriedStreamingAssets;
    DownloadLocation _downloadLocation;
    Dictionary<string, string> _responseHeaders = new(StringComparer.Ordinal);
    GameObject? _updateObject;
    DateTime _downloadTime = DateTime.MinValue;
    TimeSpan _cacheTimeout;
    string _dataPath;
    string _streamingPath;
    string _rawURL = "";
    string _requestURL = "";
    string _persistantHeaderInfoFilePath = "";
    string _streamingHeaderInfoFilePath = "";
    int _lastBytes;
    float _timeoutTimer;
    bool _hasBeenDownloaded;
    bool _hasEncounteredFatalError;
    bool _hasPreprocessed;
    bool _hasCheckedForLocalHeaderInfo;
    bool _hasDLDateBeenSet;
    bool _hasCacheTimeoutBeenSet;
    DownloadStatus _currentStatus;
    EDownloadLibrary _downloadLibrary = EDownloadLibrary.ORRIN_WEBREQUEST;
    EDownloadLibrary _downloadLibraryUsed;
    EDownloadAssetType _assetTypeExpected;
    SceneBundle? _assetBundleFromOrrinWebRequest;
    string? _failureReason;
    /// <summary>Raised every frame while downloading.</summary>
    public event Action? _pOnUpdateDownload;

    /// <summary>A request on the data folder and the packaged folder; nothing happens until <see cref="Send"/>.</summary>
    public DownloadRequest()
    {
        _dataPath = WithSlash(Application.persistentDataPath);
        // The packaged folder is a plain folder on this platform, so its copies are addressed as files.
        _streamingPath = WithSlash(Application.streamingAssetsPath);
    }

    static string WithSlash(string path) => path.EndsWith('/') ? path : path + "/";

    // ---- Set-up ------------------------------------------------------------------------------

    /// <summary>The address after rewriting; setting a new address re-derives the file names.</summary>
    public string requestUrl
    {
        get => _requestURL;
        set
        {
            if (value == _rawURL) return;
            _rawURL = value ?? "";
            DeriveNames();
        }
    }

    /// <summary>The data folder of the cache (a trailing "/" is expected); setting a new value re-derives the names.</summary>
    public string dataPath
    {
        get => _dataPath;
        set
        {
            if (value == _dataPath || value is null) return;
            _dataPath = value;
            DeriveNames();
        }
    }

    /// <summary>The library to use; only <see cref="EDownloadLibrary.ORRIN_WEBREQUEST"/> transfers anything.</summary>
    public EDownloadLibrary downloadLibrary { get => _downloadLibrary; set => _downloadLibrary = value; }

    /// <summary>Sets what the request is expected to yield (logged).</summary>
    public void SetAssetType(EDownloadAssetType type)
    {
        PersistenceLog.Info(LOG_TAG + "Asset type expected: " + type);
        _assetTypeExpected = type;
    }

    /// <summary>
    /// Takes the local copy from this file (it must lie in the data or the packaged folder) instead of the cache name
    /// derived from the address: used for scene bundles, whose files are named after the scene.
    /// </summary>
    public bool UseLocalFile(string path)
    {
        if (!FileHelper.IsPathUnderRoot(_dataPath, path) && !FileHelper.IsPathUnderRoot(_streamingPath, path))
        {
            PersistenceLog.Error(LOG_TAG + "UseLocalFile: '" + path + "' is outside the data and the packaged folder");
            return false;
        }
        localFilePath = Path.GetFullPath(path);
        _persistantHeaderInfoFilePath = makeLocalHeaderFilePath(localFilePath);
        return true;
    }

    void DeriveNames()
    {
        string url = _rawURL;
        var handlers = _pOnParseUrl;
        if (handlers is not null)
            foreach (var d in handlers.GetInvocationList()) ((DOnParseUrl)d)(ref url);
        url ??= "";
        if (url.Contains(ASSET_BUNDLE_DEFAULT_FILETYPE, StringComparison.Ordinal)) url = url.Replace(ASSET_BUNDLE_DEFAULT_FILETYPE, ASSET_BUNDLE_MOBILE_FILETYPE, StringComparison.Ordinal);
        _requestURL = url;
        fileName = GenerateFileNameFromURL(url);
        localFilePath = _dataPath + fileName;
        streamingFilePath = _streamingPath + fileName;
        _persistantHeaderInfoFilePath = makeLocalHeaderFilePath(localFilePath);
        _streamingHeaderInfoFilePath = makeLocalHeaderFilePath(streamingFilePath);
        InferAssetType();
    }

    // The derived name never holds a dot, so the table never matches; callers set the type explicitly.
    void InferAssetType()
    {
        int dot = fileName.LastIndexOf('.');
        if (dot < 0) return;
        var ext = fileName[(dot + 1)..].ToLowerInvariant();
        if (Array.IndexOf(IMAGE_FILE_EXTENSIONS, ext) >= 0) _assetTypeExpected = EDownloadAssetType.TEXTURE;
    }

    /// <summary>
    /// The address with "://", ".", "/", "?", "&amp;" and "=" replaced by "_" (res/img.png?v=1 gives res_img_png_v_1).
    /// Not unique on its own: see <see cref="GenerateFileNameFromURL"/>.
    /// </summary>
    public static string GenerateReadableFileNameFromURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        foreach (var part in URL_FILENAME_PARTS_TO_REPLACE) url = url.Replace(part, URL_FILENAME_REPLACEMENT, StringComparison.Ordinal);
        return url;
    }

    /// <summary>
    /// The cache file name of an address: its readable form (every character that is not a letter, digit, '-' or '_'
    /// also becomes '_', cut to a safe length) followed by "_" and 16 hex digits of the address's SHA-256, so that two
    /// different addresses never share a cache file and no name can leave the cache folder.
    /// </summary>
    public static string GenerateFileNameFromURL(string url)
    {
        var readable = GenerateReadableFileNameFromURL(url);
        var sb = new StringBuilder(Math.Min(readable.Length, MAX_READABLE_NAME) + 17);
        for (int i = 0; i < readable.Length && sb.Length < MAX_READABLE_NAME; i++)
        {
            char c = readable[i];
            sb.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        sb.Append('_').Append(Convert.ToHexStringLower(hash, 0, 8));
        return sb.ToString();
    }

    // ---- Results -----------------------------------------------------------------------------

    public DownloadStatus _pCurrentStatus => _currentStatus;
    public DownloadLocation _pDownloadLocation => _downloadLocation;
    public bool _pHasBeenDownloaded => _hasBeenDownloaded;
    public bool _pHasEncounteredFatalError => _hasEncounteredFatalError;
    public EDownloadAssetType _pAssetTypeExpected => _assetTypeExpected;
    /// <summary>The response headers of the last transfer (names in upper case) plus those read from a side file.</summary>
    public IReadOnlyDictionary<string, string> _pResponseHeaders => _responseHeaders;

    bool UsedEngine => _downloadLibraryUsed == EDownloadLibrary.ORRIN_WEBREQUEST;

    /// <summary>The received text once the transfer is done without error; "" otherwise; null without a transfer.</summary>
    public string? _pResponseString
    {
        get
        {
            if (!UsedEngine || _orrinWebRequest is null) return null;
            var r = _orrinWebRequest;
            return r.isDone && r.error is null && r.downloadHandler is not null ? r.downloadHandler.text ?? "" : "";
        }
    }

    /// <summary>The received texture, when one was expected and decoded.</summary>
    public Texture2D? _pResponseTexture =>
        UsedEngine && _orrinWebRequest is { isDone: true } r && r.downloadHandler is DownloadHandlerTexture { isDone: true } t ? t.texture : null;

    /// <summary>The loaded scene bundle, when one was expected.</summary>
    public SceneBundle? _pAssetBundle => UsedEngine && _orrinWebRequest is not null ? _assetBundleFromOrrinWebRequest : null;

    public bool _pHasResponse => UsedEngine && _orrinWebRequest is not null;

    /// <summary>The transfer's progress 0..1, or 0.</summary>
    public float _pDecimalProgress => UsedEngine && _orrinWebRequest is not null ? _orrinWebRequest.downloadProgress : 0f;

    bool TimedOut => _requestTimeout >= 0 && _timeoutTimer > _requestTimeout;

    /// <summary>Why the last transfer failed: a time-out, the transfer's error, or a refusal of this request.</summary>
    public string? _pErrorString
    {
        get
        {
            if (TimedOut) return "Download request timed out";
            if (_failureReason is not null) return _failureReason;
            return UsedEngine ? _orrinWebRequest?.error : null;
        }
    }

    /// <summary>The address with the form fields as a query (not escaped).</summary>
    public string _pRequestURLWithFormData
    {
        get
        {
            if (formData.Count == 0) return _requestURL;
            var sb = new StringBuilder(_requestURL).Append('?');
            foreach (var f in formData) sb.Append(f?.key).Append('=').Append(f?.value).Append('&');
            sb.Length--;
            return sb.ToString();
        }
    }

    public bool hasLocalFile => File.Exists(localFilePath);
    public bool hasLocalHeaderFile => File.Exists(_persistantHeaderInfoFilePath);
    public bool hasLocalStreamingFile => File.Exists(streamingFilePath);
    public bool hasLocalStreamingHeaderFile => File.Exists(_streamingHeaderInfoFilePath);

    /// <summary>The value of the first form field with that key, else the default.</summary>
    public string? FindFormData(string key, string? defaultValue)
    {
        foreach (var f in formData)
            if (f is not null && f.key == key) return f.value;
        return defaultValue;
    }

    /// <summary>The status code of a status line ("HTTP/1.1 200 OK"), or 0 (traced) when it has none.</summary>
    public int parseResponseCode(string statusLine)
    {
        var words = (statusLine ?? "").Split(' ');
        if (words.Length < 3)
        {
            Log("invalid response status: " + statusLine);
            return 0;
        }
        if (!int.TryParse(words[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code))
        {
            Log("invalid response code: " + words[1]);
            return 0;
        }
        return code;
    }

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

    // ---- Per frame ---------------------------------------------------------------------------

    /// <summary>The per-frame step (called by the update object).</summary>
    public void Update()
    {
        if (doVerboseDebug) Log("Updating [" + _downloadLocation + "] download using [" + _downloadLibraryUsed + "]. Current status [" + _currentStatus + "]");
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

        if (request.responseCode == 206) return "Download had response code 206 ( partial content )";
        if (request.downloadHandler is DownloadHandlerTexture { texture: { } tex } && doFail8x8Textures && tex.width == 8 && tex.height == 8)
            return "Download had 8x8 pixel texture. Assuming failed/corrupt download.";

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
            _assetBundleFromOrrinWebRequest = SceneBundle.LoadFromFile(path);
            if (_assetBundleFromOrrinWebRequest == null)
            {
                if (_downloadLocation == DownloadLocation.REMOTE) RemoveCachedCopy();
                return "Error [The scene bundle could not be loaded]";
            }
        }
        _currentStatus = DownloadStatus.SUCCEEDED;
        postProcessResponse();
        return null;
    }

    void Retry()
    {
        Log("Retrying download...");
        numAttempts++;
        if (_downloadLocation == DownloadLocation.REMOTE) RemoteFetch();
        else LocalFetch();
    }

    void fail()
    {
        if (!hasTriedStreamingAssets && _downloadLocation == DownloadLocation.LOCAL_STREAMING)
        {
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
        if (doLocalHeaderInfo && !_hasCheckedForLocalHeaderInfo && _downloadLocation != DownloadLocation.REMOTE)
        {
            fetchLocalHeaderInfo();
            return;
        }
        parseDownloadTime();
        if (_downloadLocation == DownloadLocation.LOCAL_STREAMING && doUseCacheTimeout && !_pIsCacheInDate)
        {
            Log("Streaming assets copy was out of date. Checking persistant location");
            ClearDownload();
            hasTriedStreamingAssets = true;
            download();
            return;
        }
        if (_downloadLocation != DownloadLocation.REMOTE && doUseCacheTimeout && !_pIsCacheInDate)
        {
            Log("Locally cached copy was out of date. Downloading remotely");
            ClearDownload();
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
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<DownloadRequest>)d)(this); }
            catch (Exception e) { PersistenceLog.Exception(e); }
        }
    }

    // ---- Update object -----------------------------------------------------------------------

    void EnsureUpdateObject()
    {
        string name = "Download [" + fileName + "]";
        if (EngineObject.IsAlive(_updateObject))
        {
            _updateObject!.name = name;
            return;
        }
        _updateObject = new GameObject(name);
        _updateObject.AddComponent<UpdateForwarder>().OnUpdateFunction = Update;
    }

    void DestroyUpdateObject()
    {
        if (EngineObject.IsAlive(_updateObject)) EngineObject.Destroy(_updateObject!);
        _updateObject = null;
    }

    void Log(string text)
    {
        if (doDebug || doVerboseDebug) PersistenceLog.Info("DownloadRequest: " + text);
    }

    public override string ToString() => GetType().Name;
}
