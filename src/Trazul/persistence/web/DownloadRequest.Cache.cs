using System.Globalization;
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Web;

namespace KelvoEngine;

// The cache file, its header side file and the freshness rules.
public partial class DownloadRequest
{
    const string HEADER_INFO_SUFFIX = "_headerInfo.txt";
    static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Test seam: the clock freshness is judged by (UTC).</summary>
    internal static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    /// <summary>The side-file path of a download path: the extension (a dot after the last "/") cut off, then "_headerInfo.txt".</summary>
    public static string makeLocalHeaderFilePath(string downloadPath)
    {
        ArgumentNullException.ThrowIfNull(downloadPath);
        int dot = downloadPath.LastIndexOf('.');
        int slash = downloadPath.LastIndexOf('/');
        if (dot > slash) downloadPath = downloadPath[..dot];
        return downloadPath + HEADER_INFO_SUFFIX;
    }

    /// <summary>Writes a remote result to the cache file (through a temporary file, so no half-written copy is left); true also when nothing had to be written.</summary>
    public bool cacheDownload(byte[] bytes)
    {
        if (!doCacheDownload || _downloadLocation != DownloadLocation.REMOTE) return true;
        Log("Download complete. Writing download to file [" + localFilePath + "]");
        if (!CheckCachePath(localFilePath) || !EnsureDataFolder()) return false;
        try
        {
            WriteAtomically(localFilePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PersistenceLog.Error("Failed to write download [" + requestName + "] to file! Error [" + e.Message + "]");
            return false;
        }
    }

    /// <summary>Writes the side file of a remote result; true also when nothing had to be written.</summary>
    public bool cacheHeaderInfo()
    {
        if (!doCacheHeaderInfo || _downloadLocation != DownloadLocation.REMOTE) return true;
        string text = BuildHeaderText(_responseHeaders);
        Log("Header info save location [" + _persistantHeaderInfoFilePath + "]");
        if (!CheckCachePath(_persistantHeaderInfoFilePath) || !EnsureDataFolder()) return false;
        try
        {
            WriteAtomically(_persistantHeaderInfoFilePath, Utf8NoBom.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PersistenceLog.Error("Failed to write header info to file! Error [" + e.Message + "]");
            return false;
        }
    }

    bool CheckCachePath(string path)
    {
        if (FileHelper.IsPathUnderRoot(_dataPath, path) && Path.GetFullPath(path) != Path.GetFullPath(_dataPath)) return true;
        PersistenceLog.Error(LOG_TAG + "Cache path [" + path + "] is outside the cache folder [" + _dataPath + "]; nothing written");
        return false;
    }

    bool EnsureDataFolder()
    {
        if (Directory.Exists(_dataPath)) return true;
        Log("Directory [" + _dataPath + "] did not exist, attempting to Create.");
        try
        {
            Directory.CreateDirectory(_dataPath);
            return true;
        }
        catch (Exception e)
        {
            PersistenceLog.Error("Failed to Create directory, EXEPTION: " + e);
            return false;
        }
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    // A copy that failed its checks, or whose side file could not be written, is not left behind.
    void RemoveCachedCopy()
    {
        if (_downloadLocation != DownloadLocation.REMOTE) return;
        FileHelper.SafeDeleteFile(localFilePath);
        FileHelper.SafeDeleteFile(localFilePath + ".tmp");
        FileHelper.SafeDeleteFile(_persistantHeaderInfoFilePath);
        FileHelper.SafeDeleteFile(_persistantHeaderInfoFilePath + ".tmp");
    }

    /// <summary>The side-file text: "{", then per header a line break, a tab and "name":"value" separated by commas, then a line break and "}".</summary>
    public static string BuildHeaderText(IReadOnlyDictionary<string, string> headers)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (name, value) in headers)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(NEW_LINE).Append(TAB).Append(QUOTE).Append(name).Append(QUOTE).Append(':').Append(QUOTE).Append(value).Append(QUOTE);
        }
        return sb.Append(NEW_LINE).Append('}').ToString();
    }

    /// <summary>
    /// Reads side-file text into the map: line breaks, tabs and braces are dropped, then consecutive quoted strings
    /// pair up as name and value (an empty name is passed over, a final unpaired quote ignored, names already in the
    /// map keep their value). Malformed text yields what pairs it holds.
    /// </summary>
    public static void ParseHeaderText(string text, Dictionary<string, string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (string.IsNullOrEmpty(text)) return;
        var cleaned = text.Replace(NEW_LINE, "").Replace("\t", "").Replace("{", "").Replace("}", "");
        string? pendingName = null;
        int pos = 0;
        while (true)
        {
            int open = cleaned.IndexOf(QUOTE, pos);
            if (open < 0) break;
            int close = cleaned.IndexOf(QUOTE, open + 1);
            if (close < 0) break;
            string s = cleaned.Substring(open + 1, close - open - 1);
            pos = close + 1;
            if (pendingName is null)
            {
                if (s.Length > 0) pendingName = s;
                continue;
            }
            into.TryAdd(pendingName, s);
            pendingName = null;
        }
    }

    /// <summary>Fills the header map from a finished transfer (names in upper case, the first of a repeated name kept).</summary>
    public void processResponseHeaders(WebRequest request)
    {
        var headers = request.GetResponseHeaders();
        if (headers is null)
        {
            OnNoResponseHeaders();
            return;
        }
        var names = new List<string>(headers.Count);
        var values = new List<string>(headers.Count);
        foreach (var (n, v) in headers)
        {
            names.Add(n);
            values.Add(v);
        }
        processResponseHeaders(names, values);
    }

    /// <summary>Fills the header map from name and value lists; lists of different lengths leave it empty (traced).</summary>
    public void processResponseHeaders(IReadOnlyList<string> names, IReadOnlyList<string> values)
    {
        _responseHeaders = new Dictionary<string, string>(StringComparer.Ordinal);
        if (names.Count != values.Count)
        {
            Log("Header key-value pair mismatch.");
            return;
        }
        for (int i = 0; i < names.Count; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            _responseHeaders.TryAdd(names[i].ToUpperInvariant(), values[i] ?? "");
        }
    }

    /// <summary>An empty header map (a transfer without headers, such as a local file).</summary>
    public void OnNoResponseHeaders() => _responseHeaders = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>Fetches the side file of the local copy (once per request object).</summary>
    public void fetchLocalHeaderInfo()
    {
        _hasCheckedForLocalHeaderInfo = true;
        _lastBytes = 0;
        _timeoutTimer = 0f;
        EnsureUpdateObject();
        string address = FileHelper.AddLocalFileUrlScheme(_downloadLocation == DownloadLocation.LOCAL_STREAMING ? _streamingHeaderInfoFilePath : _persistantHeaderInfoFilePath);
        Log("Fetching local header info from [" + address + "]");
        _localHeaderInfoDownload_OrrinWebRequest?.Dispose();
        var fetch = new WebRequest(address, "GET", new DownloadHandlerBuffer()) { timeout = EngineTimeoutSeconds };
        fetch.SendWebRequest();
        _localHeaderInfoDownload_OrrinWebRequest = fetch;
    }

    /// <summary>The per-frame part of the side-file step.</summary>
    public void updateLocalHeaderDownload() => updateLocalHeaderDownload_OrrinWebRequest();

    /// <summary>Advances the side-file fetch: a failure, a stall or the end each lead back to the success step.</summary>
    public void updateLocalHeaderDownload_OrrinWebRequest()
    {
        var fetch = _localHeaderInfoDownload_OrrinWebRequest;
        if (fetch is null) return;
        if (fetch.isDone && fetch.error is not null)
        {
            Log("local header file download failed. Error [" + fetch.error + "]");
            localHeaderInfoDownloadFail();
            return;
        }
        if (!fetch.isDone)
        {
            int value = (int)Math.Floor(fetch.downloadProgress * 100000f);
            if (value == _lastBytes) _timeoutTimer += Time.unscaledDeltaTime;
            else _timeoutTimer = 0f;
            _lastBytes = value;
            if (TimedOut)
            {
                Log("local header file download failed. Timed out.");
                _timeoutTimer = 0f;
                localHeaderInfoDownloadFail();
            }
            return;
        }
        localHeaderInfoDownloadSuccess();
    }

    /// <summary>The side file was read: its pairs join the header map, then the success step runs again.</summary>
    public void localHeaderInfoDownloadSuccess()
    {
        var text = _localHeaderInfoDownload_OrrinWebRequest?.downloadHandler?.text;
        if (string.IsNullOrEmpty(text))
        {
            Log("local header file download succeeded but was empty!");
            localHeaderInfoDownloadFail();
            return;
        }
        var cleaned = text.Replace(NEW_LINE, "").Replace("\t", "").Replace("{", "").Replace("}", "");
        Log("Local header file downloaded. [" + cleaned + "]");
        ParseHeaderText(cleaned, _responseHeaders);
        EndHeaderFetch();
    }

    /// <summary>No usable side file: the copy is judged without it.</summary>
    public void localHeaderInfoDownloadFail() => EndHeaderFetch();

    void EndHeaderFetch()
    {
        _localHeaderInfoDownload_OrrinWebRequest?.Dispose();
        _localHeaderInfoDownload_OrrinWebRequest = null;
        DestroyUpdateObject();
        success();
    }

    /// <summary>
    /// The freshness data, from "DATE" (a web date; missing or malformed: now) and "CACHE-CONTROL" (max-age seconds;
    /// max-age=0, no-cache and no-store: never fresh; the last matching directive wins). Without "CACHE-CONTROL" the
    /// freshness checks are switched off for this request. Only after a successful transfer.
    /// </summary>
    public void parseDownloadTime()
    {
        if (_currentStatus != DownloadStatus.SUCCEEDED) return;
        _downloadTime = _responseHeaders.TryGetValue(DATE_KEY, out var date) && TryParseWebDate(date, out var parsed) ? parsed : s_utcNow();
        _hasDLDateBeenSet = true;
        if (_responseHeaders.TryGetValue(CACHE_CONTROL_KEY, out var control))
        {
            bool matched = false;
            foreach (var directive in control.Split(','))
            {
                if (directive.Contains(MAX_AGE_KEY, StringComparison.Ordinal))
                {
                    var parts = directive.Split('=');
                    if (parts.Length != 2) continue;
                    if (!int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds)) seconds = 0;
                    if (seconds == 0) seconds = -1;
                    _cacheTimeout = TimeSpan.FromSeconds(seconds);
                    matched = true;
                }
                else if (directive.Contains("no-cache", StringComparison.Ordinal) || directive.Contains("no-store", StringComparison.Ordinal))
                {
                    _cacheTimeout = TimeSpan.FromSeconds(-1);
                    matched = true;
                }
            }
            if (!matched && !_hasCacheTimeoutBeenSet) _cacheTimeout = TimeSpan.FromSeconds(-1);
        }
        else
        {
            _cacheTimeout = TimeSpan.Zero;
            doUseCacheTimeout = false;
        }
        _hasCacheTimeoutBeenSet = true;
    }

    /// <summary>Reads a web date ("Sun, 06 Nov 1994 08:49:37 GMT", or another invariant form) as UTC.</summary>
    public static bool TryParseWebDate(string? text, out DateTime utc)
    {
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal | DateTimeStyles.AllowWhiteSpaces;
        if (!string.IsNullOrWhiteSpace(text)
            && (DateTime.TryParseExact(text, "r", CultureInfo.InvariantCulture, styles, out utc) || DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out utc)))
            return true;
        utc = default;
        return false;
    }

    /// <summary>The download time (UTC), parsed first when needed.</summary>
    public DateTime _pDownloadDate
    {
        get
        {
            if (!_hasDLDateBeenSet) parseDownloadTime();
            return _downloadTime;
        }
    }

    /// <summary>How long the copy stays fresh (not positive: never), parsed first when needed.</summary>
    public TimeSpan _pCacheTimeout
    {
        get
        {
            if (!_hasCacheTimeoutBeenSet) parseDownloadTime();
            return _cacheTimeout;
        }
    }

    /// <summary>True while now is before the download time plus a positive time-out.</summary>
    public bool _pIsCacheInDate
    {
        get
        {
            if (!_hasDLDateBeenSet || !_hasCacheTimeoutBeenSet) parseDownloadTime();
            return _cacheTimeout > TimeSpan.Zero && s_utcNow() < _downloadTime + _cacheTimeout;
        }
    }
}
