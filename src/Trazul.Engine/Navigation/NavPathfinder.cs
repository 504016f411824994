using System.Runtime.CompilerServices;

namespace Trazul.Engine.Navigation;

/// <summary>
/// A* over the grid's cells (8 neighbours, no cutting past a blocked corner) with a binary heap, followed by
/// line-of-sight smoothing. Every buffer is kept between searches, so steady use allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;

    // One record per cell, so a visit touches one cache line, and eight bytes of it: the records of a large ground
    // (the island's 450 000 cells) take a third less memory than with a parent index of their own. State: the stamp
    // shifted past the three bits of the step that reached the cell (its parent is one step back). The stamp is
    // generation × 2 once the cell has a cost in this search, plus 1 once it was expanded; older stamps mean "not
    // seen", so nothing is cleared between searches.
    struct Node
    {
        public float G;
        public int State;
    }

    const int StepBits = 3;
    // The search's stamps must fit in the state's bits above the step.
    const int MaxGeneration = (int.MaxValue >> StepBits) / 2 - 1;

    Node[] _nodes = [];
    int _generation;

    // The open list: key and cell side by side, so a step down the heap reads one place instead of two arrays.
    struct Entry
    {
        public float Key;
        public int Cell;
    }

    Entry[] _heap = new Entry[256];
    int _heapCount;

    readonly List<int> _cells = new(256);
    readonly List<int> _turns = new(64);

    /// <summary>Cells expanded by the last search (for benchmarks and diagnostics); 0 when it was answered from memory.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>The cells now in <see cref="Cells"/> were recalled, not searched.</summary>
    public void NoteRecalled() => LastExpanded = 0;

    void Prepare(int cellCount)
    {
        if (_nodes.Length != cellCount)
        {
            // Another grid (or the same one reallocated): stamps of the old records mean nothing for it.
            _nodes = new Node[cellCount];
            _generation = 0;
            // Room for the open list of a long search across the grid up front: walkers asking for paths in steady
            // play would otherwise grow it now and then, each time the longest path so far is searched.
            int room = Math.Max(256, cellCount / 4);
            if (_heap.Length < room) _heap = new Entry[room];
        }
        if (++_generation >= MaxGeneration)
        {
            Array.Clear(_nodes);
            _generation = 1;
        }
        _heapCount = 0;
    }

    /// <summary>
    /// Searches from one walkable cell to another. True when the goal was reached; otherwise <paramref name="end"/>
    /// is the explored cell closest to the goal. The cell path is left in <see cref="Cells"/>, start first.
    /// </summary>
    public bool Search(NavGrid grid, int start, int goal, int mask, float[] areaCost, out int end)
    {
        Prepare(grid.CellCount);
        int w = grid.Width, depth = grid.Depth;
        byte[] area = grid.Area;
        var nodes = _nodes;
        int gz = goal / w, gx = goal - gz * w;
        int open = _generation * 2, closed = open + 1;
        int sz = start / w, sx = start - sz * w;
        nodes[start] = new Node { G = 0f, State = open << StepBits };
        float startH = Heuristic(sx, sz, gx, gz);
        Push(start, startH);
        int closest = start;
        float closestH = startH;
        int expanded = 0;
        bool found = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            ref var node = ref nodes[cur];
            if (node.State >> StepBits == closed) continue; // a stale heap entry
            node.State |= 1 << StepBits; // open becomes closed: the stamp's low bit
            expanded++;
            if (cur == goal) { found = true; break; }
            int cz = cur / w, cx = cur - cz * w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < closestH) { closestH = h; closest = cur; }
            float gc = node.G;
            // The four sides first; a diagonal needs both sides it passes between.
            bool l = cx > 0 && Ok(area[cur - 1], mask);
            bool r = cx < w - 1 && Ok(area[cur + 1], mask);
            bool d = cz > 0 && Ok(area[cur - w], mask);
            bool u = cz < depth - 1 && Ok(area[cur + w], mask);
            // Each neighbour's coordinates are the current cell's plus one step: no division per neighbour.
            if (l) Relax(nodes, open, cur - 1, cx - 1, cz, StepLeft, gc + areaCost[area[cur - 1]], gx, gz);
            if (r) Relax(nodes, open, cur + 1, cx + 1, cz, StepRight, gc + areaCost[area[cur + 1]], gx, gz);
            if (d) Relax(nodes, open, cur - w, cx, cz - 1, StepDown, gc + areaCost[area[cur - w]], gx, gz);
            if (u) Relax(nodes, open, cur + w, cx, cz + 1, StepUp, gc + areaCost[area[cur + w]], gx, gz);
            if (l && d && Ok(area[cur - w - 1], mask)) Relax(nodes, open, cur - w - 1, cx - 1, cz - 1, StepLeftDown, gc + Diagonal * areaCost[area[cur - w - 1]], gx, gz);
            if (r && d && Ok(area[cur - w + 1], mask)) Relax(nodes, open, cur - w + 1, cx + 1, cz - 1, StepRightDown, gc + Diagonal * areaCost[area[cur - w + 1]], gx, gz);
            if (l && u && Ok(area[cur + w - 1], mask)) Relax(nodes, open, cur + w - 1, cx - 1, cz + 1, StepLeftUp, gc + Diagonal * areaCost[area[cur + w - 1]], gx, gz);
            if (r && u && Ok(area[cur + w + 1], mask)) Relax(nodes, open, cur + w + 1, cx + 1, cz + 1, StepRightUp, gc + Diagonal * areaCost[area[cur + w + 1]], gx, gz);
        }
        LastExpanded = expanded;
        end = found ? goal : closest;
        _cells.Clear();
        for (int c = end; ; c -= StepOffset(nodes[c].State & ((1 << StepBits) - 1), w))
        {
            _cells.Add(c);
            if (c == start) break;
        }
        _cells.Reverse();
        return found;
    }

    const int StepLeft = 0, StepRight = 1, StepDown = 2, StepUp = 3, StepLeftDown = 4, StepRightDown = 5, StepLeftUp = 6, StepRightUp = 7;

    // The index change of a step on a grid of width w.
    static int StepOffset(int step, int w) => step switch
    {
        StepLeft => -1,
        StepRight => 1,
        StepDown => -w,
        StepUp => w,
        StepLeftDown => -w - 1,
        StepRightDown => -w + 1,
        StepLeftUp => w - 1,
        _ => w + 1,
    };

    static bool Ok(byte a, int mask) => a != NavGrid.NoArea && ((mask >> a) & 1) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Relax(Node[] nodes, int open, int n, int nx, int nz, int step, float ng, int gx, int gz)
    {
        ref var node = ref nodes[n];
        int stamp = node.State >> StepBits;
        if (stamp == open + 1) return;
        if (stamp == open && ng >= node.G) return;
        node.State = (open << StepBits) | step;
        node.G = ng;
        Push(n, ng + Heuristic(nx, nz, gx, gz) * TieBreak);
    }

    /// <summary>The cells of the last search's path, start first.</summary>
    public List<int> Cells => _cells;

    // Scaling the estimate by a hair breaks the many ties of an open grid towards the goal, so the search expands a
    // narrow band instead of a wide diamond; paths stay within 0.1 % of the shortest.
    const float TieBreak = 1.001f;

    // Octile distance in cells: exact on an open grid, never above the true cost (area costs are at least 1).
    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    /// <summary>
    /// Writes the corners of the last search's path: <paramref name="startPoint"/>, the turning points left after
    /// line-of-sight smoothing, then <paramref name="endPoint"/>.
    /// </summary>
    public void BuildCorners(NavGrid grid, Vector3 startPoint, Vector3 endPoint, int mask, NavMeshPath path)
    {
        path.ClearCorners();
        path.AddCorner(startPoint);
        var cells = _cells;
        if (cells.Count <= 1)
        {
            if (Vector3.DistanceSquared(startPoint, endPoint) > 1e-10f) path.AddCorner(endPoint);
            return;
        }
        // Only the cells where the grid path turns can become corners; straight runs need no test.
        _turns.Clear();
        int w = grid.Width;
        for (int i = 1; i < cells.Count - 1; i++)
        {
            int dx0 = cells[i] % w - cells[i - 1] % w, dz0 = cells[i] / w - cells[i - 1] / w;
            int dx1 = cells[i + 1] % w - cells[i] % w, dz1 = cells[i + 1] / w - cells[i] / w;
            if (dx0 != dx1 || dz0 != dz1) _turns.Add(cells[i]);
        }
        var anchor = new Vector2(startPoint.X, startPoint.Z);
        int lastVisible = -1; // index into _turns of the farthest turn seen from the anchor
        for (int t = 0; t <= _turns.Count; t++)
        {
            Vector2 target = t < _turns.Count ? Flat(grid.CellCenter(_turns[t])) : new Vector2(endPoint.X, endPoint.Z);
            if (grid.Trace(anchor, target, mask, out _, out _))
            {
                lastVisible = t;
                continue;
            }
            if (lastVisible < 0)
            {
                // Even the nearest turn is hidden (the anchor sits at a cell edge): keep the turn itself.
                if (t == _turns.Count) break;
                lastVisible = t;
            }
            var corner = grid.CellCenter(_turns[lastVisible]);
            path.AddCorner(corner);
            anchor = Flat(corner);
            if (lastVisible == t) { lastVisible = -1; continue; }
            t = lastVisible; // re-test the turns after the new corner from it
            lastVisible = -1;
        }
        path.AddCorner(endPoint);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // ---- Binary heap (min on key) --------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].Key <= key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new Entry { Key = key, Cell = cell };
    }

    // Takes the least entry. The hole at the top goes down the path of lesser children to the bottom, and the last
    // entry then climbs back past every entry on that path not below it: the same place a sift-down that stops at
    // the first child not below it would give (the path's keys only grow downwards, and ties go to the left child
    // in both), with one comparison a level instead of two. Ties among equal keys therefore leave in the same order.
    int Pop()
    {
        var heap = _heap;
        ref var h = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(heap);
        int top = h.Cell;
        int last = --_heapCount;
        if (last == 0) return top;
        var moved = heap[last];
        int i = 0;
        // While both children exist the lesser is picked without a branch (the right one only when strictly less),
        // reading no bounds: i and its children stay below last, itself below the array's length.
        while (2 * i + 2 < last)
        {
            int c = 2 * i + 1;
            c += Unsafe.Add(ref h, c + 1).Key < Unsafe.Add(ref h, c).Key ? 1 : 0;
            Unsafe.Add(ref h, i) = Unsafe.Add(ref h, c);
            i = c;
        }
        if (2 * i + 1 < last)
        {
            int c = 2 * i + 1;
            Unsafe.Add(ref h, i) = Unsafe.Add(ref h, c);
            i = c;
        }
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (Unsafe.Add(ref h, p).Key < moved.Key) break;
            Unsafe.Add(ref h, i) = Unsafe.Add(ref h, p);
            i = p;
        }
        Unsafe.Add(ref h, i) = moved;
        return top;
    }
}
