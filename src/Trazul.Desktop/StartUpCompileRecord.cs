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
/// and no others.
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
    int _endAsked;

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

    /// <summary>
    /// True when the record in the folder was written by this build (its stamp names this build's assemblies); false
    /// without one, for another build's, or when the stamp cannot be read.
    /// </summary>
    public bool HasOwnRecord()
    {
        if (StampPath is not { } stamp || _folder is null || !File.Exists(Path.Combine(_folder, FileName(_scene)))) return false;
        try { return File.ReadAllText(stamp) == _build; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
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
            _begin(_folder, FileName(_scene));
            _state = State.Recording;
            return true;
        }
    }

    /// <summary>Stops recording and writes the record (on the calling thread: call it from a worker). Safe to call again, or before <see cref="Begin"/>.</summary>
    public void End()
    {
        lock (_gate)
        {
            var was = _state;
            _state = State.Ended;
            if (was != State.Recording) return;
            // A stamp stands only beside a finished write: a process that ends while the runtime writes leaves a cut
            // record with no stamp, and the next start compiles ahead as for a record of another build.
            Stamp(null);
            _end();
            // The runtime has written the record: say which build it belongs to.
            Stamp(_build);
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
    /// write (the window's thread calls it at a frame's end or before the quit).
    /// </summary>
    public Task EndInBackground() => Interlocked.Exchange(ref _endAsked, 1) == 0 ? Task.Run(End) : Task.CompletedTask;

    static void BeginInRuntime(string folder, string file)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(file);
    }

    // A null name stops the runtime's record and writes it; at the process's exit nothing is left to write.
    static void EndInRuntime() => ProfileOptimization.StartProfile(null);
}
