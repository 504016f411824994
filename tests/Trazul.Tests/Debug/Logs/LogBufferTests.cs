/*
 * Checks LogBuffer against small hand-worked cases and then against a plain queue over 3000 random
 * steps. The tests look into the ring through Read, which flattens the entries into (type, body)
 * pairs, so one comparison covers order, level and text. The hand-worked cases use the 32-char
 * TEST size, where the limits are easy to reach. Tests that expect a reported error or need a
 * clock start a HeadlessFixture before they touch the buffer.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Debug.Logs;

/// <summary>The ring of log entries: what it keeps, what it drops, and its text forms.</summary>
public class LogBufferTests
{
    static List<(char Type, string Body)> Read(LogBuffer b)
    {
        var seen = new List<(char, string)>();
        // ForEachEntry calls one of three callbacks by entry type. As they share one list, the
        // order between messages, warnings and errors is kept too.
        b.ForEachEntry(m => seen.Add(('M', m)), w => seen.Add(('W', w)), e => seen.Add(('E', e)));
        return seen;
    }

    /// <summary>
    /// An entry needs its length plus 4 to fit: 28 + 4 = 32 is just accepted, while 29 + 4 = 33 is
    /// refused with an error.
    /// </summary>
    [Theory]
    [InlineData(28, true)]
    [InlineData(29, false)]
    public void A_32_char_ring_takes_a_message_of_up_to_28_chars(int length, bool kept)
    {
        using var host = new HeadlessFixture();
        var b = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        b.Log("keep");
        b.Clear();
        b.Log(new string('x', length));
        Assert.Equal(kept, Read(b).Count == 1);
        Assert.Equal(!kept, host.Log.Has(LogType.Error, "[LogBuffer] message too long"));
    }

    [Fact]
    public void The_third_of_three_10_char_messages_drops_the_first_and_a_wrapped_entry_reads_back_whole()
    {
        var b = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        // Each entry takes 10 + 3 = 13 chars, so two use 26. The third needs 14 free, and 26 + 14
        // = 40 exceeds 32, so the oldest goes and the drop count becomes 1.
        b.Log("aaaaaaaaaa"); b.LogWarning("bbbbbbbbbb"); b.LogError("cccccccccc");
        Assert.Equal(1, b._pDropCount);
        Assert.Equal([('W', "bbbbbbbbbb"), ('E', "cccccccccc")], Read(b));
        // The third entry started at 26 of 32, so its body ran on from position 0.
        b.Log("dddddddddd");
        Assert.Equal([('E', "cccccccccc"), ('M', "dddddddddd")], Read(b));
    }

    [Fact]
    public void Rendered_as_text_warnings_and_errors_carry_their_marks_and_a_cleared_buffer_is_empty()
    {
        var b = new LogBuffer(LogBuffer.EBufferSize._1K, false);
        b.Log("walked"); b.LogWarning("odd"); b.LogError("broken");
        Assert.Equal("walked\nWARN: odd\nERROR: broken\n", b.ToString());
        b.Clear();
        Assert.Empty(Read(b));
        Assert.Equal("", b.ToString());
        Assert.Equal(0, b._pDropCount);
    }

    [Fact]
    public void Time_stamps_open_each_body_and_a_dump_replays_entries_at_their_own_level()
    {
        using var host = new HeadlessFixture();
        host.Step(30);
        var b = new LogBuffer(LogBuffer.EBufferSize._1K, true);
        b.LogWarning("odd");
        // No step runs between the write and this reading, so both must give the same time. The
        // invariant culture keeps the decimal point the same on every machine.
        string stamp = Time.realtimeSinceStartup.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([('W', "@" + stamp + ": odd")], Read(b));
        b.DumpToOrrinLog(null, isClearLog: true);
        Assert.True(host.Log.Has(LogType.Warning, "@" + stamp + ": odd"));
        Assert.Empty(Read(b));
    }

    [Theory]
    [InlineData(LogBuffer.EBufferSize.TEST, 1)]
    [InlineData(LogBuffer.EBufferSize.TEST, 2)]
    [InlineData(LogBuffer.EBufferSize._1K, 3)]
    public void Over_a_random_sequence_the_ring_keeps_what_a_simple_queue_with_the_same_room_keeps(LogBuffer.EBufferSize size, int seed)
    {
        using var host = new HeadlessFixture();
        var rng = new Random(seed);
        int room = LogBuffer.GetBufferSizeInChars(size);
        // Lengths run up to room + 7, so some texts exceed the largest that fits, room - 4.
        int maxLength = room + 8;
        var b = new LogBuffer(size, false);
        var model = new Queue<(char Type, string Body)>();
        int modelUsed = 0, modelDrops = 0;
        for (int step = 0; step < 3000; step++)
        {
            int roll = rng.Next(100);
            if (roll == 0)
            {
                b.Clear();
                model.Clear(); modelUsed = 0; modelDrops = 0;
                continue;
            }
            char type = "MWE"[rng.Next(3)];
            // Mostly short texts, sometimes ones near or past the ring's size.
            int length = roll < 90 ? rng.Next(0, Math.Min(40, room)) : rng.Next(0, maxLength);
            string body = new string((char)('a' + rng.Next(26)), length);
            if (type == 'M') b.Log(body); else if (type == 'W') b.LogWarning(body); else b.LogError(body);

            // A text that can't fit even an empty ring is refused before anything is dropped, so
            // the model keeps its older entries and its count.
            if (length + 4 <= room)
            {
                // One char more than the entry's own length + 3 must be free. The loop can't empty
                // the queue and go on, since with nothing used the check above already holds.
                while (modelUsed + length + 4 > room)
                {
                    var dropped = model.Dequeue();
                    modelUsed -= dropped.Body.Length + 3;
                    modelDrops++;
                }
                model.Enqueue((type, body));
                modelUsed += length + 3;
            }
            Assert.Equal(model.ToList(), Read(b));
            Assert.Equal(modelDrops, b._pDropCount);
        }
    }
}
