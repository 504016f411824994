/*
 * Runs DownloadRequest and its variants through whole downloads, from a loopback server, local
 * files or a packaged folder, and checks the outcome, the retries and what stays in the cache.
 * Serve sets the answer for a path; Run then sends one request, steps the headless host until it
 * ends and requires exactly one callback. Sending the same URL again with a new request shows,
 * through the server's hit count, whether the cached copy was used. Other cases check file names,
 * header side files, form encryption and texture decoding.
 */
using System.Globalization;
using System.Text;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Persistence.Web;

public class DownloadRequestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own server and its own hit counts.
    /// </summary>
    readonly LoopbackServer _server = new();
    readonly HeadlessFixture _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The r format writes GMT without converting, so the argument has to be in UTC already.
    /// </summary>
    static string WebDate(DateTime utc) => utc.ToString("r", CultureInfo.InvariantCulture);

    void Serve(string path, string body, string? cacheControl = null, int status = 200, DateTime? date = null, bool stall = false)
    {
        var headers = new Dictionary<string, string>();
        if (cacheControl is not null) headers["Cache-Control"] = cacheControl;
        // A Date goes with each answer because the age of a copy is measured from it: five minutes
        // old with max-age=60 is stale on arrival.
        headers["Date"] = WebDate(date ?? DateTime.UtcNow);
        _server.Serve(path, stall ? LoopbackServer.Response.Stalling(body, headers) : LoopbackServer.Response.Text(body, status, headers));
    }

    (DownloadRequest request, Func<int> ok, Func<int> failed) Run(DownloadRequest request, string url)
    {
        // Options must be set on the request before it gets here. The URL and name are
        // overwritten, and the counters are attached before Send so that an immediate result is
        // not missed.
        request.requestUrl = url;
        request.requestName = url;
        var (ok, failed) = request.Count();
        request.Send();
        Assert.True(_host.Pump(() => ok() + failed() > 0), "the request never ended");
        // Five more frames let a second callback arrive, which the count of one below would then
        // catch.
        _host.Step(5);
        Assert.Equal(1, ok() + failed());
        return (request, ok, failed);
    }

    [Fact]
    public void Cache_names_keep_the_readable_form_and_never_collide_or_leave_the_folder()
    {
        Assert.Equal("scheme_res_img_png_v_1", DownloadRequest.GenerateReadableFileNameFromURL("scheme://res/img.png?v=1"));
        var a = DownloadRequest.GenerateFileNameFromURL("http://h/a/b");
        // Both URLs have the readable form http_h_a_b, so only the rest of the name can tell them
        // apart.
        var b = DownloadRequest.GenerateFileNameFromURL("http://h/a_b");
        Assert.StartsWith("http_h_a_b_", a);
        Assert.NotEqual(a, b);
        var evil = DownloadRequest.GenerateFileNameFromURL("http://h/..\\..\\x y:z*" + new string('q', 400));
        Assert.Matches("^[A-Za-z0-9_-]+$", evil);
        Assert.True(evil.Length < 130);

        var rewritten = new DownloadRequest();
        rewritten._pOnParseUrl += (ref string url) => url = url.Replace("http:", "https:");
        rewritten.requestUrl = "http://h/x";
        Assert.Equal("https://h/x", rewritten.requestUrl);
        Assert.Equal(DownloadRequest.GenerateFileNameFromURL("https://h/x"), rewritten.fileName);

        var r = new DownloadRequest { requestUrl = "http://h/level.orrin3d" };
        Assert.Equal("http://h/level.assetbundle", r.requestUrl);
        Assert.True(FileHelper.IsPathUnderRoot(Application.persistentDataPath, r.localFilePath));
        Assert.Equal(r.localFilePath + "_headerInfo.txt", DownloadRequest.makeLocalHeaderFilePath(r.localFilePath));
        Assert.Equal("/a/b_headerInfo.txt", DownloadRequest.makeLocalHeaderFilePath("/a/b.bin"));
    }

    [Fact]
    public void A_remote_result_is_cached_with_its_headers_and_served_from_the_cache_while_fresh()
    {
        Serve("/data.txt", "hello", "max-age=60");
        var (first, ok, _) = Run(new DownloadRequest(), _server.Url("/data.txt"));
        Assert.Equal(1, ok());
        Assert.Equal(DownloadStatus.SUCCEEDED, first._pCurrentStatus);
        Assert.Equal(DownloadLocation.REMOTE, first._pDownloadLocation);
        Assert.Equal("hello", first._pResponseString);
        Assert.Equal("hello", File.ReadAllText(first.localFilePath));
        var side = File.ReadAllText(first.localFilePath + "_headerInfo.txt");
        Assert.StartsWith("{\r\n\t\"", side);
        Assert.Contains("\t\"CACHE-CONTROL\":\"max-age=60\"", side);
        Assert.EndsWith("\"\r\n}", side);
        Assert.Equal(TimeSpan.FromSeconds(60), first._pCacheTimeout);
        Assert.Null(GameObject.Find("Download [" + first.fileName + "]")); // the update object is gone

        // The new request shares nothing with the first but the URL, from which both derive the
        // same cache path.
        var (second, ok2, _) = Run(new DownloadRequest(), _server.Url("/data.txt"));
        Assert.Equal(1, ok2());
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, second._pDownloadLocation);
        Assert.Equal("hello", second._pResponseString);
        Assert.Equal(1, _server.Hits("/data.txt"));
    }

    /// <summary>
    /// In these cases a copy is fresh only with a positive max-age and no no-cache beside it. The
    /// rest give -1 second and are fetched again, unlike an answer with no Cache-Control at all,
    /// whose copy stays in use without a limit.
    /// </summary>
    [Theory]
    [InlineData("max-age=60", 60, true)]
    [InlineData("max-age=0", -1, false)]
    [InlineData("no-cache", -1, false)]
    [InlineData("no-store", -1, false)]
    [InlineData("public, max-age=300, must-revalidate", 300, true)]
    [InlineData("max-age=60, no-cache", -1, false)]
    [InlineData("private", -1, false)]
    [InlineData("max-age=abc", -1, false)]
    public void Cache_control_decides_the_freshness_of_a_copy(string cacheControl, int seconds, bool fresh)
    {
        Serve("/f", "x", cacheControl);
        var (r, _, _) = Run(new DownloadRequest(), _server.Url("/f"));
        Assert.Equal(TimeSpan.FromSeconds(seconds), r._pCacheTimeout);
        Assert.Equal(fresh, r._pIsCacheInDate);

        var (again, _, _) = Run(new DownloadRequest(), _server.Url("/f"));
        Assert.Equal(fresh ? 1 : 2, _server.Hits("/f")); // a stale copy is fetched again
        Assert.Equal(fresh ? DownloadLocation.LOCAL_PERSISTANT : DownloadLocation.REMOTE, again._pDownloadLocation);
    }

    [Fact]
    public void An_old_date_makes_a_copy_stale_and_no_cache_control_accepts_it_for_ever()
    {
        Serve("/old", "x", "max-age=60", date: DateTime.UtcNow.AddMinutes(-5));
        Run(new DownloadRequest(), _server.Url("/old"));
        Run(new DownloadRequest(), _server.Url("/old"));
        Assert.Equal(2, _server.Hits("/old"));

        Serve("/plain", "y");
        Run(new DownloadRequest(), _server.Url("/plain"));
        var (local, _, _) = Run(new DownloadRequest(), _server.Url("/plain"));
        Assert.Equal(1, _server.Hits("/plain"));
        Assert.False(local.doUseCacheTimeout);
    }

    /// <summary>
    /// 206 is a success code in HTTP, yet it counts as a failure here since the body is only part
    /// of the file. Four hits are the first send and three retries, and even with max-age=60
    /// neither the body nor the side file is kept.
    /// </summary>
    [Theory]
    [InlineData(206, "Download had response code 206 ( partial content )")]
    [InlineData(404, "404")]
    [InlineData(500, "500")]
    public void Bad_responses_are_retried_then_fail_and_leave_nothing_in_the_cache(int status, string error)
    {
        Serve("/bad", "partial", "max-age=60", status);
        var (r, ok, failed) = Run(new DownloadRequest(), _server.Url("/bad"));
        Assert.Equal((0, 1), (ok(), failed()));
        Assert.Equal(DownloadStatus.FAILED, r._pCurrentStatus);
        Assert.Equal(4, _server.Hits("/bad"));
        Assert.Contains(error, r._pErrorString);
        Assert.False(File.Exists(r.localFilePath));
        Assert.False(File.Exists(r.localFilePath + "_headerInfo.txt"));
    }

    [Fact]
    public void A_stalled_transfer_times_out_and_is_retried()
    {
        // The first transfer of a process sets up the HTTP stack, which can take longer than the short time-out
        // below: warmed up first, the time-out measures the stall and not the set-up, whatever ran before.
        Serve("/warm", "ok");
        Run(new DownloadRequest_RemoteOnly(), _server.Url("/warm"));
        Serve("/stall", "abcdef", stall: true);
        // maxAttempts counts the retries and not the first send, so 1 leads to the two hits
        // checked below.
        var request = new DownloadRequest_RemoteOnly { _requestTimeout = 0.5f, maxAttempts = 1, requestUrl = _server.Url("/stall") };
        var (ok, failed) = request.Count();
        request.Send();
        // The time-out counts game time, and these frames are a millisecond apart: on a busy machine an attempt could
        // time out before its request even reached the server. So a frame passes only once the server holds the
        // attempt that is under way, and the stall is what times out.
        for (int frame = 0; frame < 3000 && ok() + failed() == 0; frame++)
        {
            // Ten seconds of real time bound the wait for one frame. With numAttempts at 0 the
            // loop below waits for the first hit, at 1 for the second. Two time-outs of 0.5 s take
            // about 1000 frames, well inside the limit of 3000.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (request._pCurrentStatus == DownloadStatus.DOWNLOADING && _server.Hits("/stall") <= request.numAttempts && DateTime.UtcNow < until)
                Thread.Sleep(1);
            _host.Step();
        }
        _host.Step(5);
        Assert.Equal((0, 1), (ok(), failed()));
        Assert.Equal(2, _server.Hits("/stall"));
        Assert.Equal("Download request timed out", request._pErrorString);
    }

    [Fact]
    public void Unreachable_hosts_missing_files_and_missing_libraries_all_end_in_a_failure()
    {
        var (down, _, f1) = Run(new DownloadRequest_RemoteOnly { maxAttempts = 0 }, $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/x");
        Assert.Equal(1, f1());
        Assert.Equal(DownloadStatus.FAILED, down._pCurrentStatus);

        var (local, _, f2) = Run(new DownloadRequest_LocalOnly(), "http://nowhere/never.bin");
        Assert.Equal(1, f2());
        Assert.True(local.hasTriedStreamingAssets);
        Assert.Equal("Unable to download local file.", local._pErrorString);

        using var log = new LogCapture();
        // The missing library is found before anything is sent: the server gets no hit, and the
        // request still ends through its failure callback.
        var (pavrel, _, f3) = Run(new DownloadRequest { downloadLibrary = EDownloadLibrary.PAVREL }, _server.Url("/x"));
        Assert.Equal(1, f3());
        Assert.True(log.Has("Error", "DownloadRequest: No Pavrel support"));
        Assert.Equal(0, _server.Hits("/x"));
    }

    [Fact]
    public void A_packaged_copy_is_used_when_there_is_no_cached_one()
    {
        using var packaged = new TestDataFolder();
        _host.Runtime.PackagedPath = packaged.Path;
        // The probe is never sent; it only gives the path where a packaged copy of this URL is
        // looked for, so PackagedPath has to be set first.
        var probe = new DownloadRequest { requestUrl = "http://cdn/level.txt" };
        File.WriteAllText(probe.streamingFilePath, "packaged");
        var (r, ok, _) = Run(new DownloadRequest_LocalOnly(), "http://cdn/level.txt");
        Assert.Equal(1, ok());
        Assert.Equal(DownloadLocation.LOCAL_STREAMING, r._pDownloadLocation);
        Assert.Equal("packaged", r._pResponseString);
    }

    [Fact]
    public void Marked_form_fields_are_never_posted_in_the_clear()
    {
        Serve("/post", "ok");
        var request = new DownloadRequest_RemoteOnly();
        request.formData.Add(new FormDataEntry("secret", "plain value"));
        request.formData.Add(new FormDataEntry("open", "visible", doEncrypt: false));
        Run(request, _server.Url("/post"));
        // Only the word plain is searched for, because form encoding changes the space and would
        // hide the full phrase.
        string body = _server.Received[^1].BodyText;
        Assert.DoesNotContain("plain", body);
        Assert.DoesNotContain("secret", body);
        Assert.Contains("open=visible", body);
        FormDataEncryption.DecryptImmediate(request.formData);
        Assert.Equal(("secret", "plain value"), (request.formData[0].key, request.formData[0].value));
    }

    [Fact]
    public void Side_files_round_trip_and_malformed_ones_give_what_they_hold()
    {
        var headers = new Dictionary<string, string> { ["DATE"] = "Sat, 26 Dec 2026 09:00:00 GMT", ["CACHE-CONTROL"] = "max-age=5" };
        var text = DownloadRequest.BuildHeaderText(headers);
        Assert.Equal("{\r\n\t\"DATE\":\"Sat, 26 Dec 2026 09:00:00 GMT\",\r\n\t\"CACHE-CONTROL\":\"max-age=5\"\r\n}", text);
        var back = new Dictionary<string, string>();
        DownloadRequest.ParseHeaderText(text, back);
        Assert.Equal(headers, back);
        Assert.Equal("{\r\n}", DownloadRequest.BuildHeaderText(new Dictionary<string, string>()));

        // These texts only have to be read without an exception; what the maps hold is not
        // checked.
        foreach (var bad in new[] { "", "{", "\"a\"", "\"\":\"b\",\"c\":\"d\"", "garbage \"x\":\"y\" \"unpaired", "\"k\":\"v \"q\" \"" })
        {
            var map = new Dictionary<string, string>();
            DownloadRequest.ParseHeaderText(bad, map);
        }
        var odd = new Dictionary<string, string>();
        // The quoted strings are an empty one, b, c and d. The empty one is not taken as a name,
        // so b becomes the name and c its value, and d is left without a partner.
        DownloadRequest.ParseHeaderText("\"\":\"b\",\"c\":\"d\"", odd);
        Assert.Equal(new Dictionary<string, string> { ["b"] = "c" }, odd); // an empty name passes the turn on
    }

    // A plain RGBA picture (the engine's decoder does not check chunk checksums, so they are left 0).
    static byte[] Png(int size)
    {
        // size must stay below 256, as only the low byte of the width and height is written.
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Chunk(string type, byte[] data)
        {
            // PNG lengths are big-endian and count the data alone, not the type or checksum, so
            // the little-endian bytes are turned round.
            var len = BitConverter.GetBytes(data.Length);
            Array.Reverse(len);
            ms.Write(len);
            ms.Write(Encoding.ASCII.GetBytes(type));
            ms.Write(data);
            ms.Write(new byte[4]);
        }
        var ihdr = new byte[13];
        ihdr[3] = (byte)size;
        ihdr[7] = (byte)size;
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        // Each row is a filter byte and four bytes a pixel: size 8 gives 8 * 33 = 264 bytes. All
        // are zero, so the rows are unfiltered and the picture is transparent.
        var raw = new byte[size * (1 + 4 * size)];
        using var packed = new MemoryStream();
        // The compressor has to be closed before packed is read, or the end of the stream would be
        // missing; the last argument keeps packed open.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, true)) z.Write(raw);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    [Fact]
    public void Textures_decode_and_an_eight_by_eight_one_can_count_as_failed()
    {
        string dir = Path.Combine(_host.Runtime.DataPath, "pics");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "big.png"), Png(16));
        File.WriteAllBytes(Path.Combine(dir, "tiny.png"), Png(8));

        var big = new DownloadRequest_RemoteOnly();
        big.SetAssetType(EDownloadAssetType.TEXTURE);
        Run(big, FileHelper.AddLocalFileUrlScheme(Path.Combine(dir, "big.png")));
        Assert.Equal(16, big._pResponseTexture!.width);

        // The picture itself is valid: the option alone makes its size an error, and without
        // retries that ends the request at once.
        var tiny = new DownloadRequest_RemoteWCaching { doFail8x8Textures = true, maxAttempts = 0 };
        tiny.SetAssetType(EDownloadAssetType.TEXTURE);
        var (_, ok, failed) = Run(tiny, FileHelper.AddLocalFileUrlScheme(Path.Combine(dir, "tiny.png")));
        Assert.Equal((0, 1), (ok(), failed()));
        Assert.Contains("8x8", tiny._pErrorString);
        Assert.False(File.Exists(tiny.localFilePath)); // a copy that failed its checks is not cached
    }
}
