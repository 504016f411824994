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
        public int NextInBucket; // the next entry of the same hash bucket, -1 for none
        public int Newer, Older; // neighbours in the order of use, -1 past either end
    }

    readonly Entry[] _entries;
    readonly int[] _ring;
    // Each request's entry is found through a bucket of its start, goal and mask, not by reading every entry: a lookup
    // touches a line or two instead of the whole table, which the frame between two searches has pushed out of the
    // caches. The entries are kept in the order of their last use, so the one to give up is at hand as well.
    readonly int[] _buckets;
    readonly int _bucketShift;
    int _count, _newest = -1, _oldest = -1;
    long _written;
    NavGrid? _grid;
    int _gridVersion, _costVersion;

    public NavPathMemory(int capacity = 256, int ringCells = 1 << 16)
    {
        _entries = new Entry[capacity];
        _ring = new int[ringCells];
        int bits = 1;
        while ((1 << bits) < capacity * 2) bits++;
        _buckets = new int[1 << bits];
        _bucketShift = 32 - bits;
        Array.Fill(_buckets, -1);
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
        if (_count == 0) return;
        _count = 0;
        _newest = _oldest = -1;
        Array.Fill(_buckets, -1);
    }

    int Bucket(int start, int goal, int mask) =>
        (int)((uint)(start * -1640531535 ^ goal * -2048144777 ^ mask * 668265263) >> _bucketShift);

    // An entry whose cells the ring has written over since is gone.
    bool Intact(in Entry e) => _written - e.Offset <= _ring.Length;

    int Find(int start, int goal, int mask)
    {
        for (int i = _buckets[Bucket(start, goal, mask)]; i >= 0; i = _entries[i].NextInBucket)
        {
            ref var e = ref _entries[i];
            if (e.Start == start && e.Goal == goal && e.Mask == mask) return i;
        }
        return -1;
    }

    /// <summary>
    /// Fills <paramref name="cells"/> with the remembered path of this search, when there is one for the grid as it is
    /// now and these costs.
    /// </summary>
    public bool TryRecall(NavGrid grid, int costVersion, int start, int goal, int mask, List<int> cells, out bool reached, out int end)
    {
        Check(grid, costVersion);
        int i = Find(start, goal, mask);
        if (i >= 0 && Intact(_entries[i]))
        {
            ref var e = ref _entries[i];
            Unlink(i);
            LinkNewest(i);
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
        // The same request's old entry (its cells written over) gives way to the new one.
        int slot = Find(start, goal, mask);
        if (slot >= 0) Forget(slot);
        else if (_count < _entries.Length) slot = _count++;
        else Forget(slot = _oldest);
        int bucket = Bucket(start, goal, mask);
        _entries[slot] = new Entry
        {
            Start = start, Goal = goal, Mask = mask, End = end, Length = length, Reached = reached,
            Offset = offset, NextInBucket = _buckets[bucket],
        };
        _buckets[bucket] = slot;
        LinkNewest(slot);
    }

    // Takes an entry out of its bucket and out of the order of use; its slot is then free to write.
    void Forget(int i)
    {
        ref var e = ref _entries[i];
        int bucket = Bucket(e.Start, e.Goal, e.Mask);
        if (_buckets[bucket] == i) _buckets[bucket] = e.NextInBucket;
        else
        {
            int p = _buckets[bucket];
            while (_entries[p].NextInBucket != i) p = _entries[p].NextInBucket;
            _entries[p].NextInBucket = e.NextInBucket;
        }
        Unlink(i);
    }

    void Unlink(int i)
    {
        ref var e = ref _entries[i];
        if (e.Newer >= 0) _entries[e.Newer].Older = e.Older;
        else _newest = e.Older;
        if (e.Older >= 0) _entries[e.Older].Newer = e.Newer;
        else _oldest = e.Newer;
    }

    void LinkNewest(int i)
    {
        ref var e = ref _entries[i];
        e.Newer = -1;
        e.Older = _newest;
        if (_newest >= 0) _entries[_newest].Newer = i;
        _newest = i;
        if (_oldest < 0) _oldest = i;
    }
}
