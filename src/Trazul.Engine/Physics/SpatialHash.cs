namespace Trazul.Engine.Physics;

/// <summary>
/// Broad phase: a uniform grid of cells keyed by integer coordinates; each collider is listed in every cell its
/// broad-phase box covers. Colliders covering more than <see cref="MaxCellsPerCollider"/> cells (ground planes, big
/// volumes) go into one list that every query visits. Cells are kept once made, so steady play allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    internal const int MaxCellsPerCollider = 64;

    /// <summary>
    /// A cell holds its colliders by their index in the world (in <see cref="Colliders"/>): the step's look-around and
    /// the rays test the world's packed boxes by that index, so a collider sharing a cell but far from the query is
    /// passed over unread. The first <see cref="Cell.Slots"/> lie in the cell itself, so a cell holding as many (nearly
    /// all of them) is read in one cache line, without an array of its own.
    /// </summary>
    internal sealed class Cell
    {
        /// <summary>The slots a cell is made with, inside it.</summary>
        public const int Slots = 4;

        [System.Runtime.CompilerServices.InlineArray(Slots)]
        struct Near
        {
            int _first;
        }

        Near _near;
        int[] _more; // the slots past the inline ones
        public int Count;

        public Cell(int slots = Slots) => _more = slots > Slots ? new int[slots - Slots] : [];

        /// <summary>The slots it holds without growing.</summary>
        public int Capacity => Slots + _more.Length;

        /// <summary>The index of the i-th collider filed here (i below <see cref="Count"/>).</summary>
        public int this[int i] => i < Slots ? _near[i] : _more[i - Slots];

        ref int At(int i) => ref i < Slots ? ref _near[i] : ref _more[i - Slots];

        /// <summary>Makes room for at least <paramref name="slots"/> colliders.</summary>
        public void EnsureCapacity(int slots)
        {
            if (slots > Capacity) Array.Resize(ref _more, slots - Slots);
        }

        /// <summary>Files the collider at <paramref name="index"/> last, keeping <paramref name="room"/> more slots free.</summary>
        public void Add(int index, int room)
        {
            // A cell only one collider was ever registered in has its four slots for the figures passing through.
            if (Count == 0) room = 0;
            if (Count + 1 + room > Capacity) EnsureCapacity(Math.Max(Capacity * 2, Count + 1 + room));
            At(Count++) = index;
        }

        /// <summary>The collider at <paramref name="from"/> in the world was given index <paramref name="to"/>.</summary>
        public void Reindex(int from, int to)
        {
            for (int i = 0; i < Count; i++)
            {
                ref int slot = ref At(i);
                if (slot != from) continue;
                slot = to;
                return;
            }
        }

        /// <summary>
        /// What taking the collider out and adding it again leaves: it trades places with the last one. Returns the
        /// index of the collider that took its place (-1 when none moved).
        /// </summary>
        public int MoveToEnd(int index, int room)
        {
            int last = Count - 1;
            for (int i = 0; i <= last; i++)
            {
                ref int slot = ref At(i);
                if (slot != index) continue;
                int moved = At(last);
                slot = moved;
                At(last) = index;
                // Adding again asks for the room beyond it, as a new arrival would (none when it was alone).
                if (last > 0 && Count + room > Capacity) EnsureCapacity(Math.Max(Capacity * 2, Count + room));
                return i == last ? -1 : moved;
            }
            return -1;
        }

        /// <summary>
        /// Takes the collider at <paramref name="index"/> out; the last one takes its place. Returns the index of the
        /// collider that took its place (-1 when none moved).
        /// </summary>
        public int Remove(int index)
        {
            for (int i = 0; i < Count; i++)
            {
                ref int slot = ref At(i);
                if (slot != index) continue;
                int moved = At(--Count);
                slot = moved;
                return i == Count ? -1 : moved;
            }
            return -1;
        }
    }

    readonly CellMap _cells = new();
    internal readonly List<Collider> Large = new();
    /// <summary>The world's index of each collider in <see cref="Large"/>, beside it.</summary>
    internal readonly List<int> LargeIds = new();
    float _cellSize, _inv;

    /// <summary>The colliders by the index the cells hold them by (the world's list).</summary>
    internal readonly List<Collider> Colliders;

    /// <summary>
    /// Per layer, a count that grows whenever a collider of that layer enters, leaves or changes place in a cell or in
    /// the large list (the order a query meets the colliders of a layer in changes only with it); the world adds its
    /// colliders' other changes (see <see cref="PhysicsWorld.CollidersVersion"/>).
    /// </summary>
    internal readonly long[] LayerVersions = new long[32];

    internal void OrderChanged(Collider c) => LayerVersions[c.gameObject.layer]++;

    // A collider that another one's move displaces in a cell is read by its index: its layer comes from the packed
    // array below, so a figure crossing a cell edge does not read the station volumes and shelves it shares cells with.
    void OrderChanged(int index)
    {
        if (index >= 0) LayerVersions[_layers[index]]++;
    }

    // The layer of each filed collider by its index in the world: set when it is filed and told of each layer change.
    int[] _layers = new int[64];

    /// <summary>The collider's object has a new layer: the hash counts its order changes under that layer from now on.</summary>
    public void LayerChanged(Collider c)
    {
        if (c.InHash) _layers[c.WorldIndex] = c.gameObject.layer;
    }

    void NoteLayer(Collider c)
    {
        int i = c.WorldIndex;
        if (i >= _layers.Length) Array.Resize(ref _layers, Math.Max(i + 1, _layers.Length * 2));
        _layers[i] = c.gameObject.layer;
    }

    public SpatialHash(float cellSize, List<Collider> colliders)
    {
        SetCellSize(cellSize);
        Colliders = colliders;
    }

    public float CellSize => _cellSize;

    public void SetCellSize(float size)
    {
        _cellSize = size;
        _inv = 1f / size;
    }

    /// <summary>The number of cells made so far.</summary>
    public int CellCount => _cells.Count;

    /// <summary>The row or column of cells (along x or z) a coordinate falls in.</summary>
    public int ToCell(float v) => (int)MathF.Floor(v * _inv);

    /// <summary>
    /// Where the cells' layers begin in height: half a metre below the ground, so a figure standing on it lies in one
    /// layer instead of straddling the boundary at its feet with every step's bob.
    /// </summary>
    public const float LayerBase = -0.5f;

    /// <summary>The layer of cells a height falls in.</summary>
    public int ToCellY(float v) => (int)MathF.Floor((v - LayerBase) * _inv);

    // The range of cells a box meets: every filing, reservation and query turns a box into cells this one way.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void CellsOf(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = ToCell(min.X); y0 = ToCellY(min.Y); z0 = ToCell(min.Z);
        x1 = ToCell(max.X); y1 = ToCellY(max.Y); z1 = ToCell(max.Z);
    }

    static long Key(int x, int y, int z)
        => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public Cell? Find(int x, int y, int z) => _cells.Find(Key(x, y, z));

    /// <summary>
    /// Slots a cell that registered colliders share keeps free beyond them: station volumes, shelves and walls stay
    /// where they are made, and the figures that walk through them later find room without the cell's array growing
    /// mid-play.
    /// </summary>
    public const int RoomForMovers = 4;

    /// <summary>
    /// Puts the collider in the cells of its broad-phase box, moving it only when the cell range changed; each cell it
    /// enters keeps <paramref name="room"/> more slots free. A <paramref name="mover"/> is given its full list of cells
    /// at once.
    /// </summary>
    public void Update(Collider c, int room = 0, bool mover = false)
    {
        CellsOf(c.BroadMin, c.BroadMax, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        bool large = cells > MaxCellsPerCollider;
        if (c.InHash)
        {
            if (large && c.InLarge) return;
            if (!large && !c.InLarge)
            {
                if (x0 == c.CellMinX && y0 == c.CellMinY && z0 == c.CellMinZ
                    && x1 == c.CellMaxX && y1 == c.CellMaxY && z1 == c.CellMaxZ) return;
                Shift(c, x0, y0, z0, x1, y1, z1, room);
                return;
            }
            Remove(c);
        }
        OrderChanged(c);
        NoteLayer(c);
        c.InHash = true;
        c.InLarge = large;
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0;
        c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        if (large)
        {
            Large.Add(c);
            LargeIds.Add(c.WorldIndex);
            return;
        }
        var filed = FiledRoom(c, mover ? MaxCellsPerCollider : (int)cells);
        int n = 0;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    var cell = FindOrMake(x, y, z);
                    cell.Add(c.WorldIndex, room);
                    filed[n++] = cell;
                }
    }

    Cell FindOrMake(int x, int y, int z)
    {
        long k = Key(x, y, z);
        var cell = _cells.Find(k);
        if (cell is null) { cell = new Cell(); _cells.Add(k, cell); }
        return cell;
    }

    // The collider's own list of the cells it is in (x, then y, then z, as its range is walked), room for n of them.
    // Eight at first, for straddling cell edges; past that, room for the most cells a filed collider can be in, at
    // once: a swept figure's range can reach farther than it did at any time before, and growing the list step by
    // step met each new reach in the middle of play. A body's collider or a character gets that room when it is
    // filed first.
    static Cell[] FiledRoom(Collider c, int n)
    {
        if (c.FiledCells.Length < n) c.FiledCells = new Cell[n > 8 ? MaxCellsPerCollider : 8];
        return c.FiledCells;
    }

    /// <summary>Gives a collider that has begun to move the room of a mover's list of cells, keeping the cells it is in.</summary>
    public void GiveMoverRoom(Collider c)
    {
        var filed = c.FiledCells;
        if (filed.Length >= MaxCellsPerCollider) return;
        var room = new Cell[MaxCellsPerCollider];
        Array.Copy(filed, room, filed.Length);
        c.FiledCells = room;
    }

    // The cells of a shifted collider's new range, gathered before they replace its list.
    Cell[] _shifted = new Cell[MaxCellsPerCollider];

    /// <summary>
    /// Moves a collider between cell ranges touching only the cells it leaves and enters, besides moving it to the end
    /// of each cell it stays in: every cell ends up holding what taking it out of all its old cells and putting it in
    /// all its new ones would leave, in the same order, so queries meet their candidates in the same order. The cells it
    /// was in come from its own list, so only the cells it enters are looked up.
    /// </summary>
    void Shift(Collider c, int x0, int y0, int z0, int x1, int y1, int z1, int room)
    {
        int ox0 = c.CellMinX, oy0 = c.CellMinY, oz0 = c.CellMinZ, ox1 = c.CellMaxX, oy1 = c.CellMaxY, oz1 = c.CellMaxZ;
        var old = c.FiledCells;
        int k = 0;
        for (int x = ox0; x <= ox1; x++)
            for (int y = oy0; y <= oy1; y++)
                for (int z = oz0; z <= oz1; z++)
                {
                    var cell = old[k++];
                    bool stays = x >= x0 && x <= x1 && y >= y0 && y <= y1 && z >= z0 && z <= z1;
                    OrderChanged(stays ? cell.MoveToEnd(c.WorldIndex, room) : cell.Remove(c.WorldIndex));
                }
        OrderChanged(c);
        int oy = oy1 - oy0 + 1, oz = oz1 - oz0 + 1;
        var now = _shifted;
        int n = 0;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (x >= ox0 && x <= ox1 && y >= oy0 && y <= oy1 && z >= oz0 && z <= oz1)
                    {
                        now[n++] = old[((x - ox0) * oy + (y - oy0)) * oz + (z - oz0)];
                        continue;
                    }
                    var cell = FindOrMake(x, y, z);
                    cell.Add(c.WorldIndex, room);
                    now[n++] = cell;
                }
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0;
        c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        var filed = FiledRoom(c, n);
        Array.Copy(now, filed, n);
        if (ReferenceEquals(filed, old) && k > n) Array.Clear(filed, n, k - n);
    }

    /// <summary>
    /// Makes every missing cell that meets the box [min, max], at most <paramref name="limit"/> in all; returns how many
    /// were made. Movers entering those cells for the first time then allocate nothing. Every cell of the box, made now
    /// or before, holds at least <paramref name="slots"/> colliders without growing.
    /// </summary>
    public int Reserve(Vector3 min, Vector3 max, int limit, int slots = Cell.Slots)
    {
        CellsOf(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        int made = 0;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (made >= limit) return made;
                    long k = Key(x, y, z);
                    if (_cells.Find(k) is { } cell)
                    {
                        cell.EnsureCapacity(slots);
                        continue;
                    }
                    _cells.Add(k, new Cell(slots));
                    made++;
                }
        return made;
    }

    /// <summary>Tells the cells a filed collider is in that its index in the world changed from <paramref name="from"/>.</summary>
    public void Reindex(Collider c, int from)
    {
        if (!c.InHash) return;
        NoteLayer(c);
        if (c.InLarge)
        {
            LargeIds[Large.IndexOf(c)] = c.WorldIndex;
            return;
        }
        int n = (c.CellMaxX - c.CellMinX + 1) * (c.CellMaxY - c.CellMinY + 1) * (c.CellMaxZ - c.CellMinZ + 1);
        var filed = c.FiledCells;
        for (int i = 0; i < n; i++) filed[i].Reindex(from, c.WorldIndex);
    }

    public void Remove(Collider c)
    {
        if (!c.InHash) return;
        c.InHash = false;
        OrderChanged(c);
        if (c.InLarge)
        {
            c.InLarge = false;
            int i = Large.IndexOf(c);
            if (i >= 0)
            {
                if (i < Large.Count - 1) OrderChanged(Large[^1]);
                Large[i] = Large[^1];
                Large.RemoveAt(Large.Count - 1);
                LargeIds[i] = LargeIds[^1];
                LargeIds.RemoveAt(LargeIds.Count - 1);
            }
            return;
        }
        int n = (c.CellMaxX - c.CellMinX + 1) * (c.CellMaxY - c.CellMinY + 1) * (c.CellMaxZ - c.CellMinZ + 1);
        var filed = c.FiledCells;
        for (int i = 0; i < n; i++)
        {
            OrderChanged(filed[i].Remove(c.WorldIndex));
            filed[i] = null!;
        }
    }

    /// <summary>
    /// Appends every collider whose cells meet the box [min, max] to <paramref name="results"/>, each once (marked with
    /// <paramref name="stamp"/>). A box covering very many cells visits each made cell instead of each covered one.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (int i = 0; i < Large.Count; i++) Take(Large[i], stamp, results);
        QueryCells(min, max, stamp, results);
    }

    /// <summary>
    /// As <see cref="Query"/>, but gives the candidates' indices in the world, marked once each in
    /// <paramref name="boxes"/> with <paramref name="stamp"/> (no candidate is read), and a collider of the large list
    /// is taken only when its broad-phase box comes within <paramref name="slack"/> of [min, max]: the ground and the
    /// big volumes are in every query, and a mover meets few of them.
    /// </summary>
    /// <remarks>
    /// When the box covers just the cells <paramref name="own"/> is filed in (a mover looking around itself), those are
    /// read from its own list instead of being looked up.
    /// </remarks>
    public void QueryNear(Vector3 min, Vector3 max, float slack, Collider own, PhysicsWorld.BroadBox[] boxes, int stamp, List<int> results)
    {
        Vector3 lo = min - new Vector3(slack), hi = max + new Vector3(slack);
        for (int i = 0; i < LargeIds.Count; i++)
        {
            int id = LargeIds[i];
            ref var b = ref boxes[id];
            if (b.Min.X <= hi.X && b.Max.X >= lo.X && b.Min.Y <= hi.Y && b.Max.Y >= lo.Y
                && b.Min.Z <= hi.Z && b.Max.Z >= lo.Z) Take(id, boxes, stamp, results);
        }
        if (own.InHash && !own.InLarge
            && ToCell(min.X) == own.CellMinX && ToCellY(min.Y) == own.CellMinY && ToCell(min.Z) == own.CellMinZ
            && ToCell(max.X) == own.CellMaxX && ToCellY(max.Y) == own.CellMaxY && ToCell(max.Z) == own.CellMaxZ)
        {
            int n = (own.CellMaxX - own.CellMinX + 1) * (own.CellMaxY - own.CellMinY + 1) * (own.CellMaxZ - own.CellMinZ + 1);
            // As the look-up walk would go, unless that walk is the one over every made cell.
            if (n <= _cells.Count)
            {
                var filed = own.FiledCells;
                for (int k = 0; k < n; k++) TakeAll(filed[k], boxes, stamp, results);
                return;
            }
        }
        CellsOf(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > _cells.Count)
        {
            var all = _cells.InOrderMade;
            for (int n = 0; n < all.Count; n++) TakeAll(all[n], boxes, stamp, results);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    var cell = _cells.Find(Key(x, y, z));
                    if (cell is not null) TakeAll(cell, boxes, stamp, results);
                }
    }

    static void TakeAll(Cell cell, PhysicsWorld.BroadBox[] boxes, int stamp, List<int> results)
    {
        for (int i = 0; i < cell.Count; i++) Take(cell[i], boxes, stamp, results);
    }

    static void Take(int index, PhysicsWorld.BroadBox[] boxes, int stamp, List<int> results)
    {
        ref int mark = ref boxes[index].Mark;
        if (mark == stamp) return;
        mark = stamp;
        results.Add(index);
    }

    void QueryCells(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        CellsOf(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > _cells.Count)
        {
            var all = _cells.InOrderMade;
            for (int n = 0; n < all.Count; n++)
            {
                var cell = all[n];
                for (int i = 0; i < cell.Count; i++) Take(Colliders[cell[i]], stamp, results);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    var cell = _cells.Find(Key(x, y, z));
                    if (cell is null) continue;
                    for (int i = 0; i < cell.Count; i++) Take(Colliders[cell[i]], stamp, results);
                }
    }

    static void Take(Collider c, int stamp, List<Collider> results)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        results.Add(c);
    }

    /// <summary>
    /// The cells by key: open addressing with linear probing over one array of key and cell side by side (a query's
    /// dozen look-ups touch a few cache lines, not a dictionary's buckets and entries, and a probe reads its key and
    /// its cell from one line), and the cells in the order they were made. Cells are never taken out.
    /// </summary>
    sealed class CellMap
    {
        struct Slot
        {
            public long Key;
            public Cell? Cell;
        }

        Slot[] _slots = new Slot[64];
        int _mask = 63;

        public readonly List<Cell> InOrderMade = new();

        public int Count => InOrderMade.Count;

        static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 33);

        public Cell? Find(long key)
        {
            var slots = _slots;
            int i = Hash(key) & _mask;
            while (true)
            {
                ref var slot = ref slots[i];
                if (slot.Cell is null || slot.Key == key) return slot.Cell;
                i = (i + 1) & _mask;
            }
        }

        public void Add(long key, Cell cell)
        {
            // At most half full, so probes stay short and a miss ends soon.
            if ((InOrderMade.Count + 1) * 2 > _slots.Length) Grow();
            Put(key, cell);
            InOrderMade.Add(cell);
        }

        void Put(long key, Cell cell)
        {
            int i = Hash(key) & _mask;
            while (_slots[i].Cell is not null) i = (i + 1) & _mask;
            _slots[i].Key = key;
            _slots[i].Cell = cell;
        }

        void Grow()
        {
            var old = _slots;
            _slots = new Slot[old.Length * 2];
            _mask = _slots.Length - 1;
            for (int i = 0; i < old.Length; i++)
                if (old[i].Cell is { } v) Put(old[i].Key, v);
        }
    }
}
