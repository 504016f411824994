/*
 * Gives tests a real HTTP peer with canned replies. The constructor starts the listener and leaves
 * Loop accepting in the background, and each request gets its own Answer task, so a stalled reply
 * does not hold up the others. Dispose cancels the token, which releases stalled replies, and
 * closes the listener, which ends Loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trazul.Tests.Persistence;

/// <summary>A tiny HTTP server on 127.0.0.1 and a free port; each path answers with its route (status, headers, body, or a stall).</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Route(int Status = 200, string Body = "", Dictionary<string, string>? Headers = null, bool Stall = false);

    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Answer reads this under a lock on the dictionary itself, so code that changes it while
    /// requests run needs the same lock.
    /// </summary>
    public readonly Dictionary<string, Route> Routes = new();
    readonly Dictionary<string, int> _hits = new();
    public readonly List<string> Bodies = new();

    public LoopbackHttpServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int Hits(string path)
    {
        lock (_hits) return _hits.TryGetValue(path, out var n) ? n : 0;
    }

    public static int FreePort()
    {
        // Port 0 asks the system for a free port. HttpListener needs a definite number in its
        // prefix, hence this detour.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath;
        // Hits takes the same lock again, which C# allows on one thread, so the read and the
        // increment form one step.
        lock (_hits) _hits[path] = Hits(path) + 1;
        using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8))
        {
            var body = await reader.ReadToEndAsync();
            lock (Bodies) Bodies.Add(body);
        }
        Route route;
        lock (Routes) route = Routes.TryGetValue(path, out var r) ? r : new Route(404, "missing");
        try
        {
            var resp = ctx.Response;
            resp.StatusCode = route.Status;
            if (route.Headers is not null) foreach (var (k, v) in route.Headers) resp.Headers[k] = v;
            var bytes = Encoding.UTF8.GetBytes(route.Body);
            if (route.Stall)
            {
                // Promises 100,000 bytes but sends at most 4, leaving the client waiting mid-body
                // until Dispose cancels the delay and the catch aborts the reply.
                resp.ContentLength64 = 100_000;
                await resp.OutputStream.WriteAsync(bytes.AsMemory(0, Math.Min(4, bytes.Length)));
                await resp.OutputStream.FlushAsync();
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            resp.ContentLength64 = bytes.Length;
            await resp.OutputStream.WriteAsync(bytes);
            resp.Close();
        }
        catch
        {
            try { ctx.Response.Abort(); } catch { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { }
    }
}
