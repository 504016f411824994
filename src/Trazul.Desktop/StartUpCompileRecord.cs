using System.Runtime;
using System.Text;

namespace Trazul.Desktop;

/// <summary>
/// Keeps a record of the methods a windowed start compiles, and at the next start has the runtime compile them on a
/// worker thread while the window opens (its multi-core compiling). The game's own methods are compiled ahead of time,
/// but the generic collections of the engine's and the maths' value types (lists of vectors, dictionaries keyed by
/// colours, the lists of the draw list ...) are not: a start compiled about 550 of them on the window's thread, 70-90 ms
/// before the first frame. One record per scene started, in the user's cache folder; the runtime passes over a record
/// that is missing, damaged or made by another build (the first start after a change records afresh), so nothing
/// depends on it but the time.
/// </summary>
/// <remarks>
/// The record covers the start only: it begins once the compile-ahead thread has prepared the game's methods, or at the
/// latest when the window has opened (the runtime records every method it is asked to prepare, so begun earlier the
/// record carried the compile-ahead's thousands of methods, which the next start then loaded a second time beside it,
/// and it took two and a half times as long to write), and it ends once the start has settled (the first frame drawn
/// and no scene activated for <see cref="Settled"/>: a front end start builds the island under its splash) or the
/// run ends, whichever comes first, written by a worker, not by the runtime's exit: a whole session's record would
/// have the next start compile what only later play needed, and the quit would wait for it. The runtime keeps one
/// record a process.
/// A start that finds a record its own build wrote (<see cref="HasOwnRecord"/>: a stamp beside it names the build's
/// assemblies) begins playing it before the window opens and leaves the compile-ahead thread to look up the hooks
/// only: the record then holds the methods the start used, in the order it used them, and the worker compiles those
/// and no others. Such a start that ends before it has settled (a frame limit, a quick quit) keeps the record it played,
/// when that record too was written by a start that played one, instead of writing it again: what it used is what
/// the record already held, or less, and the write holds up every method the quit compiles (the runtime's record
/// lock). A record made beside the compile-ahead thread lacks what that thread compiled, so it is always replaced.
/// </remarks>
internal sealed class StartUpCompileRecord
{
    enum State { Waiting, Recording, Ended }

    readonly string? _folder;
    readonly string _scene;
    readonly string _build;
    readonly Action<string, string> _begin;
    readonly Action _end;
    readonly object _gate = new();
    State _state;
    Own _plays;
    int _endAsked;
    Task? _ending;

    /// <summary>How long after the last scene activation the start counts as settled.</summary>
    public static readonly TimeSpan Settled = TimeSpan.FromSeconds(1);

    /// <summary>A record of the start of <paramref name="scene"/> (as typed on the command line) kept in <paramref name="folder"/>.</summary>
    public StartUpCompileRecord(string? folder, string scene) : this(folder, scene, ThisBuild(), BeginInRuntime, EndInRuntime) { }

    /// <param name="build">What names the running build (see <see cref="ThisBuild"/>).</param>
    /// <param name="begin">Plays back the record (folder, file name) and records anew.</param>
    /// <param name="end">Stops recording and writes the record.</param>
    internal StartUpCompileRecord(string? folder, string scene, string build, Action<string, string> begin, Action end)
    {
        _folder = folder;
        _scene = scene;
        _build = build;
        _begin = begin;
        _end = end;
    }

    /// <summary>The running build: the module version ids of the program's and the game's assemblies, one a line.</summary>
    public static string ThisBuild()
    {
        var ids = new StringBuilder();
        foreach (var type in new[] { typeof(Program), typeof(KelvoEngine.GameScenes), typeof(Trazul.Engine.EngineRuntime), typeof(Trazul.Engine.Raylib.RaylibHost) })
            ids.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append('\n');
        return ids.ToString();
    }

    string? StampPath => _folder is null ? null : Path.Combine(_folder, FileName(_scene) + ".build");

    string? RecordPath => _folder is null ? null : Path.Combine(_folder, FileName(_scene));

    // Where a kept record waits while the runtime's record is stopped (see KeepPlayedRecord).
    string? KeptPath => RecordPath is { } record ? record + ".kept" : null;

    /// <summary>
    /// True when the record in the folder was written by this build (its stamp names this build's assemblies); false
    /// without one, for another build's, or when the stamp cannot be read.
    /// </summary>
    public bool HasOwnRecord() => OwnRecord() != Own.None;

    enum Own { None, Recorded, PlayedBack }

    // The stamp's last line says whether the record was written by a start that played an earlier one of this build:
    // only such a record holds what a start compiles when it plays one (the compile-ahead thread then compiles
    // nothing), so only such a record is worth keeping over a new one.
    const string PlayedBackLine = "played back\n";

    Own OwnRecord()
    {
        PutBackKeptRecord();
        if (StampPath is not { } stamp || RecordPath is not { } record || !File.Exists(record)) return Own.None;
        try
        {
            var text = File.ReadAllText(stamp);
            if (text == _build) return Own.Recorded;
            return text == _build + PlayedBackLine ? Own.PlayedBack : Own.None;
        }
        catch (IOException) { return Own.None; }
        catch (UnauthorizedAccessException) { return Own.None; }
    }

    /// <summary>The record's file name for a start of <paramref name="scene"/> (as typed on the command line).</summary>
    public static string FileName(string scene)
    {
        var name = new StringBuilder(scene.Length);
        foreach (char c in scene)
            if (char.IsAsciiLetterOrDigit(c) && name.Length < 40) name.Append(char.ToLowerInvariant(c));
        return "window-" + (name.Length > 0 ? name.ToString() : "start") + ".jitprofile";
    }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool Recording
    {
        get { lock (_gate) return _state == State.Recording; }
    }

    /// <summary>
    /// Plays back the last start's record (when there is one) and records this one; false (nothing recorded) without a
    /// folder, when it cannot be made, when already begun, or when the start has already ended (a compile-ahead
    /// thread that finished after the first frame: what it would record is no longer the start).
    /// </summary>
    public bool Begin()
    {
        lock (_gate)
        {
            if (_state != State.Waiting || _folder is null) return false;
            try { Directory.CreateDirectory(_folder); }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
            _plays = OwnRecord();
            _begin(_folder, FileName(_scene));
            _state = State.Recording;
            return true;
        }
    }

    /// <summary>
    /// Stops recording and writes the record (on the calling thread: call it from a worker). Safe to call again, or
    /// before <see cref="Begin"/>. With <paramref name="settled"/> false (the run ends before the start has settled) a
    /// start that played its own build's record keeps that record as it was instead.
    /// </summary>
    public void End(bool settled = true)
    {
        lock (_gate)
        {
            var was = _state;
            _state = State.Ended;
            if (was != State.Recording) return;
            if (!settled && _plays == Own.PlayedBack && KeepPlayedRecord()) return;
            // A stamp stands only beside a finished write: a process that ends while the runtime writes leaves a cut
            // record with no stamp, and the next start compiles ahead as for a record of another build.
            Stamp(null);
            _end();
            // The runtime has written the record: say which build it belongs to.
            Stamp(_plays == Own.None ? _build : _build + PlayedBackLine);
        }
    }

    // Writes the stamp naming build, or removes it (null); a folder that refuses leaves it as it was.
    void Stamp(string? build)
    {
        try
        {
            if (build is null) File.Delete(StampPath!);
            else File.WriteAllText(StampPath!, build);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// <see cref="End"/> on a worker, asked for once: later calls return at once, and the caller never waits for the
    /// write (the window's thread calls it at a frame's end once settled, or before the quit when not).
    /// </summary>
    public Task EndInBackground(bool settled = true)
    {
        if (Interlocked.Exchange(ref _endAsked, 1) != 0) return Task.CompletedTask;
        var ending = Task.Run(() => End(settled));
        Volatile.Write(ref _ending, ending);
        return ending;
    }

    /// <summary>
    /// Waits up to <paramref name="limit"/> for the end asked for by <see cref="EndInBackground"/> (at once when none
    /// was asked for); false when it has not finished by then. The process's exit must not overtake the worker: the
    /// runtime writes a record still open at the exit itself, the whole run's, over the one a start that played it
    /// back keeps.
    /// </summary>
    public bool WaitForEnd(TimeSpan limit) => Volatile.Read(ref _ending) is not { } ending || ending.Wait(limit);

    // The runtime can only stop its record by writing it. It opens the record's path for writing first and stops
    // without writing when that fails, so the played record steps aside, a folder stands at its path while the
    // runtime stops, and the record goes back. False (write as usual) when the record cannot step aside.
    bool KeepPlayedRecord()
    {
        var record = RecordPath!;
        var kept = KeptPath!;
        try
        {
            File.Move(record, kept, overwrite: true);
            Directory.CreateDirectory(record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutBackKeptRecord();
            return false;
        }
        try { _end(); }
        finally { PutBackKeptRecord(); }
        return true;
    }

    // A record set aside by a run that ended before it could put it back returns to its place.
    void PutBackKeptRecord()
    {
        if (RecordPath is not { } record || KeptPath is not { } kept) return;
        try
        {
            if (Directory.Exists(record)) Directory.Delete(record);
            if (!File.Exists(kept)) return;
            if (File.Exists(record)) File.Delete(kept);
            else File.Move(kept, record);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void BeginInRuntime(string folder, string file)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(file);
    }

    // A null name stops the runtime's record and writes it; at the process's exit nothing is left to write.
    static void EndInRuntime() => ProfileOptimization.StartProfile(null);
}
