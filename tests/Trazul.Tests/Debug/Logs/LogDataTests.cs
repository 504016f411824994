/*
 * Covers LogData's fixed pool of lines, its add and remove events, and the gate in front of it.
 * AddLine stores a line directly, while OnLog first applies the pause flag and the line filter.
 * The tests listen to both events and then enumerate the list, so what was announced can be
 * compared with what is kept.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Debug.Logs;

/// <summary>The recycled list of recent log lines.</summary>
public class LogDataTests
{
    [Fact]
    public void A_full_list_recycles_its_oldest_line_and_announces_it_with_its_old_content()
    {
        var data = new LogData(poolSize: 3, partMessageLength: 10);
        var removed = new List<string>();
        var added = new List<string>();
        // The handlers take the string out of the line at once, because the line object is reused
        // for later messages.
        data._pOnLineRemoved += l => removed.Add(l._pFullMessage);
        data._pOnLineAdded += l => added.Add(l._pFullMessage);
        foreach (var m in new[] { "one", "two", "three", "four" }) data.AddLine(m, "stack " + m, LogType.Log);

        // With room for three, "four" takes over the line of "one". The removal must be raised
        // before the overwrite, or the handler would read "four" here.
        Assert.Equal(["one"], removed);
        Assert.Equal(["one", "two", "three", "four"], added);
        Assert.Equal(["two", "three", "four"], data.Select(l => l._pFullMessage));
        Assert.Equal("four", data._pLastLine!._pFullMessage);
        Assert.Equal("stack four", data._pLastLine._pStackTrace);

        // Reset announces the remaining lines as removed, oldest first, so a listener can drop its
        // copies one by one.
        data.Reset();
        Assert.Equal(["one", "two", "three", "four"], removed);
        Assert.Empty(data);
        Assert.Null(data._pLastLine);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(10, 10)]
    [InlineData(3, 3)]
    public void A_long_message_is_cut_to_the_part_length_a_short_one_is_its_own_part(int length, int partLength)
    {
        var data = new LogData(2, 10);
        data.AddLine(new string('m', length), "", LogType.Warning);
        // Only the part is limited to 10 chars: 25 gives 10, and 3 stays 3. The full message keeps
        // its length.
        Assert.Equal(partLength, data._pLastLine!._pPartMessage.Length);
        Assert.Equal(length, data._pLastLine._pFullMessage.Length);
        Assert.Equal(LogType.Warning, data._pLastLine._pLogType);
    }

    [Fact]
    public void Paused_or_filtered_out_messages_are_not_kept_and_raise_nothing_as_with_a_pool_of_none()
    {
        var data = new LogData(4, 10);
        int events = 0;
        data._pOnLineAdded += _ => events++;
        data._pIsLoggingPaused = true;
        data.OnLog("paused", "", LogType.Log);
        data._pIsLoggingPaused = false;
        data._pLineFilter = (m, _, type) => type == LogType.Error;
        data.OnLog("filtered", "", LogType.Log);
        data.OnLog("kept", "", LogType.Error);
        Assert.Equal(["kept"], data.Select(l => l._pFullMessage));
        Assert.Equal(1, events);

        // A pool of zero has no line to recycle, so AddLine must return without storing or
        // raising. The shared counter stays at the 1 from "kept".
        var none = new LogData(0, 10);
        none._pOnLineAdded += _ => events++;
        none._pOnLineRemoved += _ => events++;
        none.AddLine("lost", "", LogType.Log);
        Assert.Empty(none);
        Assert.Equal(1, events);
    }

    [Fact]
    public void An_enumeration_cannot_be_restarted()
    {
        var data = new LogData(2, 10);
        data.AddLine("a", "", LogType.Log);
        using var e = data.GetEnumerator();
        Assert.True(e.MoveNext());
        // A second pass over the lines needs a new enumerator from GetEnumerator.
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }
}
