using System.Runtime;

namespace Trazul.Desktop;

/// <summary>
/// Keeps the garbage collector out of a windowed start until the first frame is drawn. Nearly everything a start
/// allocates (the sound bank, the island, the first frame's one-time work: about 45 MB for the game, 20 MB for the
/// front end) is still alive when the first frame shows, so collections during the start found little to free, and
/// the big sample and picture arrays made them collections of every generation: two pauses of 6-13 ms each on the
/// way to the first picture. With the collector held off, the first collection comes in a later frame. A start that allocates
/// more than the budget only gets its collections back (the runtime ends the hold by itself); nothing else changes.
/// </summary>
internal sealed class StartUpHeap : IDisposable
{
    /// <summary>What the start may allocate with the collector held off: room to spare over a full island's start.</summary>
    public const long Budget = 160L * 1024 * 1024;

    bool _holding;

    StartUpHeap(bool holding) => _holding = holding;

    /// <summary>Holds the collector off for the next <paramref name="budget"/> bytes; a runtime that refuses leaves collections as they are.</summary>
    public static StartUpHeap Hold(long budget = Budget)
    {
        // Already inside a hold (the program run twice in one process) or a budget the runtime cannot give: no hold.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return new StartUpHeap(false);
        try { return new StartUpHeap(GC.TryStartNoGCRegion(budget)); }
        catch (ArgumentOutOfRangeException) { return new StartUpHeap(false); }
        catch (InvalidOperationException) { return new StartUpHeap(false); }
    }

    /// <summary>True while this hold is in force (false once released, or when the runtime ended it because the start allocated more than the budget).</summary>
    public bool Holding => _holding && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>Gives the collector back (once the first frame is drawn, or when the run ends before that). Safe to call again.</summary>
    public void Release()
    {
        if (!_holding) return;
        _holding = false;
        // The runtime ends the hold itself when the budget was used up; ending it again would throw.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    public void Dispose() => Release();
}
