using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Trazul.Engine.Web;

/// <summary>
/// One HTTP request (or a read of a <c>file://</c> address or a path in the packaged folder), sent on a worker through
/// one shared <see cref="HttpClient"/>. Every request ends with a result: success, a connection, protocol,
/// data-processing or time-out error. The outcome (code, headers, body, result, <see cref="isDone"/>) changes only on
/// the main thread, when the frame pumps the runtime's main-thread context; <see cref="downloadProgress"/> moves live.
/// A request is sent once; dispose it when done.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The time-out used when <see cref="timeout"/> is 0.</summary>
    public const int DefaultTimeoutSeconds = 100;

    /// <summary>Bodies above this size are refused (a data-processing error) rather than filling memory.</summary>
    public const long MaxBodyBytes = 256L * 1024 * 1024;

    static readonly HttpClient _client = CreateClient();

    readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    Dictionary<string, string>? _responseHeaders;
    WebRequestAsyncOperation? _operation;
    CancellationTokenSource? _cts;
    string _url;
    long _received;
    long _expected = -1;
    volatile bool _aborted;
    bool _disposed;

    /// <summary>Makes a request; nothing is sent until <see cref="SendWebRequest"/>.</summary>
    public WebRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null, UploadHandlerRaw? uploadHandler = null)
    {
        _url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = string.IsNullOrEmpty(method) ? "GET" : method.ToUpperInvariant();
        this.downloadHandler = downloadHandler;
        this.uploadHandler = uploadHandler;
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            MaxAutomaticRedirections = 10,
        };
        // Time-outs are per request (below), so the client itself never gives up on its own.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Trazul/1.0");
        return client;
    }

    // ---- Factories ---------------------------------------------------------------------------

    /// <summary>A GET whose body is kept as bytes and text.</summary>
    public static WebRequest Get(string url) => new(url, "GET", new DownloadHandlerBuffer());

    /// <summary>A GET whose body is decoded as a PNG picture.</summary>
    public static WebRequest GetTexture(string url) => new(url, "GET", new DownloadHandlerTexture());

    /// <summary>A GET whose body is loaded as a scene bundle.</summary>
    public static WebRequest GetBundle(string url, uint crc = 0) => new(url, "GET", new DownloadHandlerBundle(url, crc));

    /// <summary>A form post (URL-encoded, or multipart with binary data).</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var body = new UploadHandlerRaw(form.data) { contentType = form.ContentType };
        return new WebRequest(url, "POST", new DownloadHandlerBuffer(), body);
    }

    /// <summary>A post of text as UTF-8 with a content type.</summary>
    public static WebRequest Post(string url, string postData, string contentType) =>
        Post(url, Encoding.UTF8.GetBytes(postData ?? ""), contentType);

    /// <summary>A raw post: bytes with a content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, "POST", new DownloadHandlerBuffer(), new UploadHandlerRaw(body) { contentType = string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType });

    /// <summary>A PUT of bytes.</summary>
    public static WebRequest Put(string url, byte[] body) => new(url, "PUT", new DownloadHandlerBuffer(), new UploadHandlerRaw(body));

    /// <summary>A PUT of text as UTF-8.</summary>
    public static WebRequest Put(string url, string body) => Put(url, Encoding.UTF8.GetBytes(body ?? ""));

    /// <summary>A HEAD request: headers and code only.</summary>
    public static WebRequest Head(string url) => new(url, "HEAD");

    /// <summary>Percent-encodes text for use inside an address.</summary>
    public static string EscapeURL(string s) => Uri.EscapeDataString(s ?? "");

    /// <summary>Decodes percent-encoding (and '+' as a space).</summary>
    public static string UnEscapeURL(string s) => Uri.UnescapeDataString((s ?? "").Replace('+', ' '));

    // ---- Set-up ------------------------------------------------------------------------------

    /// <summary>The address; can change until the request is sent.</summary>
    public string url
    {
        get => _url;
        set
        {
            if (_operation is not null) throw new InvalidOperationException("The address cannot change after the request was sent");
            _url = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>The HTTP method (upper case).</summary>
    public string method { get; set; }

    /// <summary>Seconds before the request ends with <see cref="WebRequestResult.TimeoutError"/>; 0 means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public int timeout { get; set; }

    /// <summary>Receives the body; null discards it.</summary>
    public DownloadHandler? downloadHandler { get; set; }

    /// <summary>The body sent; null sends none.</summary>
    public UploadHandlerRaw? uploadHandler { get; set; }

    /// <summary>When true (the default) disposing the request disposes its handlers.</summary>
    public bool disposeDownloadHandlerOnDispose { get; set; } = true;

    /// <summary>Sets a request header. Names must be HTTP tokens and neither may hold a line break (header injection), else it throws.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        foreach (char c in name)
            if (c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".IndexOf(c) >= 0) throw new ArgumentException($"'{name}' is not a valid header name", nameof(name));
        if (value.IndexOfAny(['\r', '\n', '\0']) >= 0) throw new ArgumentException("A header value cannot hold a line break", nameof(value));
        if (_operation is not null) throw new InvalidOperationException("Headers cannot change after the request was sent");
        _requestHeaders[name] = value;
    }

    /// <summary>A request header set earlier, or null.</summary>
    public string? GetRequestHeader(string name) => _requestHeaders.TryGetValue(name, out var v) ? v : null;

    // ---- Outcome -----------------------------------------------------------------------------

    /// <summary>The HTTP status code (200 for a file read; 0 when no response arrived).</summary>
    public long responseCode { get; private set; }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until then.</summary>
    public WebRequestResult result { get; private set; }

    /// <summary>A readable reason when the result is not a success, else null.</summary>
    public string? error { get; private set; }

    /// <summary>True once the request ended (on the main thread).</summary>
    public bool isDone { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public ulong downloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref _received));

    /// <summary>
    /// 0..1: the share of the body received. When the length is not known it still rises as bytes arrive (towards
    /// 0.9), so a stall shows as an unchanging value; 1 once done.
    /// </summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long got = Interlocked.Read(ref _received), all = Interlocked.Read(ref _expected);
            if (all > 0) return Math.Clamp((float)got / all, 0f, 1f);
            return got <= 0 ? 0f : 0.9f * (1f - MathF.Exp(-got / 262144f));
        }
    }

    /// <summary>0 until the body was sent, then 1.</summary>
    public float uploadProgress { get; private set; }

    /// <summary>A response header by name, any case; null when absent or before the response.</summary>
    public string? GetResponseHeader(string name) =>
        _responseHeaders is not null && name is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>A copy of the response headers in the order the server sent them (repeated headers joined with ", "); null before a response.</summary>
    public Dictionary<string, string>? GetResponseHeaders() =>
        _responseHeaders is null ? null : new Dictionary<string, string>(_responseHeaders, StringComparer.OrdinalIgnoreCase);

    // ---- Running -----------------------------------------------------------------------------

    /// <summary>Starts the request; the returned operation completes on the main thread with every outcome value set.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null) throw new InvalidOperationException("A request can be sent only once");
        var op = new WebRequestAsyncOperation(this);
        _operation = op;
        result = WebRequestResult.InProgress;
        var context = EngineRuntime.Current.SynchronizationContext;
        _cts = new CancellationTokenSource();
        var seconds = timeout > 0 ? timeout : DefaultTimeoutSeconds;
        var snapshot = new Snapshot(_url, method, new Dictionary<string, string>(_requestHeaders, StringComparer.OrdinalIgnoreCase), uploadHandler, downloadHandler, seconds, _cts.Token);
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try { outcome = await RunAsync(snapshot).ConfigureAwait(false); }
            catch (Exception e) { outcome = Outcome.Fail(WebRequestResult.ConnectionError, e.Message); }
            context.Post(static s => { var (r, o) = ((WebRequest, Outcome))s!; r.Finish(o); }, (this, outcome));
        });
        return op;
    }

    /// <summary>Stops the request; it ends with a connection error "Request aborted" (at the next pump).</summary>
    public void Abort()
    {
        if (_operation is null || isDone) return;
        _aborted = true;
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Aborts a running request and releases the handlers (unless told not to).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Abort();
        _disposed = true;
        if (disposeDownloadHandlerOnDispose) downloadHandler?.Dispose();
        uploadHandler?.Dispose();
    }

    void Finish(Outcome o)
    {
        if (isDone) return;
        responseCode = o.Code;
        _responseHeaders = o.Headers;
        if (o.Body is not null) downloadHandler?.Receive(o.Body);
        var res = o.Result;
        var err = o.Error;
        if (res == WebRequestResult.Success && downloadHandler is not null)
        {
            string? handlerError = o.HandlerError;
            if (handlerError is null)
            {
                try { handlerError = downloadHandler.FinishOnMainThread(_url); }
                catch (Exception e) { handlerError = e.Message; }
            }
            if (handlerError is not null)
            {
                res = WebRequestResult.DataProcessingError;
                err = handlerError;
                downloadHandler.error = handlerError;
            }
        }
        if (downloadHandler is not null) downloadHandler.isDone = true;
        uploadProgress = 1f;
        result = res;
        error = res == WebRequestResult.Success ? null : err ?? res.ToString();
        isDone = true;
        _cts?.Dispose();
        _cts = null;
        _operation?.Finish();
    }

    // ---- The worker side ---------------------------------------------------------------------

    sealed record Snapshot(string Url, string Method, Dictionary<string, string> Headers, UploadHandlerRaw? Upload, DownloadHandler? Download, int TimeoutSeconds, CancellationToken Token);

    sealed class Outcome
    {
        public WebRequestResult Result;
        public string? Error;
        public long Code;
        public Dictionary<string, string>? Headers;
        public byte[]? Body;
        public string? HandlerError;

        public static Outcome Fail(WebRequestResult r, string error, long code = 0) => new() { Result = r, Error = error, Code = code };
    }

    async Task<Outcome> RunAsync(Snapshot s)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(s.Token);
        timer.CancelAfter(TimeSpan.FromSeconds(s.TimeoutSeconds));
        Outcome outcome;
        try
        {
            var path = LocalPath(s.Url, out var addressError);
            if (addressError is not null) return Outcome.Fail(WebRequestResult.ConnectionError, addressError);
            outcome = path is not null ? await ReadFileAsync(path, s, timer.Token).ConfigureAwait(false) : await SendHttpAsync(s, timer.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            if (_aborted) return Outcome.Fail(WebRequestResult.ConnectionError, "Request aborted");
            return Outcome.Fail(WebRequestResult.TimeoutError, $"Request timeout (after {s.TimeoutSeconds} s)");
        }
        if (outcome.Result == WebRequestResult.Success && s.Download is not null && outcome.Body is not null)
        {
            try { outcome.HandlerError = s.Download.ProcessOnWorker(outcome.Body); }
            catch (Exception e) { outcome.HandlerError = e.Message; }
        }
        return outcome;
    }

    /// <summary>The file a local address names, or null for a remote address; an address that is neither sets <paramref name="error"/>.</summary>
    internal static string? LocalPath(string url, out string? error)
    {
        error = null;
        // "jar:file://…!/assets/name" names the packaged folder on platforms that pack it; here it is a plain folder.
        if (url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
        {
            var inner = url[4..];
            int bang = inner.IndexOf("!/assets/", StringComparison.Ordinal);
            if (bang >= 0) return Path.Combine(Application.streamingAssetsPath, Uri.UnescapeDataString(inner[(bang + 9)..]));
            url = inner;
        }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            // Parsed by hand: addresses are often made by joining "file://" and a raw path, which may hold '#', '?' or spaces.
            var rest = url[5..];
            if (rest.StartsWith("//", StringComparison.Ordinal))
            {
                rest = rest[2..];
                if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest[9..];
                else if (!rest.StartsWith('/')) { error = $"File addresses on other hosts are not supported: {url}"; return null; }
            }
            if (rest.Contains('%')) rest = Uri.UnescapeDataString(rest);
            if (OperatingSystem.IsWindows() && rest.Length > 2 && rest[0] == '/' && rest[2] == ':') rest = rest[1..];
            if (Path.IsPathFullyQualified(rest)) return rest;
            error = $"Malformed file address: {url}";
            return null;
        }
        if (Path.IsPathFullyQualified(url)) return url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { error = $"Malformed address: {url}"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { error = $"Unsupported address scheme '{uri.Scheme}'"; return null; }
        return null;
    }

    async Task<Outcome> ReadFileAsync(string path, Snapshot s, CancellationToken token)
    {
        if (s.Method != "GET" && s.Method != "HEAD")
            return Outcome.Fail(WebRequestResult.ConnectionError, $"Only GET and HEAD can read a file address ({s.Method} was asked)");
        if (!File.Exists(path)) return Outcome.Fail(WebRequestResult.ConnectionError, $"Cannot open file: {path} (not found)");
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBodyBytes) return Outcome.Fail(WebRequestResult.DataProcessingError, $"The file is too large ({info.Length} bytes)");
            Interlocked.Exchange(ref _expected, info.Length);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (s.Method == "HEAD") return new Outcome { Result = WebRequestResult.Success, Code = 200, Headers = headers, Body = [] };
            var bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            Interlocked.Exchange(ref _received, bytes.Length);
            return new Outcome { Result = WebRequestResult.Success, Code = 200, Headers = headers, Body = bytes };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Fail(WebRequestResult.ConnectionError, $"Cannot open file: {path} ({e.Message})");
        }
    }

    async Task<Outcome> SendHttpAsync(Snapshot s, CancellationToken token)
    {
        using var req = new HttpRequestMessage(new HttpMethod(s.Method), s.Url);
        if (s.Upload is not null)
        {
            req.Content = new ByteArrayContent(s.Upload.data);
            if (MediaTypeHeaderValue.TryParse(s.Upload.contentType, out var ct)) req.Content.Headers.ContentType = ct;
        }
        foreach (var (name, value) in s.Headers)
        {
            if (req.Headers.TryAddWithoutValidation(name, value)) continue;
            req.Content ??= new ByteArrayContent([]);
            req.Content.Headers.Remove(name);
            req.Content.Headers.TryAddWithoutValidation(name, value);
        }

        HttpResponseMessage resp;
        try { resp = await _client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false); }
        catch (HttpRequestException e) { return Outcome.Fail(WebRequestResult.ConnectionError, Describe(e)); }
        using (resp)
        {
            var outcome = new Outcome { Code = (int)resp.StatusCode, Headers = CollectHeaders(resp) };
            long? length = resp.Content.Headers.ContentLength;
            if (length > MaxBodyBytes) return Outcome.Fail(WebRequestResult.DataProcessingError, $"The response is too large ({length} bytes)", outcome.Code);
            if (length.HasValue) Interlocked.Exchange(ref _expected, length.Value);
            var buffer = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length.Value : 4096);
            if (s.Method != "HEAD")
            {
                try
                {
                    await using var body = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                    var chunk = new byte[16384];
                    int n;
                    while ((n = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                    {
                        buffer.Write(chunk, 0, n);
                        long got = Interlocked.Add(ref _received, n);
                        _operation?.SetProgress(downloadProgress);
                        if (got > MaxBodyBytes) return Outcome.Fail(WebRequestResult.DataProcessingError, $"The response is larger than {MaxBodyBytes} bytes", outcome.Code);
                    }
                }
                catch (Exception e) when (!token.IsCancellationRequested && e is HttpIOException or IOException or HttpRequestException)
                {
                    var partial = Fail(outcome, $"The response ended early after {buffer.Length}{(length.HasValue ? " of " + length.Value : "")} bytes ({e.Message})");
                    partial.Body = buffer.ToArray();
                    return partial;
                }
                if (length.HasValue && buffer.Length < length.Value)
                {
                    var partial = Fail(outcome, $"The response ended early after {buffer.Length} of {length.Value} bytes");
                    partial.Body = buffer.ToArray();
                    return partial;
                }
            }
            outcome.Body = buffer.ToArray();
            if (outcome.Code >= 400)
            {
                outcome.Result = WebRequestResult.ProtocolError;
                outcome.Error = $"HTTP/{resp.Version.Major}.{resp.Version.Minor} {outcome.Code} {resp.ReasonPhrase}".TrimEnd();
            }
            else outcome.Result = WebRequestResult.Success;
            return outcome;
        }
    }

    static Outcome Fail(Outcome o, string error)
    {
        o.Result = WebRequestResult.ConnectionError;
        o.Error = error;
        return o;
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage resp)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in resp.Headers.NonValidated)
            if (!map.ContainsKey(h.Key)) map[h.Key] = string.Join(", ", h.Value);
        foreach (var h in resp.Content.Headers.NonValidated)
            if (!map.ContainsKey(h.Key)) map[h.Key] = string.Join(", ", h.Value);
        return map;
    }

    static string Describe(HttpRequestException e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is SocketException se)
                return se.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "Cannot connect to destination host",
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
                    SocketError.TimedOut => "Cannot connect to destination host (timed out)",
                    _ => "Cannot connect to destination host (" + se.SocketErrorCode + ")",
                };
        return e.Message;
    }
}
