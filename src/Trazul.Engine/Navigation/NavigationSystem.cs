namespace Trazul.Engine.Navigation;

/// <summary>
/// The navigation of one runtime: the walkable grid, its surfaces and obstacles, path queries and the agents.
/// Agents step in the <see cref="EngineSystem.AfterInput"/> phase (after time and input, before fixed steps and
/// Update), so the destinations and next positions set in one frame's Update move the agents in the next frame, while
/// path queries and <see cref="NavMeshAgent.remainingDistance"/> answer at once.
/// </summary>
public sealed partial class NavigationSystem : EngineSystem, IMemberSystem, IPoseWatcher
{
    public override int Order => SystemOrder.Navigation;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case NavMeshAgent a: Register(a); break;
            case NavMeshSurface s: Register(s); break;
            case NavMeshObstacle o: Register(o); break;
            case OffMeshLink l: if (!_links.Contains(l)) _links.Add(l); break;
            default: throw new InvalidOperationException($"NavigationSystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case NavMeshAgent a: Unregister(a); break;
            case NavMeshSurface s: Unregister(s); break;
            case NavMeshObstacle o: Unregister(o); break;
            case OffMeshLink l: _links.Remove(l); break;
        }
    }

    internal readonly NavGrid Grid = new();
    internal readonly NavPathfinder Pathfinder = new();
    readonly List<NavSurfaceEntry> _surfaces = new();
    readonly List<NavObstacleEntry> _obstacles = new();
    readonly List<NavMeshAgent> _agents = new();
    readonly List<OffMeshLink> _links = new();
    readonly NavMeshPath _legA = new(), _legB = new(), _viaLink = new();
    readonly List<(float MinX, float MinZ, float MaxX, float MaxZ)> _dirty = new();
    readonly NavSurfaceEntry _scratchSurface = new();
    readonly string?[] _areaNames = new string?[32];
    readonly float[] _areaCost = new float[256];
    bool _needsFullRebuild;
    int _nextSurfaceId = 1;
    int _lastWarnFrame = -1;
    int _warnsThisFrame;

    /// <summary>Creates the system with the built-in areas: 0 "Walkable", 1 "Not Walkable", 2 "Jump".</summary>
    public NavigationSystem()
    {
        _areaNames[0] = "Walkable";
        _areaNames[1] = "Not Walkable";
        _areaNames[2] = "Jump";
        Array.Fill(_areaCost, 1f);
    }

    internal static NavigationSystem Current => EngineRuntime.Current.GetSystem<NavigationSystem>();

    /// <summary>Agents currently registered (enabled on active objects).</summary>
    public int agentCount => _agents.Count;

    // ---- Areas ---------------------------------------------------------------------------------

    internal int GetAreaFromName(string name)
    {
        for (int i = 0; i < _areaNames.Length; i++)
            if (_areaNames[i] == name) return i;
        return -1;
    }

    internal void SetAreaName(int area, string name)
    {
        if ((uint)area >= 32u) throw new ArgumentOutOfRangeException(nameof(area));
        _areaNames[area] = name;
    }

    internal float GetAreaCost(int area) => (uint)area < 32u ? _areaCost[area] : 1f;

    internal void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= 32u) throw new ArgumentOutOfRangeException(nameof(area));
        // Costs below 1 would make the distance estimate of the search overshoot and the paths wrong.
        float kept = float.IsFinite(cost) ? MathF.Max(1f, cost) : 1f;
        if (kept == _areaCost[area]) return;
        _areaCost[area] = kept;
        _costVersion++; // paths found with the old costs are no longer the cheapest
    }

    // Paths searched lately, answered again while the grid and the costs are unchanged; made at the first search.
    NavPathMemory? _pathMemory;
    int _costVersion;

    /// <summary>What the path memory answered (tests and diagnostics); null before the first search.</summary>
    internal NavPathMemory? PathMemory => _pathMemory;

    float _buildRadius;

    internal float BuildRadius
    {
        get => _buildRadius;
        set
        {
            float r = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : 0f;
            if (r == _buildRadius) return;
            _buildRadius = r;
            Grid.SetErosion(r);
            _needsFullRebuild = true;
        }
    }

    // ---- Surfaces and obstacles ----------------------------------------------------------------

    internal int AddSurface(Vector3 center, Vector3 size, int area, NavMeshSurface? source)
    {
        var e = new NavSurfaceEntry { Id = _nextSurfaceId++, Source = source };
        Shape(e, center, size, area);
        _surfaces.Add(e);
        if (e.Active) MarkSurface(e);
        return e.Id;
    }

    internal bool RemoveSurface(int id)
    {
        for (int i = 0; i < _surfaces.Count; i++)
        {
            if (_surfaces[i].Id != id) continue;
            var e = _surfaces[i];
            _surfaces.RemoveAt(i);
            if (e.Active) MarkDirty(e.MinX, e.MinZ, e.MaxX, e.MaxZ);
            return true;
        }
        return false;
    }

    static void Shape(NavSurfaceEntry e, Vector3 center, Vector3 size, int area)
    {
        var half = Vector3.Abs(size) * 0.5f;
        bool valid = float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(center.Z)
                     && float.IsFinite(half.X) && float.IsFinite(half.Z) && float.IsFinite(half.Y);
        e.Active = valid;
        if (!valid) return;
        e.MinX = center.X - half.X;
        e.MaxX = center.X + half.X;
        e.MinZ = center.Z - half.Z;
        e.MaxZ = center.Z + half.Z;
        e.Height = center.Y + half.Y; // agents walk on the top of the box
        e.Area = WrapArea(area);
    }

    // Area indices wrap modulo 32 (non-negative), so a surface's cells carry exactly the bit its area mask names;
    // clamping made area 40 walk as area 31 while its mask said area 8.
    internal static int WrapArea(int area) => area & 31;

    void MarkSurface(NavSurfaceEntry e)
    {
        if (!Grid.IsEmpty && e.MinX >= Grid.OriginX && e.MinZ >= Grid.OriginZ
            && e.MaxX <= Grid.OriginX + Grid.Width * NavGrid.CellSize && e.MaxZ <= Grid.OriginZ + Grid.Depth * NavGrid.CellSize)
        {
            MarkDirty(e.MinX, e.MinZ, e.MaxX, e.MaxZ);
            return;
        }
        if (!FitsGrid(e))
        {
            // A surface far away or huge would need more memory than the ground may take: it is left out.
            e.Active = false;
            e.Rejected = true;
            Debug.LogError($"Navigation: surface{(e.Source is null ? "" : " '" + e.Source.name + "'")} would make the walkable ground larger than {NavMesh.MaxCells} cells; it is ignored");
            return;
        }
        _needsFullRebuild = true;
    }

    bool FitsGrid(NavSurfaceEntry e)
    {
        double minX = e.MinX, minZ = e.MinZ, maxX = e.MaxX, maxZ = e.MaxZ;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var o = _surfaces[i];
            if (!o.Active || ReferenceEquals(o, e)) continue;
            minX = Math.Min(minX, o.MinX); minZ = Math.Min(minZ, o.MinZ);
            maxX = Math.Max(maxX, o.MaxX); maxZ = Math.Max(maxZ, o.MaxZ);
        }
        if (!Grid.IsEmpty)
        {
            minX = Math.Min(minX, Grid.OriginX); minZ = Math.Min(minZ, Grid.OriginZ);
            maxX = Math.Max(maxX, Grid.OriginX + Grid.Width * NavGrid.CellSize);
            maxZ = Math.Max(maxZ, Grid.OriginZ + Grid.Depth * NavGrid.CellSize);
        }
        double cells = ((maxX - minX) / NavGrid.CellSize + 48) * ((maxZ - minZ) / NavGrid.CellSize + 48);
        return cells <= NavMesh.MaxCells;
    }

    internal void MarkDirty(float minX, float minZ, float maxX, float maxZ) => _dirty.Add((minX, minZ, maxX, maxZ));

    internal void Register(NavMeshSurface surface)
    {
        Watch(surface.transform);
        surface.Owner = this;
        surface.EntryId = AddSurface(surface.WorldCenter(out var size), size, surface.defaultArea, surface);
    }

    internal void Unregister(NavMeshSurface surface)
    {
        if (surface.EntryId != 0) RemoveSurface(surface.EntryId);
        surface.EntryId = 0;
        surface.Owner = null;
    }

    internal void Register(NavMeshObstacle obstacle)
    {
        Watch(obstacle.transform);
        var e = new NavObstacleEntry { Source = obstacle, Owner = this };
        ShapeObstacle(e);
        obstacle.Entry = e;
        _obstacles.Add(e);
        if (e.Active && e.Carve) MarkDirty(e.Min.X, e.Min.Z, e.Max.X, e.Max.Z);
    }

    internal void Unregister(NavMeshObstacle obstacle)
    {
        var e = obstacle.Entry;
        if (e is null) return;
        obstacle.Entry = null;
        _obstacles.Remove(e);
        _pushersStale = true;
        if (e.Active && e.Carve) MarkDirty(e.Min.X, e.Min.Z, e.Max.X, e.Max.Z);
    }

    void ShapeObstacle(NavObstacleEntry e)
    {
        _pushersStale = true;
        e.Source.WorldBox(out var min, out var max);
        e.Active = float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
        e.Min = min;
        e.Max = max;
        e.Carve = e.Source.carving;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    // Set when a source's transform moved (itself or an ancestor) or one of its settings was written since the sources
    // were last looked at. Queries look before every answer, several times a frame, and the island's ground stands
    // still in nearly every frame: while nothing told, there is nothing to look at.
    bool _sourcesStale;

    // A source's transform tells this system of its moves once, until the next look re-arms it.
    void Watch(Transform t)
    {
        t.NavWatcher = this;
        t.NavReported = false;
        _sourcesStale = true;
    }

    void IPoseWatcher.PoseChanged(Transform transform) => _sourcesStale = true;

    /// <summary>A registered surface's or obstacle's centre, size, area or carving was written.</summary>
    internal void NoteSourceEdited() => _sourcesStale = true;

    /// <summary>Notices surfaces and obstacles that moved, resized or changed settings; marks the cells they cover.</summary>
    // Only after a source told of a change; then a source whose transform kept its pose version and whose settings
    // are as they were is skipped without computing its world box. Every source's transform is re-armed as it is
    // looked at: one left unchanged is composed (a change would have bumped its version), one changed is composed
    // by its shaping, so the next move anywhere above it reaches it and tells again.
    void PollChanges()
    {
        if (!_sourcesStale) return;
        _sourcesStale = false;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var e = _surfaces[i];
            var src = e.Source;
            if (src is null) continue;
            src.transform.NavReported = false;
            if (e.Unchanged(src)) continue;
            e.See(src);
            Shape(_scratchSurface, src.WorldCenter(out var size), size, src.defaultArea);
            if (e.SameShape(_scratchSurface)) continue;
            if (e.Active) MarkDirty(e.MinX, e.MinZ, e.MaxX, e.MaxZ);
            e.Active = _scratchSurface.Active;
            e.Rejected = false;
            e.MinX = _scratchSurface.MinX; e.MinZ = _scratchSurface.MinZ;
            e.MaxX = _scratchSurface.MaxX; e.MaxZ = _scratchSurface.MaxZ;
            e.Height = _scratchSurface.Height; e.Area = _scratchSurface.Area;
            if (e.Active) MarkSurface(e);
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var e = _obstacles[i];
            e.Source.transform.NavReported = false;
            if (e.Unchanged()) continue;
            e.See();
            e.Source.WorldBox(out var min, out var max);
            bool carve = e.Source.carving;
            if (min == e.Min && max == e.Max && carve == e.Carve) continue;
            if (e.Active && e.Carve) MarkDirty(e.Min.X, e.Min.Z, e.Max.X, e.Max.Z);
            ShapeObstacle(e);
            if (e.Active && e.Carve) MarkDirty(e.Min.X, e.Min.Z, e.Max.X, e.Max.Z);
        }
    }

    /// <summary>
    /// Notices changed surfaces and obstacles, then applies pending changes to the grid: the marked regions only, or
    /// everything when the grid must grow. Runs before every query and step, so changes are visible at once.
    /// </summary>
    internal void EnsureBuilt()
    {
        PollChanges();
        if (_needsFullRebuild)
        {
            _needsFullRebuild = false;
            _dirty.Clear();
            bool any = false;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (int i = 0; i < _surfaces.Count; i++)
            {
                var e = _surfaces[i];
                if (!e.Active) continue;
                any = true;
                minX = MathF.Min(minX, e.MinX); minZ = MathF.Min(minZ, e.MinZ);
                maxX = MathF.Max(maxX, e.MaxX); maxZ = MathF.Max(maxZ, e.MaxZ);
            }
            if (!any) return;
            Grid.EnsureCovers(minX, minZ, maxX, maxZ);
            Grid.Rebuild(Grid.OriginX, Grid.OriginZ, Grid.OriginX + Grid.Width * NavGrid.CellSize, Grid.OriginZ + Grid.Depth * NavGrid.CellSize, _surfaces, _obstacles);
            return;
        }
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var r = _dirty[i];
            Grid.Rebuild(r.MinX, r.MinZ, r.MaxX, r.MaxZ, _surfaces, _obstacles);
        }
        _dirty.Clear();
    }

    // ---- Queries -------------------------------------------------------------------------------

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (!IsFinite(point) || float.IsNaN(maxDistance)) return false;
        EnsureBuilt();
        if (!Grid.FindNearest(point, maxDistance, areaMask, -1, out int cell, out var p)) return false;
        hit.position = p;
        hit.distance = Vector3.Distance(point, p);
        hit.mask = 1 << Grid.Area[cell];
        hit.hit = true;
        return true;
    }

    internal bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!IsFinite(from) || !IsFinite(to))
        {
            Warn("Navigation: CalculatePath was given a position that is not a number; no path");
            return false;
        }
        EnsureBuilt();
        if (!Grid.FindNearest(from, NavMesh.SnapDistance, areaMask, -1, out int startCell, out var start)) return false;
        int component = Grid.ComponentOf(startCell);
        bool targetOnGround = Grid.FindNearest(to, NavMesh.OnGroundTolerance, areaMask, component, out int goalCell, out var goal);
        if (!targetOnGround && !Grid.FindNearest(to, float.PositiveInfinity, areaMask, component, out goalCell, out goal))
            return false;
        var memory = _pathMemory ??= new NavPathMemory();
        if (memory.TryRecall(Grid, _costVersion, startCell, goalCell, areaMask, Pathfinder.Cells, out bool reached, out int endCell))
            Pathfinder.NoteRecalled();
        else
        {
            reached = Pathfinder.Search(Grid, startCell, goalCell, areaMask, _areaCost, out endCell);
            memory.Remember(Grid, _costVersion, startCell, goalCell, areaMask, Pathfinder.Cells, reached, endCell);
        }
        if (!reached)
        {
            // The region is split for this mask: end at the explored cell nearest to the target.
            goal = Grid.CellCenter(endCell);
        }
        Pathfinder.BuildCorners(Grid, start, goal, areaMask, path);
        path.status = reached && targetOnGround ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>
    /// <see cref="CalculatePath"/>, then the same over each usable off-mesh link (to its start, across, on from its
    /// end); the link's way wins when only it reaches the target or it is shorter. linkCorner is the index of the
    /// corner where the crossing starts (the next corner is where it ends), -1 when the path takes no link.
    /// </summary>
    internal bool CalculatePathWithLinks(Vector3 from, Vector3 to, int areaMask, NavMeshPath path, out int linkCorner, out OffMeshLink? link)
    {
        linkCorner = -1;
        link = null;
        if (!CalculatePath(from, to, areaMask, path)) return false;
        if (_links.Count == 0) return true;
        float best = path.status == NavMeshPathStatus.PathComplete ? path.GetLength() : float.PositiveInfinity;
        for (int i = 0; i < _links.Count; i++)
        {
            var l = _links[i];
            if (!l.isUsable) continue;
            var a = l.startPoint;
            var b = l.endTransform!.position;
            for (int way = 0; way < (l.biDirectional ? 2 : 1); way++)
            {
                var (enter, leave) = way == 0 ? (a, b) : (b, a);
                // No way over this link can beat the best so far: spare the searches (most requests pass far from links).
                if (Vector3.Distance(from, enter) + Vector3.Distance(enter, leave) + Vector3.Distance(leave, to) >= best) continue;
                if (!CalculatePath(from, enter, areaMask, _legA) || _legA.status != NavMeshPathStatus.PathComplete) continue;
                if (!CalculatePath(leave, to, areaMask, _legB) || _legB.status != NavMeshPathStatus.PathComplete) continue;
                float len = _legA.GetLength() + Vector3.Distance(_legA.GetCorner(_legA.cornerCount - 1), _legB.GetCorner(0)) + _legB.GetLength();
                if (len >= best) continue;
                best = len;
                _viaLink.CopyFrom(_legA);
                for (int c = 0; c < _legB.cornerCount; c++) _viaLink.AddCorner(_legB.GetCorner(c));
                _viaLink.status = NavMeshPathStatus.PathComplete;
                linkCorner = _legA.cornerCount - 1;
                link = l;
            }
        }
        if (link != null) path.CopyFrom(_viaLink);
        return true;
    }

    internal bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        if (!IsFinite(source) || !IsFinite(target))
        {
            hit.hit = true;
            return true;
        }
        EnsureBuilt();
        if (!Grid.FindNearest(source, NavMesh.SnapDistance, areaMask, -1, out _, out var start))
        {
            hit.position = source;
            hit.hit = true;
            return true;
        }
        var a = new Vector2(start.X, start.Z);
        bool clear = Grid.Trace(a, new Vector2(target.X, target.Z), areaMask, out var reached, out var n);
        hit.position = new Vector3(reached.X, Grid.HeightAt(reached.X, reached.Y, start.Y), reached.Y);
        hit.distance = Vector3.Distance(start, hit.position);
        hit.normal = clear || n == Vector2.Zero ? Vector3.Zero : Vector3.Normalize(new Vector3(n.X, 0f, n.Y));
        int cell = Grid.CellAt(reached.X, reached.Y, areaMask);
        hit.mask = cell >= 0 ? 1 << Grid.Area[cell] : 0;
        hit.hit = !clear;
        return !clear;
    }

    /// <summary>Logs a warning, at most a few per frame, so a faulty caller cannot flood the log.</summary>
    internal void Warn(string message)
    {
        int frame = Time.frameCount;
        if (frame != _lastWarnFrame) { _lastWarnFrame = frame; _warnsThisFrame = 0; }
        if (++_warnsThisFrame > 4) return;
        Debug.LogWarning(message);
    }

    /// <summary>Drops every surface, obstacle and agent registration (the runtime is shutting down).</summary>
    protected internal override void Shutdown()
    {
        _surfaces.Clear();
        _obstacles.Clear();
        _agents.Clear();
        _links.Clear();
        _dirty.Clear();
        _pushers.Clear();
    }
}
