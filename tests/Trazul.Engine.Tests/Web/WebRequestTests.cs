/*
 * Runs web requests against a loopback server, local files and a closed port, and checks the
 * result, code, error text and body each one ends with. A test sends a request and then steps
 * frames until its operation is done, because completion is delivered by the main-thread pump and
 * not by the network thread. Handler code on the server side runs on other threads meanwhile.
 * Failures are reported through the request's result and error, while misuse such as sending twice
 * throws at once. The picture test builds its own small PNG, so its pixel values are known
 * exactly.
 */
using System.IO.Compression;
using System.Text;
using Trazul.Engine.Web;

namespace Trazul.Engine.Tests.Web;

public class WebRequestTests
{
    /// <summary>Steps frames until the request is done (completion comes through the frame's main-thread pump).</summary>
    static void Await(HeadlessFixture f, WebRequestAsyncOperation op) => Assert.True(f.Pump(() => op.isDone, 10_000), "the request never finished");

    /// <summary>
    /// The length is left to the server, which works it out from the encoded body.
    /// </summary>
    static LoopbackServer.Response Text(string body, int code = 200, string reason = "OK") =>
        new() { Code = code, Reason = reason, Body = Encoding.UTF8.GetBytes(body), Headers = { ["Content-Type"] = "text/plain" } };

    [Fact]
    public void AGetDeliversHeadersBodyAndCodeOnTheMainThread()
    {
        using var f = new HeadlessFixture();
        using var server = new LoopbackServer(r => new LoopbackServer.Response
        {
            Body = Encoding.UTF8.GetBytes("hello " + r.Headers.GetValueOrDefault("X-Token")),
            Headers = { ["Date"] = "Sat, 26 Dec 2026 08:00:00 GMT", ["Cache-Control"] = "max-age=60" },
        });
        using var req = WebRequest.Get(server.Url("/greeting"));
        req.SetRequestHeader("X-Token", "abc");
        var op = req.SendWebRequest();
        int completedOn = -1;
        int main = Environment.CurrentManagedThreadId;
        // Subscribing after the send misses nothing, since completion is raised only while frames
        // are pumped and none has run yet. For the same reason isDone is still false below,
        // however fast the server answers.
        op.completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(req.isDone);
        Await(f, op);

        Assert.Equal(main, completedOn);
        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Null(req.error);
        Assert.Equal(200, req.responseCode);
        // The server builds this from the X-Token header, so it also proves that the request
        // header went out.
        Assert.Equal("hello abc", req.downloadHandler!.text);
        Assert.Equal(1f, req.downloadProgress);
        // Header names are looked up without regard to case, here and in the dictionary below.
        Assert.Equal("Sat, 26 Dec 2026 08:00:00 GMT", req.GetResponseHeader("DATE"));
        var headers = req.GetResponseHeaders()!;
        Assert.Equal("max-age=60", headers["cache-control"]);
        // The 9 bytes of "hello abc", counted by the server.
        Assert.Equal("9", headers["Content-Length"]);
        Assert.Throws<InvalidOperationException>(() => req.SendWebRequest());
        // A line break inside a value would end the header line and start another, so the value is
        // refused when it is set, before anything is sent.
        Assert.Throws<ArgumentException>(() => WebRequest.Get(server.Url("/")).SetRequestHeader("X-Evil", "a\r\nInjected: yes"));
    }

    /// <summary>
    /// Runs a request inside a coroutine, which resumes once the yielded operation is done.
    /// </summary>
    sealed class Fetcher : Behaviour
    {
        public string? Text;
        public WebRequestResult Result;
        public System.Collections.IEnumerator Fetch(string url)
        {
            using var req = WebRequest.Get(url);
            yield return req.SendWebRequest();
            Result = req.result;
            // Set last, because the test waits for Text to be non-null and then reads Result. It
            // is copied out before the using disposes the request.
            Text = req.downloadHandler!.text;
        }
    }

    [Fact]
    public void ARoutineCanYieldASendAndAnAsyncMethodCanAwaitIt()
    {
        using var f = new HeadlessFixture();
        using var server = new LoopbackServer(r => Text("reply to " + r.Path));
        var fetcher = new GameObject("Fetcher").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url("/routine")));

        string? awaited = null;
        int main = Environment.CurrentManagedThreadId, resumedOn = -1;
        // Returns to the test at its first await; the rest runs when the pump completes the
        // operation, so the test must go on stepping frames for it to finish.
        async void Run()
        {
            using var req = WebRequest.Get(server.Url("/async"));
            var done = await req.SendWebRequest();
            resumedOn = Environment.CurrentManagedThreadId;
            awaited = done.downloadHandler!.text;
        }
        Run();

        // Waits for both requests, which are in flight together. The pump's answer is not checked
        // here: if time ran out, the assertions below would fail.
        f.Pump(() => fetcher.Text is not null && awaited is not null, 10_000);
        Assert.Equal(WebRequestResult.Success, fetcher.Result);
        Assert.Equal("reply to /routine", fetcher.Text);
        Assert.Equal("reply to /async", awaited);
        // The code after the await resumed on the thread that pumps frames, so it may touch engine
        // objects as a coroutine would.
        Assert.Equal(main, resumedOn);
    }

    [Fact]
    public void PostsSendFormsRawBodiesAndPuts()
    {
        using var f = new HeadlessFixture();
        // Echoes method, content type and body in one line, so each reply shows what was really
        // sent.
        using var server = new LoopbackServer(r => Text(r.Method + " " + r.Headers.GetValueOrDefault("Content-Type") + " " + Encoding.UTF8.GetString(r.Body)));

        var form = new WebForm();
        form.AddField("name", "Ada Lovelace");
        form.AddField("level", 7);
        using var post = WebRequest.Post(server.Url("/form"), form);
        Await(f, post.SendWebRequest());
        // Fields keep the order they were added in, and a space is escaped as %20 and not as a
        // plus sign.
        Assert.Equal("POST application/x-www-form-urlencoded name=Ada%20Lovelace&level=7", post.downloadHandler!.text);

        using var raw = WebRequest.Post(server.Url("/raw"), "{\"a\":1}", "application/json");
        Await(f, raw.SendWebRequest());
        Assert.Equal("POST application/json {\"a\":1}", raw.downloadHandler!.text);

        var multi = new WebForm();
        multi.AddField("id", "42");
        // Binary data turns the whole form into multipart. The boundary is not known beforehand,
        // so the test checks only the text before it and the headers of the file part.
        multi.AddBinaryData("file", [1, 2, 3], "blob.bin");
        using var mp = WebRequest.Post(server.Url("/upload"), multi);
        Await(f, mp.SendWebRequest());
        var text = mp.downloadHandler!.text!;
        Assert.StartsWith("POST multipart/form-data; boundary=", text);
        Assert.Contains("name=\"file\"; filename=\"blob.bin\"", text);

        using var put = WebRequest.Put(server.Url("/put"), "payload");
        Await(f, put.SendWebRequest());
        Assert.StartsWith("PUT application/octet-stream payload", put.downloadHandler!.text);

        // The reply announces a length but has no body, and this must count as success, not as a
        // truncated download.
        using var head = WebRequest.Head(server.Url("/head"));
        Await(f, head.SendWebRequest());
        Assert.Equal(WebRequestResult.Success, head.result);
        // The requests were awaited one after another, so the last one recorded is this one.
        Assert.Equal("HEAD", server.Received[^1].Method);
    }

    [Fact]
    public void ANotFoundReportsItsCodeAsAProtocolErrorAndKeepsTheBody()
    {
        using var f = new HeadlessFixture();
        using var server = new LoopbackServer(_ => Text("no such page", 404, "Not Found"));
        using var req = WebRequest.Get(server.Url("/missing"));
        Await(f, req.SendWebRequest());
        // An error status is still a complete answer: code and body stay readable, and the error
        // text is made from the status line.
        Assert.Equal(WebRequestResult.ProtocolError, req.result);
        Assert.Equal(404, req.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", req.error);
        Assert.Equal("no such page", req.downloadHandler!.text);
    }

    [Theory]
    [InlineData(false)] // no answer at all
    [InlineData(true)]  // headers and a few bytes, then the body stalls
    public void ASlowServerReportsATimeOut(bool stallMidBody)
    {
        using var f = new HeadlessFixture();
        // Both replies hold the client for 4 s, one before any header and one after 10 of the 100
        // announced bytes, so the limit has to cover reading the body as well as waiting for the
        // headers.
        using var server = new LoopbackServer(_ => stallMidBody
            ? new LoopbackServer.Response { Body = new byte[100], CutAfter = 10, StallMs = 4000 }
            : new LoopbackServer.Response { DelayMs = 4000, Body = [1] });
        using var req = WebRequest.Get(server.Url("/slow"));
        // In seconds.
        req.timeout = 1;
        var started = DateTime.UtcNow;
        Await(f, req.SendWebRequest());
        Assert.Equal(WebRequestResult.TimeoutError, req.result);
        Assert.Contains("timeout", req.error, StringComparison.OrdinalIgnoreCase);
        // Lies between the 1 s limit and the server's 4 s, so a request that merely waited for the
        // server would fail here.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3.5));
    }

    [Fact]
    public void ATruncatedBodyIsAnError()
    {
        using var f = new HeadlessFixture();
        // Announces 1000 bytes, sends 400 and closes. The missing 600 must turn the request into
        // an error, not into a success with a short body.
        using var server = new LoopbackServer(_ => new LoopbackServer.Response { Body = new byte[1000], CutAfter = 400 });
        using var req = WebRequest.Get(server.Url("/cut"));
        Await(f, req.SendWebRequest());
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Contains("ended early", req.error);
    }

    [Fact]
    public void AClosedPortIsAConnectionErrorAndAbortEndsARequest()
    {
        using var f = new HeadlessFixture();
        using var req = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/x");
        Await(f, req.SendWebRequest());
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        // No response arrived, so there is no status to report.
        Assert.Equal(0, req.responseCode);
        Assert.Equal("Cannot connect to destination host", req.error);

        using var server = new LoopbackServer(_ => new LoopbackServer.Response { DelayMs = 5000 });
        using var slow = WebRequest.Get(server.Url("/slow"));
        var op = slow.SendWebRequest();
        // Lets a frame pass with the request under way; the server's 5 s delay keeps it from
        // finishing before the abort.
        f.Step();
        slow.Abort();
        // An aborted request still completes its operation, so whoever waits on it is released.
        Await(f, op);
        Assert.Equal(WebRequestResult.ConnectionError, slow.result);
        Assert.Equal("Request aborted", slow.error);

        // An address scheme that is not supported does not throw from Get; it ends as a failed
        // request like the others.
        using var bad = WebRequest.Get("gopher://127.0.0.1/");
        Await(f, bad.SendWebRequest());
        Assert.Equal(WebRequestResult.ConnectionError, bad.result);
    }

    [Fact]
    public void FileAddressesAndThePackagedFolderWorkLikeRemoteOnes()
    {
        using var f = new HeadlessFixture();
        using var scratch = new TestDataFolder();
        var dir = scratch.Path;
        // Addresses inside the app package are resolved against this folder.
        f.Host.Runtime.PackagedPath = dir;
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "from disk");
        using var file = WebRequest.Get(new Uri(Path.Combine(dir, "notes.txt")).AbsoluteUri);
        Await(f, file.SendWebRequest());
        Assert.Equal(WebRequestResult.Success, file.result);
        // There is no HTTP status for a file; a successful read reports 200 so callers can test it
        // as they do a remote one.
        Assert.Equal(200, file.responseCode);
        Assert.Equal("from disk", file.downloadHandler!.text);

        // Joined by hand, as callers do: a raw path with a space and a '#' still names the file.
        File.WriteAllText(Path.Combine(dir, "notes #1.txt"), "raw path");
        using var raw = WebRequest.Get("file://" + Path.Combine(dir, "notes #1.txt"));
        Await(f, raw.SendWebRequest());
        Assert.Equal("raw path", raw.downloadHandler!.text);

        // No such archive exists here. What follows "!/assets/" is looked up in the packaged
        // folder, which leads to the notes.txt written above.
        using var packaged = WebRequest.Get("jar:file:///app/base.apk!/assets/notes.txt");
        Await(f, packaged.SendWebRequest());
        Assert.Equal("from disk", packaged.downloadHandler!.text);

        using var missing = WebRequest.Get(new Uri(Path.Combine(dir, "nope.txt")).AbsoluteUri);
        Await(f, missing.SendWebRequest());
        // A missing file counts as a connection error and not as a 404 protocol error.
        Assert.Equal(WebRequestResult.ConnectionError, missing.result);
        Assert.Contains("not found", missing.error);
    }

    [Fact]
    public void TexturesDecodeAndABadPictureIsADataProcessingError()
    {
        using var f = new HeadlessFixture();
        var png = TinyPng(3, 2);
        // The bad path answers 200 with plain text, so the transfer succeeds and only the decoding
        // can fail.
        using var server = new LoopbackServer(r => r.Path == "/ok.png" ? new LoopbackServer.Response { Body = png } : Text("not a picture"));
        using var ok = WebRequest.GetTexture(server.Url("/ok.png"));
        Await(f, ok.SendWebRequest());
        Assert.Equal(WebRequestResult.Success, ok.result);
        var img = ((DownloadHandlerTexture)ok.downloadHandler!).image!;
        Assert.Equal((3, 2), (img.Width, img.Height));
        // The decoded image counts rows from the top, as the PNG stores them. These three pixels
        // cover both rows, and so both filters.
        Assert.Equal(new Color32(200, 10, 20, 255), img.GetPixel(0, 0));
        Assert.Equal(new Color32(20, 60, 120, 128), img.GetPixel(2, 1));
        Assert.Equal(new Color32(10, 60, 60, 255), img.GetPixel(1, 1));
        var tex = ((DownloadHandlerTexture)ok.downloadHandler!).texture!;
        Assert.Equal((3, 2), (tex.width, tex.height));
        Assert.Equal(new Color32(200, 10, 20, 255), (Color32)tex.GetPixel(0, 1)); // textures count rows from the bottom

        using var bad = WebRequest.GetTexture(server.Url("/bad.png"));
        Await(f, bad.SendWebRequest());
        Assert.Equal(WebRequestResult.DataProcessingError, bad.result);
        Assert.Equal("Not a PNG image", bad.error);
    }

    /// <summary>An RGBA PNG written by hand: row 0 uses the Sub filter, row 1 the Paeth filter.</summary>
    internal static byte[] TinyPng(int w, int h)
    {
        var raw = new MemoryStream();
        // Holds the unfiltered bytes of the previous row, which the Paeth filter predicts from.
        // The first row does not read it.
        byte[] above = new byte[w * 4];
        for (int y = 0; y < h; y++)
        {
            var row = new byte[w * 4];
            for (int x = 0; x < w; x++)
            {
                // Colour follows position: (1, 1) gives 10, 60, 60, 255. Only (2, 1) is half
                // transparent, so a picture needs at least 3 × 2 pixels to contain it. Larger
                // sizes wrap at 256.
                var c = y == 0 && x == 0 ? new byte[] { 200, 10, 20, 255 } : new byte[] { (byte)(x * 10), (byte)(y * 60), (byte)(x * 60), (byte)(y == 1 && x == 2 ? 128 : 255) };
                c.CopyTo(row, x * 4);
            }
            if (y == 0)
            {
                // Each row starts with its filter number; 1 is Sub.
                raw.WriteByte(1);
                // Stores the difference from the same channel one pixel (4 bytes) to the left,
                // modulo 256. Red goes from 200 to 10 at the second pixel: 10 - 200 = -190 is
                // stored as 66, and the decoder gets 66 + 200 = 266, which is 10 again.
                for (int i = 0; i < row.Length; i++) raw.WriteByte((byte)(row[i] - (i >= 4 ? row[i - 4] : 0)));
            }
            else
            {
                raw.WriteByte(4);
                for (int i = 0; i < row.Length; i++)
                {
                    // Left, above and upper left of the same channel, with 0 where there is no
                    // pixel to the left.
                    int a = i >= 4 ? row[i - 4] : 0, b = above[i], c = i >= 4 ? above[i - 4] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Subtracts the neighbour nearest to p, with ties going to left, then above,
                    // then upper left; the decoder has to use the same order. Green at (1, 1): a =
                    // 60, b = 0, c = 10 give p = 50 and distances 10, 50, 40, so left wins and 60
                    // - 60 = 0 is stored.
                    raw.WriteByte((byte)(row[i] - (pa <= pb && pa <= pc ? a : pb <= pc ? b : c)));
                }
            }
            above = row;
        }
        var z = new MemoryStream();
        // Disposing the compressor writes out its last bytes, so this must finish before z is read
        // for the IDAT chunk; z itself is left open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        // The fixed signature that PNG data opens with.
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Writes length, type, data and checksum in the order the format asks for. The length is
        // big-endian and counts the data alone.
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            png.Write(Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the decoder does not check chunk checksums
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Depth of 8 bits and colour type 6 (RGBA), which is why a pixel takes 4 bytes above. The
        // last three bytes stay 0: standard compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }
}
