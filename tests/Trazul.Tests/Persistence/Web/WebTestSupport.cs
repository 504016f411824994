/*
 * Tallies a download request's success and failure callbacks for tests to read.
 */
using KelvoEngine;

namespace Trazul.Tests.Persistence.Web;

internal static class WebTestSupport
{
    /// <summary>Counts the request's callbacks.</summary>
    public static (Func<int> successes, Func<int> failures) Count(this DownloadRequest r)
    {
        int s = 0, f = 0;
        r.onSuccessCallBack += _ => s++;
        r.onFailCallback += _ => f++;
        // Returns closures over the live counters, not a snapshot.
        return (() => s, () => f);
    }
}
