/*
 * Answers HTTP requests from a test's own process, so web tests can provoke slow, short or failing
 * replies without a network. The constructor starts listening and leaves an accept loop running in
 * the background, which hands each connection to a task of its own. That task reads one request,
 * records it, asks the handler for a response, writes it and closes the connection. Handlers
 * therefore run off the test's thread and may overlap. Disposing cancels the token that the loop
 * and the delays wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trazul.Engine.Tests.Web;

/// <summary>
/// A minimal HTTP/1.1 responder on 127.0.0.1 and a free port, for web tests: each connection gets one response from
/// the test's handler, which may delay it, lie about its length or cut the body short.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    public sealed class Response
    {
        public int Code = 200;
        public string Reason = "OK";
        public Dictionary<string, string> Headers = new();
        public byte[] Body = [];
        public int DelayMs;
        /// <summary>Send only this many body bytes (while announcing the full length), then close.</summary>
        public int? CutAfter;
        /// <summary>With <see cref="CutAfter"/>: wait this long after the first bytes before closing (a stalled body).</summary>
        public int StallMs;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only once the listener has
    /// started, which the constructor does before anyone can ask for Port.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<Request, Response> _handler;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Written under a lock on the list itself, since connections are served in parallel.
    /// </summary>
    public readonly List<Request> Received = new();

    public LoopbackServer(Func<Request, Response> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        // Binds a port just to learn a free number, then gives it up so that connecting there is
        // refused.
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
            // Cancelling or stopping the listener makes the accept throw, which is how the loop
            // ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited: a delayed or stalled reply must not hold up the next connection.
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
                    // One byte at a time, so that no body bytes are swallowed with the head. A
                    // read of 0 means the client closed before finishing its headers.
                    if (await stream.ReadAsync(one) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1))
                {
                    int c = line.IndexOf(':');
                    if (c > 0) headers[line[..c].Trim()] = line[(c + 1)..].Trim();
                }
                var body = new byte[headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0];
                int read = 0;
                while (read < body.Length) read += await stream.ReadAsync(body.AsMemory(read));
                var request = new Request(first[0], first[1], headers, body);
                // Recorded before the handler runs, so a client that has its answer can rely on
                // finding its request here.
                lock (Received) Received.Add(request);

                var r = _handler(request);
                if (r.DelayMs > 0) await Task.Delay(r.DelayMs, _stop.Token);
                var sb = new StringBuilder($"HTTP/1.1 {r.Code} {r.Reason}\r\n");
                foreach (var (k, v) in r.Headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
                // Announces the full body length even when CutAfter sends less; that mismatch is
                // what makes a reply look truncated.
                sb.Append("Content-Length: ").Append(r.Body.Length).Append("\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()));
                // A HEAD reply keeps the announced length but carries no body.
                if (first[0] != "HEAD") await stream.WriteAsync(r.Body.AsMemory(0, Math.Min(r.Body.Length, r.CutAfter ?? r.Body.Length)));
                await stream.FlushAsync();
                // The bytes are flushed first and the connection stays open during the wait, so
                // the client sees a stall and not an end.
                if (r.StallMs > 0) await Task.Delay(r.StallMs, _stop.Token);
            }
            catch { /* the client went away: nothing to answer */ }
        }
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
