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
