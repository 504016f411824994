namespace Trazul.Engine.Navigation;

public sealed partial class NavigationSystem
{
    // ---- The step ------------------------------------------------------------------------------

    /// <summary>Applies grid changes, then moves every agent: steering, separation, then the constrained move.</summary>
    protected internal override void AfterInput() => StepAgents(Time.deltaTime);

    /// <summary>
    /// False to step every agent in full, even one standing as after its last step (tests compare the two); true by
    /// default, when such an agent's step only zeroes its move.
    /// </summary>
    internal bool KeepsRest = true;

    /// <summary>Step entry for tests and benchmarks that drive navigation without a whole frame.</summary>
    internal void StepAgents(float dt)
    {
        EnsureBuilt();
        for (int i = 0; i < _agents.Count; i++) _agents[i].PrepareStep(this, dt);
        Separate(dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].FinishStep(this, dt);
    }

    /// <summary>Agents whose discs overlap push each other apart, each by its share of the overlap, at most at a walking pace (internal for benchmarks).</summary>
    internal void Separate(float dt)
    {
        int n = _agents.Count;
        FindCloseAgents();
        // The pairs are applied in the order of a pass over every pair (by the first agent's place, then the second's),
        // so each agent's pushes add up in the same order as they always did.
        for (int k = 0; k < _closeCount; k++)
        {
            long key = _close[k];
            var a = _agents[(int)(key >> 32)];
            var b = _agents[(int)(key & 0xFFFFFFFF)];
            float reach = a.radius + b.radius;
            float dx = a.SimPosition.X - b.SimPosition.X, dz = a.SimPosition.Z - b.SimPosition.Z;
            if (MathF.Abs(dx) >= reach || MathF.Abs(dz) >= reach) continue;
            if (MathF.Abs(a.SimPosition.Y - b.SimPosition.Y) > MathF.Max(a.height, b.height)) continue;
            float d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach) continue;
            float d = MathF.Sqrt(d2);
            Vector2 dir;
            if (d > 1e-4f) dir = new Vector2(dx / d, dz / d);
            else
            {
                // Exactly on top of each other: split along a direction fixed by the pair, so the result is repeatable.
                float angle = ((a.SeparationSeed * 31 + b.SeparationSeed) & 1023) * (MathF.PI * 2f / 1024f);
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            float overlap = reach - d;
            // The more important agent (lower priority number) gives way less.
            float shareA = a.avoidancePriority == b.avoidancePriority ? 0.5f : a.avoidancePriority < b.avoidancePriority ? 0.25f : 0.75f;
            // Resolve at a walking pace, keeping the shares: neither side moves faster than its own limit.
            float c = MathF.Min(overlap, MathF.Min(a.MaxPush(dt) / shareA, b.MaxPush(dt) / (1f - shareA)));
            a.Push += dir * (c * shareA);
            b.Push -= dir * (c * (1f - shareA));
        }
        // Non-carving obstacles push overlapping agents out of their boxes.
        if (_pushersStale) FindPushers();
        for (int o = 0; o < _pushers.Count; o++)
        {
            var e = _pushers[o];
            for (int i = 0; i < n; i++)
            {
                var a = _agents[i];
                if (!a.Separates) continue;
                var p = a.SimPosition;
                float r = a.radius;
                if (p.X < e.Min.X - r || p.X > e.Max.X + r || p.Z < e.Min.Z - r || p.Z > e.Max.Z + r) continue;
                if (p.Y + a.height < e.Min.Y || p.Y > e.Max.Y) continue;
                float left = p.X - (e.Min.X - r), right = (e.Max.X + r) - p.X, back = p.Z - (e.Min.Z - r), front = (e.Max.Z + r) - p.Z;
                float m = MathF.Min(MathF.Min(left, right), MathF.Min(back, front));
                if (m == left) a.Push += new Vector2(-left, 0);
                else if (m == right) a.Push += new Vector2(right, 0);
                else if (m == back) a.Push += new Vector2(0, -back);
                else a.Push += new Vector2(0, front);
            }
        }
    }

    // The obstacles that push agents (active and not carving), in the obstacle list's order, so their pushes add up
    // as a pass over every obstacle would add them. Found again only after an obstacle joined, left or was shaped:
    // the island's obstacles all carve, and a step would otherwise visit each of them to find none that pushes.
    readonly List<NavObstacleEntry> _pushers = new();
    bool _pushersStale = true;

    void FindPushers()
    {
        _pushersStale = false;
        _pushers.Clear();
        for (int o = 0; o < _obstacles.Count; o++)
        {
            var e = _obstacles[o];
            if (e.Active && !e.Carve) _pushers.Add(e);
        }
    }

    // Every registered agent's place in the list, sorted along x as of the last step, with the agents' x in that order
    // and whether each separates; and the pairs close enough along x to be tested (first index in the high half, second
    // in the low). The order is kept between steps (agents move a little in a step, so it is nearly sorted already and
    // the insertion sort does little). It holds places in the list, not agents: while the count stays, it is some order
    // of 0..n-1 whichever agents joined or left, and the sort puts it right; only a new count starts it afresh.
    int[] _order = new int[32];
    float[] _sortX = new float[32];
    bool[] _sortSeparates = new bool[32];
    int _orderCount = -1;
    long[] _close = new long[64];
    int _closeCount;

    /// <summary>
    /// Lists, in pass order, every pair of separating agents whose centres are nearer along x than the larger reach any
    /// pair can have: a sweep over the agents sorted along x instead of a test of every pair. Which pairs are listed
    /// does not depend on the order of agents at the same x (the later one is always within reach of the earlier), so
    /// the order kept from the last step lists the pairs an order sorted from nothing would.
    /// </summary>
    void FindCloseAgents()
    {
        _closeCount = 0;
        int n = _agents.Count;
        if (_orderCount != n)
        {
            if (_order.Length < n)
            {
                int size = Math.Max(n, _order.Length * 2);
                _order = new int[size];
                _sortX = new float[size];
                _sortSeparates = new bool[size];
            }
            for (int i = 0; i < n; i++) _order[i] = i;
            _orderCount = n;
        }
        int separating = 0;
        float maxRadius = 0f;
        for (int k = 0; k < n; k++)
        {
            var a = _agents[_order[k]];
            _sortX[k] = a.SimPosition.X;
            bool separates = a.Separates;
            _sortSeparates[k] = separates;
            if (!separates) continue;
            separating++;
            maxRadius = MathF.Max(maxRadius, a.radius);
        }
        if (separating < 2) return;
        // Insertion sort: a few tens of agents, nearly in order since the last step, and no comparer machinery.
        for (int i = 1; i < n; i++)
        {
            float x = _sortX[i];
            if (!(_sortX[i - 1] > x)) continue;
            int agent = _order[i];
            bool separates = _sortSeparates[i];
            int k = i - 1;
            while (k >= 0 && _sortX[k] > x)
            {
                _sortX[k + 1] = _sortX[k];
                _order[k + 1] = _order[k];
                _sortSeparates[k + 1] = _sortSeparates[k];
                k--;
            }
            _sortX[k + 1] = x;
            _order[k + 1] = agent;
            _sortSeparates[k + 1] = separates;
        }
        // Up to PairBitsLimit agents, each pair is a bit in its first agent's word, and reading the words in place
        // order lists the pairs in pass order without sorting them; beyond that, the pairs' keys are sorted.
        bool bits = n <= Math.Min(PairBitsLimit, 64);
        if (bits)
        {
            if (_pairBits.Length < n) _pairBits = new ulong[Math.Max(n, _pairBits.Length * 2)];
            Array.Clear(_pairBits, 0, n);
        }
        for (int p = 0; p < n; p++)
        {
            if (!_sortSeparates[p]) continue;
            int i = _order[p];
            // A hair wider than the reach, so rounding cannot leave out a pair the exact test would take.
            float limit = _sortX[p] + (_agents[i].radius + maxRadius) * 1.001f + 1e-3f + MathF.Abs(_sortX[p]) * 1e-6f;
            for (int q = p + 1; q < n && _sortX[q] < limit; q++)
            {
                if (!_sortSeparates[q]) continue;
                int j = _order[q];
                if (bits)
                {
                    if (i < j) _pairBits[i] |= 1UL << j;
                    else _pairBits[j] |= 1UL << i;
                    continue;
                }
                if (_closeCount == _close.Length) Array.Resize(ref _close, _closeCount * 2);
                _close[_closeCount++] = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            }
        }
        if (!bits)
        {
            Array.Sort(_close, 0, _closeCount);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            for (ulong m = _pairBits[i]; m != 0; m &= m - 1)
            {
                int j = BitOperations.TrailingZeroCount(m);
                if (_closeCount == _close.Length) Array.Resize(ref _close, _closeCount * 2);
                _close[_closeCount++] = ((long)i << 32) | (uint)j;
            }
        }
    }

    /// <summary>The most agents whose close pairs are listed through one word of bits per agent, at most 64 whatever it is set to (tests lower it to 0 to compare with the sorted listing).</summary>
    internal int PairBitsLimit = 64;
    ulong[] _pairBits = new ulong[32];
}
