namespace KelvoEngine;

/// <summary>
/// Plays the island forward from a first start: the start tiles unlock, then every tile whose panel would show is
/// bought, with coins, scrap and dynamite from a model income that never runs out, and wood and rope only from the
/// logs and coils lying on unlocked tiles. Slaves unlock with their masters, stock rooms with their displays,
/// nested priced tiles show when their display unlocks. Tile spawners are removed at start-up and never count.
/// </summary>
public sealed class IslandReachability
{
    public const string LOG_TAG = "[IslandReachability] ";

    readonly IReadOnlyList<IslandTileRow> _rows;
    readonly Dictionary<string, IslandTileRow> _byId = new(StringComparer.Ordinal);
    readonly HashSet<(int, int)> _unlockedCells = new();

    /// <summary>Ids in the order they unlocked.</summary>
    public readonly List<string> Order = new();
    /// <summary>Ids unlocked by the end of the run.</summary>
    public readonly HashSet<string> Unlocked = new(StringComparer.Ordinal);
    /// <summary>The ids whose panel showed right after the first start (before anything was bought).</summary>
    public readonly List<string> FirstOffers = new();
    /// <summary>Ids that could be offered but whose wood or rope cost never fitted the supply.</summary>
    public readonly List<string> Unaffordable = new();
    public int WoodSupply, RopeSupply, WoodSpent, RopeSpent;

    public IslandReachability(IReadOnlyList<IslandTileRow> rows)
    {
        _rows = rows;
        foreach (var r in rows) _byId.TryAdd(r.Id, r);
    }

    /// <summary>True when the row is removed at start-up and plays no part.</summary>
    public static bool IsRemovedAtStart(IslandTileRow row) => row.Has(IslandTileFlags.Spawner);

    public IslandReachability Run()
    {
        foreach (var r in _rows)
            if (r.IsStart && !IsRemovedAtStart(r)) Unlock(r);
        Propagate();
        foreach (var r in _rows)
            if (WouldShow(r)) FirstOffers.Add(r.Id);

        while (true)
        {
            IslandTileRow? pick = null;
            foreach (var r in _rows)
            {
                if (!WouldShow(r) || !Affordable(r)) continue;
                if (NeedsWoodOrRope(r)) { pick ??= r; continue; }
                pick = r;
                break;
            }
            if (pick is null) break;
            Pay(pick);
            Unlock(pick);
            Propagate();
        }
        foreach (var r in _rows)
            if (WouldShow(r) && !Affordable(r)) Unaffordable.Add(r.Id);
        return this;
    }

    /// <summary>True when the locked row's panel would show now: the lock-visual rule, nested panels through their display.</summary>
    public bool WouldShow(IslandTileRow r)
    {
        if (Unlocked.Contains(r.Id) || r.IsSlave || IsRemovedAtStart(r) || r.Nesting == IslandNesting.StockRoom) return false;
        if (r.IsNested) return r.AnchorOf is not null && Unlocked.Contains(r.AnchorOf);
        bool path = r.PathIds.Length == 0;
        foreach (var id in r.PathIds) if (Unlocked.Contains(id)) path = true;
        if (!path) return false;
        if (r.Has(IslandTileFlags.ObjectOnLand)) return true;
        const int C = IslandLayout.CELL;
        return _unlockedCells.Contains((r.X, r.Z + C)) || _unlockedCells.Contains((r.X + C, r.Z))
            || _unlockedCells.Contains((r.X, r.Z - C)) || _unlockedCells.Contains((r.X - C, r.Z));
    }

    static bool NeedsWoodOrRope(IslandTileRow r)
    {
        foreach (var c in r.Costs)
            if (c.Type is GlobalDefines.EResourceType.WOOD or GlobalDefines.EResourceType.ROPE) return true;
        return false;
    }

    bool Affordable(IslandTileRow r)
    {
        int w = 0, rope = 0;
        foreach (var c in r.Costs)
        {
            if (c.Type == GlobalDefines.EResourceType.WOOD) w += c.Amount;
            else if (c.Type == GlobalDefines.EResourceType.ROPE) rope += c.Amount;
        }
        return w <= WoodSupply - WoodSpent && rope <= RopeSupply - RopeSpent;
    }

    void Pay(IslandTileRow r)
    {
        foreach (var c in r.Costs)
        {
            if (c.Type == GlobalDefines.EResourceType.WOOD) WoodSpent += c.Amount;
            else if (c.Type == GlobalDefines.EResourceType.ROPE) RopeSpent += c.Amount;
        }
    }

    void Unlock(IslandTileRow r)
    {
        if (!Unlocked.Add(r.Id)) return;
        Order.Add(r.Id);
        // Nested keys are local: only top-level tiles are neighbours of other cells.
        if (!r.IsNested && !r.Has(IslandTileFlags.ObjectOnLand)) _unlockedCells.Add((r.X, r.Z));
        WoodSupply += r.Logs;
        RopeSupply += r.Coils;
    }

    // Slaves follow their masters, cost-free nested tiles their display, until nothing changes.
    void Propagate()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var r in _rows)
            {
                if (Unlocked.Contains(r.Id) || IsRemovedAtStart(r)) continue;
                bool follow = (r.IsSlave && Unlocked.Contains(r.Master!))
                    || (r.IsNested && r.Costs.Length == 0 && r.AnchorOf is not null && Unlocked.Contains(r.AnchorOf));
                if (!follow) continue;
                Unlock(r);
                changed = true;
            }
        }
    }
}
