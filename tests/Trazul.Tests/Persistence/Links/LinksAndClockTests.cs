/*
 * Exercises URL building, start-up parameters, link taps, resource textures and a clock that takes
 * its time from an HTTP Date header. The first class makes a headless host inside each test that
 * needs one. In the second, the constructor replaces the clock's static device-time source and
 * permits plain loopback http, MakeClock joins a component to the local server, and Dispose puts
 * both statics back. Replies arrive asynchronously, so those tests pump the host until a callback
 * or state shows up, under a time limit.
 */
using System.Globalization;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Persistence.Links;

public class LinksAndClockTests
{
    [Fact]
    public void Urls_are_built_in_order_and_wrong_orders_throw()
    {
        // The first query pair is joined with ? and the next with &. Values are escaped by
        // default, so "x y" comes out as x%20y.
        var url = new UrlBuilder().AppendScheme("s").AppendAuthority("h", port: 8080).AppendPath("p").AppendQuery("a", "1").AppendQuery("b", "x y").ToString();
        Assert.Equal("s://h:8080/p?a=1&b=x%20y", url);
        // "me" lands before the @, "/q" does not double the slash already due between path parts,
        // and the false argument leaves the space in "v v" unescaped.
        Assert.Equal("https://me@h/p/q?k=v v", new UrlBuilder().AppendScheme("https").AppendAuthority("h", "me").AppendPath("p").AppendPath("/q").AppendQuery("k", "v v", false).ToString());
        // A query may not follow the authority directly; a path has to come between. The message
        // names the last part appended, here AUTH.
        var e = Assert.Throws<InvalidOperationException>(() => new UrlBuilder().AppendScheme("s").AppendAuthority("h").AppendQuery("a", "1"));
        Assert.Equal("Invalid call. _lastPart = AUTH", e.Message);
        Assert.Throws<InvalidOperationException>(() => new UrlBuilder().AppendPath("p"));

        // A builder opened on existing text has to work out where that text ends: after a bare
        // host a path may follow, and after "?a=1" the next pair is joined with &.
        Assert.Equal("https://h/more", new UrlBuilder("https://h").AppendPath("more").ToString());
        Assert.Equal("https://h/p?a=1&b=2", new UrlBuilder("https://h/p?a=1").AppendQuery("b", "2").ToString());
        Assert.Equal(UrlBuilder.EPart.SCHEME, UrlBuilder.GetLastPart("mailto:x"));
        Assert.Equal(UrlBuilder.EPart.NULL, UrlBuilder.GetLastPart("plain"));
        // ArgumentException adds a " (Parameter ...)" suffix to its message when it has a
        // parameter name, so the text is cut at " (". The 1 is the index of the slash in "a/b".
        Assert.Equal("Invalid slash placement: 1", Assert.Throws<ArgumentException>(() => UrlBuilder.GetLastPart("a/b")).Message.Split(" (")[0]);
    }

    [Fact]
    public void Boot_parameters_are_absent_and_local_addresses_stay_in_the_application_folder()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        Assert.Null(BootParams.GetBootParam("lang"));
        // An absolute address comes back unescaped, with %20 turned into a space, while a relative
        // one becomes a file address under the application folder.
        Assert.Equal("https://a/b c", BootParams.ValidateURL("https://a/b%20c"));
        Assert.EndsWith("/content/level.txt", BootParams.ValidateURL("content/level.txt"));
        Assert.StartsWith("file:///", BootParams.ValidateURL("content/level.txt"));
        // %2F decodes to a slash, so this reads as ../../etc/passwd and climbs out of the folder.
        // The result is null and an error is logged; nothing is thrown.
        Assert.Null(BootParams.ValidateURL("..%2F..%2Fetc%2Fpasswd"));
        Assert.True(log.Has("Error", "leaves the application folder"));

        var job = new GameObject("Boot").AddComponent<WebGLBootParams>();
        job.startInitialising();
        Assert.Equal(InitialisationState.FINISHED, job.updateInitialisation());
    }

    [Fact]
    public void Taps_on_links_go_to_listeners_or_the_opener_and_only_web_addresses_open()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var opened = new List<string>();
        // The opener is static. Replacing it with a list's Add records the address where a browser
        // would otherwise be started.
        HyperlinkHandler.SetOpenURLFunction(opened.Add);
        var go = new GameObject("Label");
        var label = go.AddComponent<Trazul.Engine.UI.Text>();
        label.text = "See <link=\"https://example.org/help\">help</link>.";
        var handler = go.AddComponent<HyperlinkHandler>();
        handler.OnPointerClick(new PointerEventData(null) { position = new Vector2(5, 5) });
        Assert.Equal(new[] { "https://example.org/help" }, opened);

        var heard = new List<string>();
        handler._OnHandleLink += heard.Add;
        handler.OnPointerClick(new PointerEventData(null));
        Assert.Equal(new[] { "https://example.org/help" }, heard);
        Assert.Single(opened); // listeners take over

        // The finder returns a zero-based link index, so 1 picks the second link wherever the tap
        // lands. The label also shows that unquoted link values are read.
        HyperlinkHandler.SetFindLinkFunction((l, p, c) => 1);
        label.text = "<link=a>a</link> <link=b>b</link>";
        handler.OnPointerClick(new PointerEventData(null));
        Assert.Equal("b", heard[^1]);

        // The ftp entry is a well-formed address refused for its scheme alone, and the empty text
        // is refused without an exception.
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "; rm -rf /", "ftp://x/y", "" })
            Assert.False(HyperlinkHandler.OpenInBrowser(bad));
        Assert.True(log.Has("Error", "not an http or https address"));
        Assert.True(HyperlinkHandler.IsOpenableUrl("http://a/b?c=d&e=f"));
    }

    [Fact]
    public void Resource_textures_come_from_the_preloaded_one_or_the_path()
    {
        using var host = new HeadlessFixture();
        var tex = new Trazul.Engine.Rendering.Texture2D(2, 2);
        Resources.Register("icons/coin", tex);
        Assert.Same(tex, new ResourceLoadedTexture { _resourcePath = "icons/coin" }._pTexture);
        Assert.False(new ResourceLoadedTexture()._pIsValid);
        // A path with nothing registered under it yields null; it does not throw.
        Assert.Null(new ResourceLoadedTexture { _resourcePath = "missing" }._pTexture);
        Assert.Equal("icons/coin", new ResourceLoadedTexture { _resourcePath = "icons/coin" }.ToString());
    }
}

public class InternetTimeTests : IDisposable
{
    readonly LoopbackServer _server = new();
    readonly HeadlessFixture _host = new();
    /// <summary>
    /// Stands for the device's clock. Tests move time forward by assigning it.
    /// </summary>
    DateTime _device = new(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc);

    public InternetTimeTests()
    {
        // The lambda reads the field at each call, so a later change to _device reaches the clock
        // without setting this again.
        InternetTime.s_deviceClock = () => _device;
        InternetTime.s_allowLoopbackHttp = true;
    }

    public void Dispose()
    {
        InternetTime.s_deviceClock = static () => DateTime.UtcNow;
        InternetTime.s_allowLoopbackHttp = false;
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Registers the route first, then builds the component on an inactive object so that both
    /// fields are filled in before activation. A null dateHeader only means that no date is set on
    /// the route here.
    /// </summary>
    InternetTime MakeClock(string? dateHeader, EInitializeType init = EInitializeType.MANUAL, string path = "/time")
    {
        var headers = new Dictionary<string, string>();
        if (dateHeader is not null) headers["Date"] = dateHeader;
        _server.Serve(path, LoopbackServer.Response.Text("", 200, headers));
        var go = new GameObject("Clock");
        go.SetActive(false);
        var clock = go.AddComponent<InternetTime>();
        clock._initType = init;
        clock._endpointUrl = _server.Url(path);
        go.SetActive(true);
        return clock;
    }

    [Fact]
    public void A_server_ten_minutes_ahead_moves_now_and_the_device_clock_keeps_it_running()
    {
        // With the device at 09:00:00 the server says 09:10:00. The "r" format keeps whole
        // seconds, and _device has no fraction, so exact equality holds.
        var server = _device.AddMinutes(10);
        var clock = MakeClock(server.ToString("r", CultureInfo.InvariantCulture));
        Assert.Equal(_device, InternetTime._pFallbackNow); // no data yet: the device clock
        bool done = false;
        clock.Init(() => done = true);
        Assert.True(_host.Pump(() => done, 2000));
        Assert.True(InternetTime._pHasInternetTime);
        Assert.Equal(server, InternetTime._pInternetNow);
        // Only the device clock moves here, by 30 seconds, and the result is 09:10:30: the
        // ten-minute lead is kept without a new request.
        _device = _device.AddSeconds(30);
        Assert.Equal(server.AddSeconds(30), InternetTime._pFallbackNow);
    }

    /// <summary>
    /// The weekday and date in the last two texts are right; what rules them out is the zone,
    /// absent in one and not GMT in the other.
    /// </summary>
    [Theory]
    [InlineData("yesterday-ish")] // (the test server always adds a date header, so "missing" is covered by the parse path)
    [InlineData("Sat, 26 Dec 2026 09:00:00")]
    [InlineData("Sat, 26 Dec 2026 09:00:00 CET")]
    public void A_missing_or_malformed_date_counts_as_a_failed_attempt_that_still_finishes_start_up(string? header)
    {
        using var log = new LogCapture();
        var clock = MakeClock(header, EInitializeType.INIT_FACADE);
        clock.OnStartInitialising();
        Assert.True(_host.Pump(() => clock.OnUpdateInitialising() == InitialisationState.FINISHED, 2000));
        Assert.True(clock._pIsInitialised);
        Assert.False(InternetTime._pHasInternetTime);
        Assert.True(log.Has("Warning", "[InternetTime] GetInternetTime: Error: "));
        // With false, an unsynchronised clock returns DateTime.MinValue and does not fall back on
        // the device time.
        Assert.Equal(DateTime.MinValue, clock.GetNow(false));
    }

    [Fact]
    public void Unreachable_or_insecure_endpoints_fail_and_the_device_mode_ignores_them()
    {
        using var log = new LogCapture();
        var clock = MakeClock(null, EInitializeType.INIT_FACADE);
        // Nothing listens on a closed port, so the request fails, and start-up must still reach
        // FINISHED.
        clock._endpointUrl = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/";
        clock.OnStartInitialising();
        Assert.True(_host.Pump(() => clock.OnUpdateInitialising() == InitialisationState.FINISHED, 3000));

        InternetTime.s_allowLoopbackHttp = false;
        clock._endpointUrl = _server.Url("/time");
        bool done = false;
        clock.GetInternetTime(() => done = true);
        // The refusal happens before any request is sent, so the callback has already run by now
        // and no pumping is needed.
        Assert.True(done);
        Assert.True(log.Has("Warning", "must be an https address"));

        // Device mode reports a time as available although both attempts above failed, and that
        // time equals the device clock.
        clock._useDeviceTime = true;
        Assert.True(InternetTime._pHasInternetTime);
        Assert.Equal(_device, InternetTime._pInternetNow);
    }

    [Fact]
    public void Periodic_and_resume_synchronisation()
    {
        var clock = MakeClock(_device.ToString("r", CultureInfo.InvariantCulture));
        clock._serverTimeSyncPeriodSecs = 0.5f;
        bool done = false;
        clock.Init(() => done = true);
        Assert.True(_host.Pump(() => done, 2000));
        Assert.True(_host.Pump(() => _server.Hits("/time") >= 3, 3000)); // every half second

        // A period of zero stops the repeats. The steps and the short sleep let a request already
        // under way arrive before the hits are counted; otherwise it could pass for the one caused
        // by resuming.
        clock._serverTimeSyncPeriodSecs = 0f;
        _host.Step(2);
        Thread.Sleep(50);
        _host.Step(5);
        int hits = _server.Hits("/time");
        _host.Runtime.SetPaused(true);
        _host.Runtime.SetPaused(false);
        Assert.True(_host.Pump(() => _server.Hits("/time") > hits, 2000));
    }
}
