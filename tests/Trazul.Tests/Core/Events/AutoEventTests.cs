/*
 * Pins the calling order and lifetime of AutoEvent handlers, for zero to four arguments. Handlers
 * on `_pOnEvent` stay subscribed and run first in a raise; those on `_pOnNextEvent` run after them
 * and are gone once that raise ends. Each test builds its own event, so no state is shared between
 * them.
 */
using KelvoEngine;

namespace Trazul.Tests.Core.Events;

public class AutoEventTests
{
    [Fact]
    public void Persistent_handlers_hear_every_raise_before_one_shot_handlers()
    {
        var e = new AutoEvent<int>();
        var heard = new List<string>();
        e.OnEvent(0);
        e._pOnEvent += v => heard.Add("every " + v);
        e._pOnNextEvent += v => heard.Add("once " + v);
        e.OnEvent(1);
        e.OnEvent(2);
        Assert.Equal(new[] { "every 1", "once 1", "every 2" }, heard);
    }

    [Fact]
    public void One_shot_added_by_a_persistent_handler_runs_in_the_same_raise()
    {
        var e = new AutoEvent();
        int once = 0;
        e._pOnEvent += () => e._pOnNextEvent += () => once++;
        e.OnEvent();
        Assert.Equal(1, once);
    }

    [Fact]
    public void One_shot_that_re_adds_itself_runs_once_per_raise()
    {
        var e = new AutoEvent<string, int>();
        int calls = 0;
        // Re-adding from inside the call must count for the next raise; a raise that kept reading
        // the live list would call `Again` over and over.
        void Again(string s, int n) { calls++; e._pOnNextEvent += Again; }
        e._pOnNextEvent += Again;
        e.OnEvent("a", 1);
        Assert.Equal(1, calls);
        e.OnEvent("a", 2);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Handlers_added_twice_run_twice_and_can_be_removed()
    {
        var e = new AutoEvent<int, int, int, int>();
        int sum = 0;
        // Each call adds 4, so two subscriptions give 8, and it takes two removals to silence the
        // handler.
        Action<int, int, int, int> h = (a, b, c, d) => sum += a + b + c + d;
        e._pOnEvent += h;
        e._pOnEvent += h;
        e.OnEvent(1, 1, 1, 1);
        Assert.Equal(8, sum);
        e._pOnEvent -= h;
        e._pOnEvent -= h;
        e.OnEvent(1, 1, 1, 1);
        Assert.Equal(8, sum);
        var three = new AutoEvent<int, int, int>();
        three._pOnNextEvent += (a, b, c) => sum = a * b * c;
        three.OnEvent(2, 3, 4);
        Assert.Equal(24, sum);
    }
}
