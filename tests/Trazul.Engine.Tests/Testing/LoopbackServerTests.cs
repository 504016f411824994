/*
 * Runs real HTTP requests against the in-process LoopbackServer. Answers come either from routes
 * registered with Serve or from a function given to the constructor, and the tests check both what
 * the client receives and what the server records in Hits and Received.
 */
using System.Net;

namespace Trazul.Engine.Tests.Testing;

public class LoopbackServerTests
{
    /// <summary>
    /// Shared by the HTTP tests; the timeout turns a server that hangs into a failure.
    /// </summary>
    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task Routes_answer_by_path_without_the_query_and_anything_else_is_missing()
    {
        using var server = new LoopbackServer();
        server.Serve("/data.txt", LoopbackServer.Response.Text("hello", 200, new() { ["Cache-Control"] = "max-age=60" }));

        var found = await s_client.GetAsync(server.Url("/data.txt?v=2"));
        Assert.Equal(HttpStatusCode.OK, found.StatusCode);
        Assert.Equal("hello", await found.Content.ReadAsStringAsync());
        Assert.Equal("max-age=60", found.Headers.CacheControl!.ToString());
        Assert.NotNull(found.Headers.Date);   // real servers date their answers; the clock tests rely on it

        var missing = await s_client.GetAsync(server.Url("/other"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal("Not Found", missing.ReasonPhrase);
        Assert.Equal(1, server.Hits("/data.txt"));
        // The route is matched and counted without the query, but the recorded path keeps it.
        Assert.Equal("/data.txt?v=2", server.Received[0].Path);
    }

    [Fact]
    public async Task A_cut_body_fails_the_transfer_and_a_posted_body_is_recorded()
    {
        using var server = new LoopbackServer(r => r.Method == "POST"
            ? LoopbackServer.Response.Text("ok")
            : new LoopbackServer.Response { Body = new byte[1000], CutAfter = 10 });
        // GetByteArrayAsync reads the whole body, so a transfer cut after 10 of 1000 bytes throws
        // here.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => s_client.GetByteArrayAsync(server.Url("/cut")));
        await s_client.PostAsync(server.Url("/form"), new StringContent("a=1&b=2"));
        // The GET came earlier, so the last entry is the POST.
        Assert.Equal("a=1&b=2", server.Received[^1].BodyText);
    }

    [Fact]
    public void A_closed_port_refuses_connections()
    {
        using var client = new System.Net.Sockets.TcpClient();
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => client.Connect(IPAddress.Loopback, LoopbackServer.ClosedPort()));
    }
}
