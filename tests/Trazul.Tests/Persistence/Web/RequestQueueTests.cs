/*
 * Checks how WebRequestQueue orders, limits, pauses, groups and cancels requests, and how
 * GlobalDownloadQueue runs real downloads through such a queue. ManualRequest only logs its
 * sending and ends when the test calls Finish, so the test decides what happens between two Update
 * calls. Waiting requests go out during Update, as far as the limit on running ones and the pauses
 * allow. The global case steps the headless host instead and downloads local files.
 */
using KelvoEngine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Persistence.Web;

public class RequestQueueTests
{
    sealed class ManualRequest : IWebRequest
    {
        public readonly string Name;
        public readonly List<string> Log;
        Action? _onResult;
        public ManualRequest(string name, List<string> log) { Name = name; Log = log; }
        public void Send() => Log.Add("send " + Name);
        public void Finish() => _onResult?.Invoke();
        public event Action _pOnResult { add => _onResult += value; remove => _onResult -= value; }
    }

    [Fact]
    public void With_a_limit_of_one_requests_run_one_after_another_in_queue_order()
    {
        using var host = new HeadlessFixture();
        var log = new List<string>();
        var q = new WebRequestQueue("q");
        int allDone = 0;
        q._pOnAllResponsesReceived += () => allDone++;
        var a = new ManualRequest("a", log);
        var b = new ManualRequest("b", log);
        var c = new ManualRequest("c", log);
        q.SendRequest(a);
        q.SendRequest(b);
        q.SendRequestNext(c); // ahead of every waiting request
        // A new queue runs one request at a time, so the second Update sends nothing while c is
        // unfinished.
        q.Update();
        q.Update();
        Assert.Equal(new[] { "send c" }, log);
        c.Finish();
        q.Update();
        a.Finish();
        q.Update();
        Assert.Equal(new[] { "send c", "send a", "send b" }, log);
        Assert.False(q.IsAllResponsesReceived());
        b.Finish();
        Assert.True(q.IsAllResponsesReceived());
        // The running slot also emptied after c and a, but requests were still waiting then, so
        // the event counts once for the whole run.
        Assert.Equal(1, allDone);
    }

    [Fact]
    public void Pauses_need_every_requester_to_withdraw_and_now_ignores_them()
    {
        var log = new List<string>();
        var q = new WebRequestQueue("q");
        // -1 lifts the limit, so a and b can later go out in a single Update.
        q.SetMaxConcurrentDownloads(-1);
        object p1 = new(), p2 = new();
        q.PauseRequests(true, p1);
        q.PauseRequests(true, p2);
        q.SendRequest(new ManualRequest("a", log));
        q.SendRequest(new ManualRequest("b", log));
        // Sent within the call, before any Update and in spite of both pauses.
        q.SendRequestNow(new ManualRequest("now", log));
        Assert.Equal(new[] { "send now" }, log);
        q.PauseRequests(false, p1);
        q.Update();
        Assert.Single(log);
        q.PauseRequests(false, p2);
        q.Update();
        Assert.Equal(new[] { "send now", "send a", "send b" }, log);
    }

    [Fact]
    public void Groups_cancelling_and_late_results()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var log = new List<string>();
        var q = new WebRequestQueue("q");
        // A requester that has sent nothing counts as complete.
        Assert.True(q.IsAllResponsesReceived("nobody"));
        var g1 = new ManualRequest("g1", log);
        var g2 = new ManualRequest("g2", log);
        q.SendRequest(g1, "group");
        q.SendRequest(g2, "group");
        q.Update();
        Assert.False(q.IsAllResponsesReceived("group"));
        // g1 is running and g2 still waiting, as the limit is one; the cancel drops both.
        q.CancelRequests("group");
        Assert.True(q.IsAllResponsesReceived("group"));
        g1.Finish(); // cancelled while running: ignored
        q.Update();
        Assert.DoesNotContain("send g2", log);

        var running = new ManualRequest("r", log);
        q.SendRequest(running);
        q.Update();
        // The slot is freed at once, though the request itself has not ended; its later result
        // finds no entry and only logs a warning.
        q.CancelRequests();
        Assert.Equal(0, q._pActiveCount);
        running.Finish();
        Assert.True(logs.Has("Warning", "Failed to find action "));
    }

    [Fact]
    public void A_request_that_throws_when_sent_does_not_stall_the_queue()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var log = new List<string>();
        var q = new WebRequestQueue("q");
        q.SendRequest(new ThrowingRequest());
        q.SendRequest(new ManualRequest("next", log));
        // The exception must not leave Update, and the failed request must give up the only slot,
        // or next would wait for ever.
        q.Update();
        q.Update();
        Assert.Equal(new[] { "send next" }, log);
    }

    sealed class ThrowingRequest : IWebRequest
    {
        public void Send() => throw new InvalidOperationException("cannot send");
        public event Action _pOnResult { add { } remove { } }
    }

    [Fact]
    public void The_global_queue_runs_local_downloads_four_at_a_time()
    {
        using var host = new HeadlessFixture();
        string dir = Path.Combine(host.Runtime.DataPath, "files");
        Directory.CreateDirectory(dir);
        var queue = GlobalDownloadQueue._pInstance!;
        queue._pQueue!.SetMaxConcurrentDownloads(4);
        int peak = 0, ended = 0, ok = 0;
        queue._pOnDownloadEnded += _ => ended++;
        for (int i = 0; i < 200; i++)
        {
            string path = Path.Combine(dir, "f" + i + ".txt");
            File.WriteAllText(path, "body " + i);
            var r = new DownloadRequest_RemoteOnly { requestUrl = FileHelper.AddLocalFileUrlScheme(path) };
            r.onSuccessCallBack += _ => ok++;
            Assert.True(queue.Download(r) >= 0);
        }
        Assert.True(host.Pump(() =>
        {
            // The peak is sampled at each check, so exactly 4 shows that the limit is reached and,
            // at those checks, kept.
            peak = Math.Max(peak, queue._pQueue._pActiveCount);
            return ended == 200;
        }, 10_000));
        // ended does not look at the outcome, so successes are counted apart.
        Assert.Equal(200, ok);
        Assert.Equal(4, peak);
        Assert.True(queue.IsAllDownloadsEnded());
    }
}
