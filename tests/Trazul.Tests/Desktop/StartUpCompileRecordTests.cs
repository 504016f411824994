using Trazul.Desktop;

namespace Trazul.Tests.Desktop;

public class StartUpCompileRecordTests
{
    [Theory]
    [InlineData("Game", "window-game.jitprofile")]
    [InlineData("game", "window-game.jitprofile")]               // names match without regard to case, so do records
    [InlineData("FrontEnd", "window-frontend.jitprofile")]
    [InlineData("../../etc/passwd", "window-etcpasswd.jitprofile")] // a typed name never leaves the cache folder
    [InlineData("", "window-start.jitprofile")]
    [InlineData("../", "window-start.jitprofile")]
    public void A_scene_name_gives_a_plain_file_name_of_its_own(string scene, string expected) =>
        Assert.Equal(expected, StartUpCompileRecord.FileName(scene));

    [Fact]
    public void A_long_name_is_cut_short() =>
        Assert.Equal("window-" + new string('a', 40) + ".jitprofile", StartUpCompileRecord.FileName(new string('A', 300)));

    // What the record asks of the runtime, in order; its end writes a record file (one byte: which end wrote it), as the
    // runtime does, and like the runtime writes nothing when the file cannot be opened for writing.
    sealed class RuntimeCalls
    {
        public readonly List<string> Calls = [];
        public StartUpCompileRecord For(string? folder, string scene = "Game", string build = "build A\n")
        {
            string? file = null;
            return new(folder, scene, build, (f, name) => { file = Path.Combine(f, name); Calls.Add($"begin {Path.GetFileName(f)}/{name}"); },
                () =>
                {
                    Calls.Add("end");
                    if (!Directory.Exists(file!)) File.WriteAllBytes(file!, [(byte)Calls.Count]);
                });
        }
    }

    [Fact]
    public void A_record_counts_as_its_own_only_for_the_build_that_wrote_it_and_while_the_record_is_there()
    {
        using var data = new TestDataFolder();
        var runtime = new RuntimeCalls();
        var first = runtime.For(data.Path);
        Assert.False(first.HasOwnRecord());
        Assert.True(first.Begin());
        first.End();
        Assert.True(runtime.For(data.Path).HasOwnRecord());
        Assert.False(runtime.For(data.Path, build: "build B\n").HasOwnRecord());
        Assert.False(runtime.For(data.Path, scene: "FrontEnd").HasOwnRecord());

        var stamp = Path.Combine(data.Path, StartUpCompileRecord.FileName("Game") + ".build");
        File.WriteAllBytes(stamp, [0xFF, 0x00, 0x41]);
        Assert.False(runtime.For(data.Path).HasOwnRecord());
        File.WriteAllText(stamp, "build A\n");
        File.Delete(Path.Combine(data.Path, StartUpCompileRecord.FileName("Game")));
        Assert.False(runtime.For(data.Path).HasOwnRecord());
    }

    [Fact]
    public void A_start_cut_off_while_its_record_is_written_leaves_no_stamp_that_vouches_for_the_cut_record()
    {
        using var data = new TestDataFolder();
        var runtime = new RuntimeCalls();
        var first = runtime.For(data.Path);
        first.Begin();
        first.End();
        // The next start of the same build records again; the process ends in the runtime's write.
        var cut = new StartUpCompileRecord(data.Path, "Game", "build A\n", (_, _) => { },
            () => throw new OperationCanceledException("the process ended while the record was written"));
        Assert.True(cut.HasOwnRecord());
        cut.Begin();
        Assert.Throws<OperationCanceledException>(() => cut.End());

        Assert.False(runtime.For(data.Path).HasOwnRecord());
    }

    [Fact]
    public void A_record_begun_then_ended_plays_back_and_is_written_once_however_often_it_is_asked()
    {
        using var data = new TestDataFolder();
        var runtime = new RuntimeCalls();
        var record = runtime.For(Path.Combine(data.Path, "trazul"));
        Assert.True(record.Begin());
        Assert.True(record.Recording);
        Assert.True(Directory.Exists(Path.Combine(data.Path, "trazul")));
        Assert.False(record.Begin());
        record.End();
        record.End();
        Assert.False(record.Recording);
        Assert.Equal(["begin trazul/window-game.jitprofile", "end"], runtime.Calls);
    }

    [Fact]
    public async Task Ending_in_the_background_is_asked_for_once_however_many_frames_ask()
    {
        // The window's thread asks at the end of every frame once the start has settled, and again before the quit.
        using var data = new TestDataFolder();
        var runtime = new RuntimeCalls();
        var record = runtime.For(data.Path);
        Assert.True(record.Begin());
        var first = record.EndInBackground();
        for (int frame = 0; frame < 5; frame++) Assert.True(record.EndInBackground().IsCompleted);
        await first;
        Assert.False(record.Recording);
        Assert.Equal(1, runtime.Calls.Count(c => c == "end"));
    }

    // The process's exit waits for the worker's end: left to the exit, the runtime wrote the whole run's record over
    // the one a start that played it back had kept.
    [Fact]
    public void The_exit_can_wait_for_an_end_still_running_on_its_worker()
    {
        using var data = new TestDataFolder();
        using var writing = new ManualResetEventSlim();
        int ended = 0;
        var record = new StartUpCompileRecord(data.Path, "Game", "build A\n", (_, _) => { }, () =>
        {
            writing.Wait();
            Interlocked.Increment(ref ended);
        });
        Assert.True(record.WaitForEnd(TimeSpan.Zero));   // nothing asked for: nothing to wait for
        Assert.True(record.Begin());
        _ = record.EndInBackground(settled: false);
        Assert.False(record.WaitForEnd(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(0, Volatile.Read(ref ended));
        writing.Set();
        Assert.True(record.WaitForEnd(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, Volatile.Read(ref ended));
        Assert.False(record.Recording);
    }

    [Fact]
    public void A_start_that_ended_before_the_record_could_begin_records_nothing()
    {
        // The compile-ahead thread finished after the first frame: what it would record is play, not the start.
        using var data = new TestDataFolder();
        var runtime = new RuntimeCalls();
        var record = runtime.For(data.Path);
        record.End();
        Assert.False(record.Begin());
        Assert.False(record.Recording);
        Assert.Empty(runtime.Calls);
    }

    [Fact]
    public void No_cache_folder_or_one_that_cannot_be_made_records_nothing()
    {
        using var data = new TestDataFolder();
        Directory.CreateDirectory(data.Path);
        var blocker = Path.Combine(data.Path, "a file");
        File.WriteAllText(blocker, "");
        var runtime = new RuntimeCalls();
        foreach (var folder in new[] { null, Path.Combine(blocker, "trazul") })
        {
            var record = runtime.For(folder);
            Assert.False(record.Begin());
            record.End();
        }
        Assert.Empty(runtime.Calls);
    }

    // One start of a build after another, each ended as asked; what the record file and its stamp hold after each.
    static (byte Record, string Stamp) Run(RuntimeCalls runtime, string folder, bool settled)
    {
        var record = runtime.For(folder);
        Assert.True(record.Begin());
        record.End(settled);
        var path = Path.Combine(folder, StartUpCompileRecord.FileName("Game"));
        return (File.ReadAllBytes(path).Single(), File.ReadAllText(path + ".build"));
    }

    [Fact]
    public void A_start_cut_short_keeps_a_played_back_record_and_replaces_any_other()
    {
        using var data = new TestDataFolder();
        var runtime = new RuntimeCalls();
        // The first start after a change records beside the compile-ahead thread; the next plays that record back.
        var (first, firstStamp) = Run(runtime, data.Path, settled: false);
        var (second, secondStamp) = Run(runtime, data.Path, settled: false);
        Assert.NotEqual(first, second);
        Assert.NotEqual(firstStamp, secondStamp);
        Assert.StartsWith(firstStamp, secondStamp);

        // A record written by a start that played one back: a start cut short keeps it, one that settled writes anew.
        var kept = Run(runtime, data.Path, settled: false);
        Assert.Equal((second, secondStamp), kept);
        Assert.Equal(6, runtime.Calls.Count); // the runtime's record was still stopped
        var settled = Run(runtime, data.Path, settled: true);
        Assert.NotEqual(second, settled.Record);
        Assert.Equal(secondStamp, settled.Stamp);
        Assert.Equal([StartUpCompileRecord.FileName("Game"), StartUpCompileRecord.FileName("Game") + ".build"],
            Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_record_set_aside_by_a_start_that_ended_there_is_found_by_the_next_start()
    {
        using var data = new TestDataFolder();
        var runtime = new RuntimeCalls();
        Run(runtime, data.Path, settled: false);
        var played = Run(runtime, data.Path, settled: false);
        // The process ended while the runtime stopped its record: the record aside, a folder in its place.
        var path = Path.Combine(data.Path, StartUpCompileRecord.FileName("Game"));
        File.Move(path, path + ".kept");
        Directory.CreateDirectory(path);

        Assert.True(runtime.For(data.Path).HasOwnRecord());
        Assert.Equal(played.Record, File.ReadAllBytes(path).Single());
        Assert.False(File.Exists(path + ".kept"));
    }
}
