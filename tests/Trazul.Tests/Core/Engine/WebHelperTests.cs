/*
 * Checks that Extensions.HttpPost returns a prepared form POST with method, address and upload
 * body set, still unfinished, so the test needs no listening server.
 */
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Core.Engine;

public class WebHelperTests
{
    [Fact]
    public void HttpPost_builds_an_unsent_form_post()
    {
        using var host = new HeadlessFixture();
        using var request = Extensions.HttpPost("http://127.0.0.1:9/submit", new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y" });
        Assert.Equal("POST", request.method);
        Assert.Equal("http://127.0.0.1:9/submit", request.url);
        Assert.False(request.isDone);
        Assert.NotNull(request.uploadHandler);
    }
}
