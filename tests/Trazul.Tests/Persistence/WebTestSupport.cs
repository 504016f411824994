using KelvoEngine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Persistence;

internal static class WebTestSupport
{
    /// <summary>Steps frames with a little real time between them (transfers run on workers) until the condition holds.</summary>
    public static bool Pump(this HeadlessHost host, Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Counts the request's callbacks.</summary>
    public static (Func<int> successes, Func<int> failures) Count(this DownloadRequest r)
    {
        int s = 0, f = 0;
        r.onSuccessCallBack += _ => s++;
        r.onFailCallback += _ => f++;
        return (() => s, () => f);
    }
}
