using Trazul.Engine.Audio;
using Trazul.Engine.UI;

namespace Trazul.Desktop;

/// <summary>
/// The start's own preparations, made on a worker while the main thread opens the window: the collector's hold, the
/// compile record, the compile-ahead thread, the sound bank's and the sprites' workers, and (for the program's own
/// process) the console. Made on the main thread before the window, they held it back by 30-50 ms, while the window
/// library spends most of its 150 ms waiting on the display and the driver. <see cref="Join"/> hands them over once
/// the window is open; a failure among them fails the run there as it would have where they were made.
/// </summary>
internal sealed class BesideTheWindow
{
    /// <summary>What the window's thread takes over.</summary>
    public sealed record Ready(StartUpHeap Heap, StartUpCompileRecord? Record, StartUpTimes Times,
        Task<ClipSynth.SynthesizedBank> Sounds, Task<IReadOnlyDictionary<string, RgbaImage>> Sprites);

    readonly Thread _thread;
    Ready? _ready;
    Exception? _failure;

    BesideTheWindow(Func<Ready> prepare)
    {
        _thread = new Thread(() =>
        {
            try { _ready = prepare(); }
            catch (Exception e) { _failure = e; }
        })
        { IsBackground = true, Name = "Beside the window" };
        _thread.Start();
    }

    /// <summary>
    /// Starts the preparations. <paramref name="recordFolder"/> null keeps no compile record (the runtime keeps one a
    /// process: only the program's own process plays one back); <paramref name="warmConsole"/> opens the console's
    /// streams, which the start's first line is written to once the window is open.
    /// </summary>
    public static BesideTheWindow Begin(string? recordFolder, string scene, bool warmConsole) => Begin(() =>
    {
        // Before the workers start: they allocate the sound bank and the sprites while the window opens.
        var heap = StartUpHeap.Hold();
        // A record of this build's own begins at once, and the compile-ahead thread only looks up the hooks; otherwise
        // it begins once the compile-ahead thread is done, or at the latest when the window has opened. It ends once
        // the start has settled or the run ends.
        var record = recordFolder is null ? null : new StartUpCompileRecord(recordFolder, scene);
        bool ownRecord = record?.HasOwnRecord() == true && record.Begin();
        WindowStart.CompileAhead(record is null ? null : () => record.Begin(), hooksOnly: ownRecord);
        var sounds = WindowStart.SynthesizeSounds();
        var sprites = WindowStart.DrawSprites();
        var times = new StartUpTimes();
        if (warmConsole)
        {
            _ = Console.Out;
            _ = Console.Error;
        }
        return new Ready(heap, record, times, sounds, sprites);
    });

    /// <summary>Runs <paramref name="prepare"/> on a worker of its own; <see cref="Join"/> hands over what it made.</summary>
    internal static BesideTheWindow Begin(Func<Ready> prepare) => new(prepare);

    /// <summary>Waits for the preparations (the window's thread, once the window is open) and hands them over; rethrows their failure.</summary>
    public Ready Join()
    {
        _thread.Join();
        if (_failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_failure);
        return _ready!;
    }
}
