namespace Trazul.Engine.Navigation;

/// <summary>
/// The cell paths of recent searches, answered again while the grid and the area costs are as they were. A search is
/// a function of its start cell, goal cell and mask over an unchanged grid, so a path recalled is exactly the path
/// the search would find again. On the island, walkers are sent again and again between the same spots (a stocker
/// between its room and its display, customers from the gate): a third of the searches of steady play repeat one of
/// the last few hundred. The cells are kept in one ring, so remembering allocates nothing once it exists.
/// </summary>
internal sealed class NavPathMemory
{
    struct Entry
    {
        public int Start, Goal, Mask, End, Length;
        public bool Reached;
        public long Offset; // where its cells begin in the ring's written count
        public long LastUse;
    }

    readonly Entry[] _entries;
    readonly int[] _ring;
    int _count;
    long _written, _clock;
    NavGrid? _grid;
    int _gridVersion, _costVersion;

    public NavPathMemory(int capacity = 256, int ringCells = 1 << 16)
    {
        _entries = new Entry[capacity];
        _ring = new int[ringCells];
    }

    /// <summary>Searches answered from memory since it was made (for diagnostics and tests).</summary>
    public int Recalled { get; private set; }

    // Everything remembered was found on another grid, or with other costs: none of it holds now.
    void Check(NavGrid grid, int costVersion)
    {
        if (ReferenceEquals(grid, _grid) && grid.Version == _gridVersion && costVersion == _costVersion) return;
        _grid = grid;
        _gridVersion = grid.Version;
        _costVersion = costVersion;
        _count = 0;
    }

    // An entry whose cells the ring has written over since is gone.
    bool Intact(in Entry e) => _written - e.Offset <= _ring.Length;

    /// <summary>
    /// Fills <paramref name="cells"/> with the remembered path of this search, when there is one for the grid as it is
    /// now and these costs.
    /// </summary>
    public bool TryRecall(NavGrid grid, int costVersion, int start, int goal, int mask, List<int> cells, out bool reached, out int end)
    {
        Check(grid, costVersion);
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Start != start || e.Goal != goal || e.Mask != mask || !Intact(e)) continue;
            e.LastUse = ++_clock;
            cells.Clear();
            int at = (int)(e.Offset % _ring.Length);
            for (int k = 0; k < e.Length; k++) cells.Add(_ring[at + k]);
            reached = e.Reached;
            end = e.End;
            Recalled++;
            return true;
        }
        reached = false;
        end = -1;
        return false;
    }

    /// <summary>Keeps the path of a search just made on the grid as it is now.</summary>
    public void Remember(NavGrid grid, int costVersion, int start, int goal, int mask, List<int> cells, bool reached, int end)
    {
        Check(grid, costVersion);
        int length = cells.Count;
        if (length > _ring.Length / 4) return; // a path across the whole ground would push out many others
        // A path's cells lie in one run of the ring: one that would pass its end starts again at its beginning.
        int at = (int)(_written % _ring.Length);
        if (at + length > _ring.Length)
        {
            _written += _ring.Length - at;
            at = 0;
        }
        long offset = _written;
        for (int k = 0; k < length; k++) _ring[at + k] = cells[k];
        _written += length;
        _entries[Slot()] = new Entry
        {
            Start = start, Goal = goal, Mask = mask, End = end, Length = length, Reached = reached,
            Offset = offset, LastUse = ++_clock,
        };
    }

    // A free slot, one whose cells are gone, or else the one used longest ago.
    int Slot()
    {
        if (_count < _entries.Length) return _count++;
        int oldest = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!Intact(e)) return i;
            if (e.LastUse < _entries[oldest].LastUse) oldest = i;
        }
        return oldest;
    }
}
