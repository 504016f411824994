using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trazul.Testing;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port, for tests of web transfers. Each connection gets one
/// response, from the test's handler or, without one, from <see cref="Routes"/> by path (404 "missing" otherwise).
/// A response may be delayed, announce more body than it sends, or stall part-way; every request is recorded.
/// </summary>
/// <example>
/// <code>
/// using var server = new LoopbackServer();
/// server.Serve("/data.txt", LoopbackServer.Response.Text("hello"));
/// // ... send a request to server.Url("/data.txt"), then:
/// Assert.Equal(1, server.Hits("/data.txt"));
/// </code>
/// </example>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>A request as it arrived: the path keeps its query; <see cref="PathOnly"/> is without it.</summary>
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string PathOnly => Path.IndexOf('?') is var q and >= 0 ? Path[..q] : Path;
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    /// <summary>What to answer. Without a Date header one with the current time is added, as real servers do.</summary>
    public sealed class Response
    {
        public int Code = 200;
        /// <summary>The reason phrase; null for the standard one of <see cref="Code"/>.</summary>
        public string? Reason;
        public Dictionary<string, string> Headers = new();
        public byte[] Body = [];
        public int DelayMs;
        /// <summary>Send only this many body bytes (while announcing the full length), then close.</summary>
        public int? CutAfter;
        /// <summary>
        /// With <see cref="CutAfter"/>: wait this long after the first bytes before closing (a stalled body);
        /// <see cref="Timeout.Infinite"/> holds the connection until the server is disposed.
        /// </summary>
        public int StallMs;

        /// <summary>A UTF-8 text body with a status code and optional headers.</summary>
        public static Response Text(string body, int code = 200, Dictionary<string, string>? headers = null) => new()
        {
            Code = code,
            Body = Encoding.UTF8.GetBytes(body),
            Headers = headers is null ? new() : new(headers, StringComparer.OrdinalIgnoreCase),
        };

        /// <summary>Announces a long body, sends its first bytes, then holds the connection open until disposal.</summary>
        public static Response Stalling(string firstBytes = "part", Dictionary<string, string>? headers = null)
        {
            var start = Encoding.UTF8.GetBytes(firstBytes);
            var body = new byte[100_000];
            start.CopyTo(body, 0);
            var r = Text("", 200, headers);
            r.Body = body;
            r.CutAfter = start.Length;
            r.StallMs = Timeout.Infinite;
            return r;
        }
    }

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<Request, Response>? _handler;
    readonly CancellationTokenSource _stop = new();
    readonly Dictionary<string, Response> _routes = new();
    readonly List<Request> _received = new();

    /// <summary>Starts listening; without a handler the answers come from the routes.</summary>
    public LoopbackServer(Func<Request, Response>? handler = null)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The full address of a path on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers requests for <paramref name="path"/> (without query) with <paramref name="response"/> from now on.</summary>
    public void Serve(string path, Response response)
    {
        lock (_routes) _routes[path] = response;
    }

    /// <summary>The requests so far, oldest first (a copy).</summary>
    public IReadOnlyList<Request> Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    /// <summary>How many requests for the path (without query) arrived.</summary>
    public int Hits(string path)
    {
        lock (_received) return _received.FindAll(r => r.PathOnly == path).Count;
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                while (!EndsWithBlankLine(head))
                {
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                for (int i = 1; i < lines.Length; i++)
                {
                    int c = lines[i].IndexOf(':');
                    if (c > 0) headers[lines[i][..c].Trim()] = lines[i][(c + 1)..].Trim();
                }
                var body = new byte[headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, CultureInfo.InvariantCulture) : 0];
                int read = 0;
                while (read < body.Length)
                {
                    int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                    if (n == 0) return;   // the client gave up before sending its whole body
                    read += n;
                }
                var request = new Request(first[0], first[1], headers, body);
                lock (_received) _received.Add(request);

                var r = Answer(request);
                if (r.DelayMs > 0) await Task.Delay(r.DelayMs, _stop.Token);
                var sb = new StringBuilder($"HTTP/1.1 {r.Code} {r.Reason ?? ReasonFor(r.Code)}\r\n");
                bool dated = false;
                foreach (var (k, v) in r.Headers)
                {
                    sb.Append(k).Append(": ").Append(v).Append("\r\n");
                    dated |= string.Equals(k, "Date", StringComparison.OrdinalIgnoreCase);
                }
                if (!dated) sb.Append("Date: ").Append(DateTime.UtcNow.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n");
                sb.Append("Content-Length: ").Append(r.Body.Length).Append("\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
                if (first[0] != "HEAD") await stream.WriteAsync(r.Body.AsMemory(0, Math.Min(r.Body.Length, r.CutAfter ?? r.Body.Length)), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (r.StallMs != 0) await Task.Delay(r.StallMs, _stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away, or the server is stopping: nothing more to answer.
            }
        }
    }

    Response Answer(Request request)
    {
        if (_handler is not null) return _handler(request);
        lock (_routes) return _routes.TryGetValue(request.PathOnly, out var r) ? r : Response.Text("missing", 404);
    }

    static string ReasonFor(int code) => code switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        301 => "Moved Permanently",
        302 => "Found",
        304 => "Not Modified",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status " + code.ToString(CultureInfo.InvariantCulture),
    };

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
