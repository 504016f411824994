namespace Trazul.Engine.Rendering;

public sealed partial class RenderSystem
{
    // ---- What each renderer's world data was when last read ----------------------------------------
    //
    // The camera pass and the shadow pass walk the entries, never the renderers. Most of an island stands still, so
    // what they read of a renderer (world matrix, world box, layer, shadow flags, mesh, first material) is kept here,
    // in the renderers' order, and read again only for renderers that were reported stale since the last build: the
    // transform reports a change of its world pose (its own or an ancestor's), the renderer a change of its
    // materials, flags, sorting, layer, mesh or bounds, and a poll over the distinct meshes drawn finds edited and
    // destroyed meshes. A frame in which nothing changed reads no renderer. The culling result is kept with the
    // entry while the pass's planes stay the same, and the batch its first sub-mesh joined is tried before the lookup.

    readonly RefList<RendererEntry> _entries = new(1024);
    // Renderers to read again in the next build (each listed once: its entry's Stale flag is set while listed).
    readonly List<Renderer> _stale = new(256);
    // The meshes the entries draw, each with the version it had when last polled.
    readonly RefList<WatchedMesh> _meshes = new(64);
    readonly Dictionary<Mesh, int> _meshSlots = new(ReferenceEqualityComparer.Instance);
    int _meshesAtCompaction;

    /// <summary>Counts frame builds; a renderer drawn in the last one is visible.</summary>
    internal int BuildCount { get; private set; }

    /// <summary>The number of renderers the last build read again (the rest kept their world data).</summary>
    internal int LastRereadCount { get; private set; }

    // A stamp per pass that changes whenever the pass's planes change; 0 for a pass whose culling is not kept.
    int _viewStamp, _shadowStamp;
    Matrix4x4 _viewStampMatrix, _shadowStampMatrix;

    struct RendererEntry
    {
        public Renderer Renderer;
        // Listed in _stale: read again in the next build; only its pose (world matrix and box) while PoseOnly holds.
        public bool Stale, PoseOnly;
        // The transform read last (null before the first read, which is never pose-only).
        public Transform? Transform;
        public Bounds LocalBounds;
        // The renderer had a mesh with vertices when last read.
        public bool Drawable;
        public int LayerBit;
        public ShadowCastingMode ShadowMode;
        public bool ReceiveShadows;
        public int SortingOrder;
        // The mesh when last read (also when it had no vertices, so an edit of it is noticed).
        public Mesh? Mesh;
        public Material? Material;
        public int SubMeshes;
        public Matrix4x4 World;
        public Bounds Bounds;
        public int ViewStamp, ShadowStamp;
        public bool InView, InShadow;
        public int ViewBatch, ShadowBatch;
        // The kept passes' generation the entry was last put in, and its first slot there.
        public int ViewGen, ViewSlots, ShadowGen, ShadowSlots;
        // The build that last read it again.
        public int ReadBuild;
        // Listed stale but not read: out of both kept passes, and Group's moves carry it rigidly, so it lies within
        // GroupRadius of Group's world position until Group's subtree changes shape (its versions move on).
        public bool Deferred;
        // The group record that lists it (it may have been read since, and left Deferred).
        public UnreadGroup? ListedIn;
        public Transform? Group;
        // Group's versions and GroupRadius were noted for it (false: Group only names the figure the entry moves with).
        public bool GroupNoted;
        public int GroupBelow, GroupAbove;
        public float GroupRadius;
    }

    struct WatchedMesh { public Mesh Mesh; public int Version; }

    // Each slot's drawn marks (the build a camera that is not kept drew it in, and its kept view's generation), kept
    // apart: the rigs ask after every shape of every figure each frame, most of them unseen, and a small array stays in
    // the cache where the entries do not.
    struct DrawnMarks { public int DrawnBuild, ViewGen; }
    DrawnMarks[] _drawn = new DrawnMarks[64];

    /// <summary>
    /// Moves on whenever a camera draws a renderer it may not have drawn in the build before: an entry joins the kept
    /// view pass, or a camera that is not kept draws one. While it holds, whatever a build left undrawn stays undrawn,
    /// so a figure found unseen needs no second look until it moves on.
    /// </summary>
    internal long DrawnJoins { get; private set; }

    /// <summary>True when the renderer in that slot was drawn by a camera in the last build.</summary>
    internal bool WasDrawn(int slot) => AnyDrawn(new ReadOnlySpan<int>(in slot));

    /// <summary>True when a camera drew any of the renderers in these slots in the last build.</summary>
    internal bool AnyDrawn(ReadOnlySpan<int> slots)
    {
        int build = BuildCount, count = _renderers.Count;
        bool viewDrawn = _viewPass.LastBuild == build;
        int viewGen = _viewPass.Generation;
        var drawn = _drawn;
        for (int i = 0; i < slots.Length; i++)
        {
            int slot = slots[i];
            if ((uint)slot >= (uint)count) continue;
            ref var d = ref drawn[slot];
            if (d.DrawnBuild == build || (viewDrawn && d.ViewGen == viewGen)) return true;
        }
        return false;
    }

    /// <summary>Lists a renderer to be read again in the next build (in full, or only its pose when that is all that moved).</summary>
    internal void MarkStale(Renderer r) => MarkStale(r, null);

    // moved: the transform that reported a pose change; only the pose is read again when it is the one last read.
    void MarkStale(Renderer r, Transform? moved)
    {
        int slot = r.SystemSlot;
        if ((uint)slot >= (uint)_renderers.Count) return;
        ref var e = ref _entries.Items[slot];
        if (!ReferenceEquals(e.Renderer, r)) return;
        bool poseOnly = moved is not null && ReferenceEquals(moved, e.Transform);
        if (e.Stale)
        {
            e.PoseOnly &= poseOnly;
            // Left unread as only moved: now there is more to read, in the next build (its group drops it).
            if (e.Deferred && !poseOnly)
            {
                e.Deferred = false;
                _stale.Add(r);
            }
            return;
        }
        e.Stale = true;
        e.PoseOnly = poseOnly;
        _stale.Add(r);
    }

    void IPoseWatcher.PoseChanged(Transform t)
    {
        if (t.RenderTarget is { } only)
        {
            MarkStale(only, t);
            return;
        }
        var components = t.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer r) MarkStale(r, t);
    }

    // The frame's reading of renderers: only the stale ones.
    void ReadRenderers()
    {
        PollMeshes();
        _moved.Clear();
        var items = _entries.Items;
        int read = 0;
        CheckGroups();
        for (int i = 0; i < _stale.Count; i++)
        {
            var r = _stale[i];
            int slot = r.SystemSlot;
            if ((uint)slot >= (uint)_renderers.Count) continue;
            ref var e = ref items[slot];
            if (!ReferenceEquals(e.Renderer, r)) continue;
            if (e.PoseOnly && Deferrable(ref e))
            {
                Defer(ref e, r);
                continue;
            }
            e.Stale = false;
            e.Deferred = false;
            if (e.PoseOnly) ReadPose(ref e);
            else
            {
                LeavePasses(ref e, slot); // with what it drew; it joins again with what it draws now
                Read(ref e, r);
            }
            e.ReadBuild = BuildCount;
            AddMoved(ref e, slot);
            read++;
        }
        _stale.Clear();
        LastRereadCount = read;
    }

    // A moved renderer whose own state did not change: only its world matrix and box.
    void ReadPose(ref RendererEntry e)
    {
        var t = e.Transform!;
        t.RenderReported = false;
        e.ViewStamp = e.ShadowStamp = 0;
        if (!e.Drawable) { t.RenderMoveOrigin = null; return; }
        Matrices.CopyRows(in t.WorldMatrix, ref e.World);
        e.Bounds = Renderer.TransformBounds(e.LocalBounds, e.World);
        // While the group noted at an earlier read holds, its moves have carried the entry rigidly since, so the
        // noted distance still bounds it (its reach bounds its box at any turn): a turning part, or a figure
        // walking in view, is not walked up to its group and measured again every frame.
        if (e.GroupNoted && e.Group is { } g && Holds(g, e.GroupBelow, e.GroupAbove))
        {
            t.RenderMoveOrigin = null;
            return;
        }
        // The bound only lets an entry in neither kept pass be left unread, and one a pass holds is read at every move:
        // a figure animating in view (its group's shape changing every frame) is measured again once it has left both
        // passes, one read later, not at each read. Its group is still named, for the shadow pass's test by groups.
        if (Joined(_viewPass, ref e) || Joined(_shadowPass, ref e))
        {
            var group = GroupOf(t);
            if (!ReferenceEquals(e.Group, group)) e.Group = group;
            e.GroupNoted = false;
            return;
        }
        NoteGroup(ref e, t);
    }

    void Read(ref RendererEntry e, Renderer r)
    {
        if (e.Drawable) CountLayer(e.LayerBit, -1);
        var t = r.transform;
        t.RenderWatcher = this;
        ListedRenderers(t.gameObject, out t.RenderTarget);
        t.RenderReported = false;
        e.Transform = t;
        var mesh = r.DrawMesh;
        if (!ReferenceEquals(mesh, e.Mesh) && mesh is not null) WatchMesh(mesh);
        e.Mesh = mesh;
        e.ViewStamp = e.ShadowStamp = 0;
        e.ViewBatch = e.ShadowBatch = -1;
        e.Drawable = r.enabled && mesh is not null && mesh.vertexCount > 0;
        if (!e.Drawable) return;
        e.LayerBit = 1 << r.gameObject.layer;
        e.ShadowMode = r.shadowCastingMode;
        e.ReceiveShadows = r.receiveShadows;
        e.SortingOrder = r.sortingOrder;
        e.Material = r.MaterialFor(0);
        Matrices.CopyRows(in t.WorldMatrix, ref e.World);
        e.LocalBounds = r.localBounds;
        e.Bounds = Renderer.TransformBounds(e.LocalBounds, e.World);
        e.SubMeshes = Math.Max(1, Math.Min(mesh!.subMeshCount, Math.Max(1, r.MaterialCount)));
        NoteGroup(ref e, t);
        CountLayer(e.LayerBit, 1);
    }

    // Drawn entries per layer, so a camera that sees none of their layers skips the walk.
    readonly int[] _layerCounts = new int[32];
    int _drawnLayers;
    bool _drawnLayersStale;

    void CountLayer(int layerBit, int change)
    {
        int layer = System.Numerics.BitOperations.TrailingZeroCount(layerBit);
        if (layer >= 32) return;
        int before = _layerCounts[layer];
        _layerCounts[layer] = before + change;
        if (before == 0 || before + change == 0) _drawnLayersStale = true;
    }

    /// <summary>The layers at least one drawn entry is on.</summary>
    int DrawnLayers
    {
        get
        {
            if (!_drawnLayersStale) return _drawnLayers;
            int bits = 0;
            for (int i = 0; i < 32; i++) if (_layerCounts[i] > 0) bits |= 1 << i;
            _drawnLayers = bits;
            _drawnLayersStale = false;
            return bits;
        }
    }

    // How many of the object's renderers are listed here, and the one when there is only one.
    int ListedRenderers(GameObject go, out Renderer? sole)
    {
        sole = null;
        int n = 0;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer r || !ReferenceEquals(r.Owner, this)) continue;
            if (n++ == 0) sole = r;
        }
        if (n != 1) sole = null;
        return n;
    }

    void WatchMesh(Mesh mesh)
    {
        if (_meshSlots.ContainsKey(mesh)) return;
        _meshSlots[mesh] = _meshes.Count;
        ref var w = ref _meshes.Add();
        w.Mesh = mesh;
        w.Version = mesh.version;
    }

    // Edited and destroyed meshes make their users stale; a destroyed mesh leaves the watch. Meshes no entry draws
    // any more are dropped when the watch has grown well past what was drawn at the last compaction.
    void PollMeshes()
    {
        var meshes = _meshes.Items;
        bool changed = false;
        for (int i = 0; i < _meshes.Count && !changed; i++)
            changed = meshes[i].Mesh.IsDestroyed || meshes[i].Mesh.version != meshes[i].Version;
        if (changed)
        {
            var items = _entries.Items;
            for (int i = 0; i < _renderers.Count; i++)
            {
                ref var e = ref items[i];
                if (e.Mesh is not { } m) continue;
                if (m.IsDestroyed || !_meshSlots.TryGetValue(m, out int slot) || meshes[slot].Version != m.version) MarkStale(e.Renderer);
            }
        }
        if (changed || _meshes.Count > 2 * _meshesAtCompaction + 256) CompactMeshes();
    }

    void CompactMeshes()
    {
        _meshes.Clear();
        _meshSlots.Clear();
        var items = _entries.Items;
        for (int i = 0; i < _renderers.Count; i++)
            if (items[i].Mesh is { IsDestroyed: false } m) WatchMesh(m);
        _meshesAtCompaction = _meshes.Count;
    }

    /// <summary>The material of an entry's sub-mesh and whether it is transparent; null when none.</summary>
    static Material? MaterialOf(ref RendererEntry e, int sub, out bool transparent)
    {
        var m = sub == 0 ? e.Material : e.Renderer.MaterialFor(sub);
        if (m is null || m.IsDestroyed) { transparent = false; return null; }
        transparent = m.isTransparent;
        return m;
    }

    /// <summary>The stamp of a pass culled against <paramref name="viewProjection"/>: the last one while it is unchanged.</summary>
    static int Stamp(ref int stamp, ref Matrix4x4 last, in Matrix4x4 viewProjection, bool renew = false)
    {
        if (!renew && stamp != 0 && viewProjection.Equals(last)) return stamp;
        last = viewProjection;
        if (++stamp == 0) stamp = 1;
        return stamp;
    }

    // The shadow pass's test: inside the light's box, with a shadow that can fall into a view.
    bool InShadowPlanes(in Bounds bounds, int stamp, ref int entryStamp, ref bool result)
    {
        if (stamp != 0 && entryStamp == stamp) return result;
        result = GeometryUtility.TestPlanesAABB(_planes, bounds) && ShadowReachesAView(in bounds);
        entryStamp = stamp;
        return result;
    }

    static bool InPlanes(Plane[] planes, in Bounds bounds, int stamp, ref int entryStamp, ref bool result)
    {
        if (stamp == 0) return GeometryUtility.TestPlanesAABB(planes, bounds);
        if (entryStamp == stamp) return result;
        result = GeometryUtility.TestPlanesAABB(planes, bounds);
        entryStamp = stamp;
        return result;
    }
}
