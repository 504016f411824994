using BenchmarkDotNet.Attributes;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// The memory of recent path searches full with 256 paths (the island's size), asked for 128 requests of which half
/// were remembered: <see cref="RecallByScan"/> (the reference) reads every entry until it finds the request, as the
/// memory did before; <see cref="RecallByBucket"/> is <see cref="NavPathMemory"/>, which finds it through a bucket of
/// its cells and mask. Both answer the same requests and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PathMemoryBenchmarks
{
    readonly NavGrid _grid = new() { Width = 512, Depth = 512, Area = new byte[512 * 512], Height = new float[512 * 512] };
    readonly List<int> _cells = new();
    readonly List<int> _path = new();
    ScanningMemory _scan = null!;
    NavPathMemory _bucket = null!;
    (int Start, int Goal)[] _asked = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(9);
        _scan = new ScanningMemory();
        _bucket = new NavPathMemory();
        var kept = new List<(int, int)>();
        for (int i = 0; i < 256; i++)
        {
            int start = random.Next(_grid.CellCount), goal = random.Next(_grid.CellCount);
            _path.Clear();
            for (int k = 0; k < 40; k++) _path.Add(start + k);
            _scan.Remember(_grid, 0, start, goal, NavMesh.AllAreas, _path, true, goal);
            _bucket.Remember(_grid, 0, start, goal, NavMesh.AllAreas, _path, true, goal);
            kept.Add((start, goal));
        }
        _asked = new (int, int)[128];
        for (int i = 0; i < _asked.Length; i++)
            _asked[i] = i % 2 == 0 ? kept[random.Next(kept.Count)] : (random.Next(_grid.CellCount), random.Next(_grid.CellCount));
        if (RecallByScan() != RecallByBucket()) throw new InvalidOperationException("the two memories disagree");
    }

    [Benchmark(Baseline = true)]
    public int RecallByScan()
    {
        int found = 0;
        for (int i = 0; i < _asked.Length; i++)
            if (_scan.TryRecall(_grid, 0, _asked[i].Start, _asked[i].Goal, NavMesh.AllAreas, _cells, out _, out _)) found += _cells.Count;
        return found;
    }

    [Benchmark]
    public int RecallByBucket()
    {
        int found = 0;
        for (int i = 0; i < _asked.Length; i++)
            if (_bucket.TryRecall(_grid, 0, _asked[i].Start, _asked[i].Goal, NavMesh.AllAreas, _cells, out _, out _)) found += _cells.Count;
        return found;
    }

    // The memory as it was: a request looked for by reading the entries one after another.
    sealed class ScanningMemory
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

        public ScanningMemory(int capacity = 256, int ringCells = 1 << 16)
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
}
