namespace Trazul.Engine.Rendering;

public sealed partial class RenderSystem
{
    // ---- Passes kept between builds ---------------------------------------------------------------------
    //
    // The main camera's pass and the shadow pass keep what they built: a batch per mesh, sub-mesh, material and
    // shadow casting with its instance matrices, which instance each entry's sub-meshes went to, and the transparent
    // parts. While a pass's planes and mask stay those of the last build, the pass is kept: only the entries read
    // again this build are looked at. One that moved inside the pass has its instances' matrices written; one that
    // moved in or out, came, went or changed what it draws joins or leaves its batches (the last instance of a batch
    // takes a leaver's place). A still island under a resting camera costs the batches' entries in the frame (their
    // instances are copied only when written since), and each moving renderer its own test and matrices. New planes
    // (the camera moved) test every entry again, but only those that crossed them join or leave. A material of the
    // pass destroyed or turned between opaque and transparent, or a pass not built in the last build (a camera off
    // for a frame, shadows off) builds the pass again from every entry.

    readonly KeptPass _viewPass = new(shadow: false), _shadowPass = new(shadow: true);
    // Entries read again this build, by slot: kept passes look at these only.
    readonly RefList<int> _moved = new(256);
    int _previousBuild;

    sealed class KeptPass(bool shadow)
    {
        public readonly bool Shadow = shadow;
        // The batches; those let go of wait, with their storage, for a new kind of draw.
        public readonly RefList<PassBatch> Batches = new(64);
        readonly RefList<int> _free = new(16);
        public readonly Dictionary<BatchKey, int> Lookup = new();
        // Neighbouring entries mostly share mesh and material: the last batch found answers them without hashing.
        BatchKey _lastKey;
        int _lastBatch = -1;
        // Every batch's instances and the slot of each, a batch in a range of its own with room to grow. A batch that
        // outgrows its range moves to the end; the pass is built again (packed) when the ranges left behind are
        // most of the storage, so the storage grows only with what the pass draws.
        public readonly RefList<Matrix4x4> Instances = new(1024);
        public readonly RefList<int> Owners = new(1024);
        public int InstanceCount;
        // One per sub-mesh of each entry joined, from the entry's first slot: where its instance is. Slots of
        // entries that left are not reused; the pass is built again when they outnumber the live ones.
        public readonly RefList<SlotRef> Slots = new(1024);
        public int LiveSlots;
        // The sub-meshes of a transparent material: drawn by a camera's pass after its batches, left out of the
        // shadow pass (which keeps them to notice a material turned opaque).
        public readonly RefList<TransparentPart> Transparent = new(16);
        // Entries in the pass hold this generation; 0 (what a new entry holds) is never one.
        public int Generation = 1;
        public int Stamp, Mask, LastBuild;
        // The build whose walk over the groups left unread looked at every group it had to. Only a pass kept under the
        // planes of its last build walks them, so a walk in the build after that one is under the same planes.
        public int GroupsWalked;
        // Where the pass's instances began in the frame's list when last copied there, and whether an instance joined
        // or left a batch since (the batches' ranges in the frame moved): while neither changed, a batch none of whose
        // instances was written since is still in the frame's list as it was copied, and is not copied again.
        public int EmittedAt = -1;
        public bool Reshaped = true;

        public void Begin()
        {
            if (++Generation == 0) Generation = 1;
            Batches.Clear();
            Lookup.Clear();
            _free.Clear();
            _lastBatch = -1;
            _lastKey = default;
            Instances.Clear();
            Owners.Clear();
            InstanceCount = 0;
            Slots.Clear();
            LiveSlots = 0;
            Transparent.Clear();
            Reshaped = true;
        }

        /// <summary>False when a material the pass draws was destroyed or turned between opaque and transparent.</summary>
        public bool MaterialsAsBuilt()
        {
            var batches = Batches.Items;
            for (int b = 0; b < Batches.Count; b++)
                if (batches[b].Material is { } m && (m.IsDestroyed || m.isTransparent)) return false;
            var parts = Transparent.Items;
            for (int t = 0; t < Transparent.Count; t++)
                if (parts[t].Material.IsDestroyed || !parts[t].Material.isTransparent) return false;
            return true;
        }

        /// <summary>Lets go of a batch that lost its last instance: its mesh and material are not held, and the next new kind of draw takes its place and its range.</summary>
        public void Release(int b)
        {
            ref var batch = ref Batches[b];
            Lookup.Remove(new BatchKey(batch.Mesh!, batch.SubMesh, batch.Material!, batch.CastShadows));
            batch.Mesh = null;
            batch.Material = null;
            if (_lastBatch == b) _lastBatch = -1;
            _free.Add(b);
        }

        // hint: the batch this draw joined last time, tried before the lookup; set to the batch it joins.
        public int BatchFor(Mesh mesh, int sub, Material mat, bool casts, bool receives, ref int hint)
        {
            var key = new BatchKey(mesh, sub, mat, casts);
            int b;
            if (_lastBatch >= 0 && key.Equals(_lastKey)) b = _lastBatch;
            else if ((uint)hint < (uint)Batches.Count && Batches[hint].Is(mesh, sub, mat, casts)) b = hint;
            else if (!Lookup.TryGetValue(key, out b))
            {
                if (_free.Count > 0)
                {
                    b = _free[_free.Count - 1];
                    _free.SetCount(_free.Count - 1);
                }
                else
                {
                    b = Batches.Count;
                    Batches.Add().Start = Instances.Count;
                }
                ref var nb = ref Batches[b];
                nb.Mesh = mesh; nb.SubMesh = sub; nb.Material = mat; nb.CastShadows = casts; nb.ReceiveShadows = receives;
                Lookup[key] = b;
            }
            _lastKey = key;
            _lastBatch = b;
            hint = b;
            return b;
        }

        /// <summary>Adds an instance to a batch; returns its index in the batch.</summary>
        public int Append(int b, in Matrix4x4 world, int slot)
        {
            ref var batch = ref Batches[b];
            if (batch.Count == batch.Capacity) Grow(ref batch);
            int at = batch.Start + batch.Count;
            Instances.Items[at] = world;
            Owners.Items[at] = slot;
            InstanceCount++;
            Reshaped = true;
            return batch.Count++;
        }

        void Grow(ref PassBatch batch)
        {
            int extra = Math.Max(8, batch.Capacity);
            int end = Instances.Count;
            if (batch.Start + batch.Capacity == end)
            {
                // The last range grows where it is.
                Instances.SetCountUncleared(end + extra);
                Owners.SetCountUncleared(end + extra);
                batch.Capacity += extra;
                return;
            }
            int capacity = batch.Capacity + extra;
            Instances.SetCountUncleared(end + capacity);
            Owners.SetCountUncleared(end + capacity);
            Array.Copy(Instances.Items, batch.Start, Instances.Items, end, batch.Count);
            Array.Copy(Owners.Items, batch.Start, Owners.Items, end, batch.Count);
            batch.Start = end;
            batch.Capacity = capacity;
        }

        /// <summary>Takes the instance at an index out of a batch, the batch's last instance taking its place.</summary>
        public void RemoveAt(int b, int index)
        {
            ref var batch = ref Batches[b];
            int last = batch.Count - 1;
            if (index != last)
            {
                int from = batch.Start + last, to = batch.Start + index;
                Instances.Items[to] = Instances.Items[from];
                int owner = Owners.Items[from];
                Owners.Items[to] = owner;
                Slots.Items[owner].Index = index;
            }
            batch.Count = last;
            InstanceCount--;
            Reshaped = true;
            if (last == 0) Release(b);
        }
    }

    struct PassBatch
    {
        public Mesh? Mesh;
        public int SubMesh;
        public Material? Material;
        public bool CastShadows, ReceiveShadows;
        // The batch's range of the pass's instances: Count in use of Capacity from Start.
        public int Start, Count, Capacity;
        // An instance's matrix was written since the pass was last copied into the frame.
        public bool Written;

        public readonly bool Is(Mesh mesh, int sub, Material mat, bool casts) =>
            ReferenceEquals(Mesh, mesh) && SubMesh == sub && ReferenceEquals(Material, mat) && CastShadows == casts;
    }

    // An instance of a pass being built: its batch, matrix and slot, laid out once every batch's count is known.
    struct PassInstance { public int Batch, Slot; public Matrix4x4 World; }

    readonly RefList<PassInstance> _passInstances = new(1024);

    // Batch -1: the sub-mesh has no instance (no material, or a transparent one).
    struct SlotRef { public int Batch, Index; }

    struct TransparentPart { public int Entry, SubMesh; public Material Material; }

    // Whether an entry takes part in a pass before culling.
    static bool Takes(ref RendererEntry e, bool shadow, int mask) =>
        e.Drawable && (mask & e.LayerBit) != 0 && (shadow ? e.ShadowMode != ShadowCastingMode.Off : e.ShadowMode != ShadowCastingMode.ShadowsOnly);

    bool InPass(KeptPass p, ref RendererEntry e, int slot, int stamp) =>
        Takes(ref e, p.Shadow, p.Mask) && (!e.Deferred || ReadIfNear(ref e, slot, p.Shadow)) && (p.Shadow
            ? InShadowPlanes(e.Bounds, stamp, ref e.ShadowStamp, ref e.InShadow)
            : InPlanes(_planes, e.Bounds, stamp, ref e.ViewStamp, ref e.InView));

    static bool Joined(KeptPass p, ref RendererEntry e) => (p.Shadow ? e.ShadowGen : e.ViewGen) == p.Generation;

    /// <summary>The frame's part of a kept pass: kept when it can be, else built again; then copied into the frame.</summary>
    void RunPass(KeptPass p, int mask, int stamp, Vector3 camPos)
    {
        if (!KeepPass(p, mask, stamp)) BuildPass(p, mask, stamp);
        EmitPass(p, camPos);
    }

    /// <summary>Brings a kept pass up to this build's entries, or returns false when it must be built again.</summary>
    bool KeepPass(KeptPass p, int mask, int stamp)
    {
        if (stamp == 0 || p.Mask != mask || p.LastBuild == 0 || p.LastBuild != _previousBuild) return false;
        // Slots let go of and ranges left behind are not reused: build again (packed) once they are most of the pass,
        // or before the storage would have to grow while they hold room, so it grows only with what the pass draws.
        if (Wasteful(p.Slots.Count, p.LiveSlots, p.Slots.Items.Length)) return false;
        if (Wasteful(p.Instances.Count, Packed(p.InstanceCount, p.Batches.Count), p.Instances.Items.Length)) return false;
        if (!p.MaterialsAsBuilt()) return false;
        var entries = _entries.Items;
        if (p.Stamp == stamp)
        {
            // Entries left unread are in neither pass: those the bound cannot keep out are read and join.
            ReadGroupsNear(p, stamp);
            for (int m = 0; m < _moved.Count; m++) Update(p, _moved.Items[m], stamp);
            return true;
        }
        // New planes (the camera moved): every entry is culled again, but only those that crossed the planes join
        // or leave, and only those that moved have their matrices written.
        if (!p.Shadow) ClearReceivers();
        for (int i = 0; i < _renderers.Count; i++)
        {
            ref var e = ref entries[i];
            bool was = Joined(p, ref e);
            bool now = InPass(p, ref e, i, stamp);
            if (was && now)
            {
                if (!p.Shadow) NoteReceiver(in e.Bounds);
                if (e.ReadBuild == BuildCount) Rewrite(p, ref e);
            }
            else if (was) Leave(p, ref e, i);
            else if (now) Join(p, ref e, i);
        }
        p.Stamp = stamp;
        return true;
    }

    // A moved entry joins, leaves or is rewritten in a kept pass whose planes did not change.
    void Update(KeptPass p, int i, int stamp)
    {
        ref var e = ref _entries.Items[i];
        bool was = Joined(p, ref e);
        int sure = p.Shadow ? GroupShadow(ref e, stamp) : 0;
        bool now = sure == GroupCasts || (sure == 0 && InPass(p, ref e, i, stamp));
        if (was && now)
        {
            if (!p.Shadow) NoteReceiver(in e.Bounds);
            Rewrite(p, ref e);
        }
        else if (was) Leave(p, ref e, i);
        else if (now) Join(p, ref e, i);
    }

    // Lists an entry read again this build, and grows the box around its group's moved parts (the group being the
    // transform whose move made them stale, the figure as a rule) while the entry and its group are at hand: an entry
    // is read at most once a build and keeps its box and group until the next, so the box is the one around every
    // moved part of the group when the shadow pass asks.
    void AddMoved(ref RendererEntry e, int slot)
    {
        _moved.Add(slot);
        if (!e.Drawable || e.Group is not { } g) return;
        var min = e.Bounds.min;
        var max = e.Bounds.max;
        if (g.RenderPartsBuild != BuildCount)
        {
            g.RenderPartsBuild = BuildCount;
            g.RenderPartsMin = min;
            g.RenderPartsMax = max;
            g.RenderPartsCast = 0;
            g.RenderPartsCount = 1;
        }
        else
        {
            g.RenderPartsMin = Vector3.Min(g.RenderPartsMin, min);
            g.RenderPartsMax = Vector3.Max(g.RenderPartsMax, max);
            g.RenderPartsCount++;
        }
    }

    // A moved part's shadow test answered by its group: the parts of a figure (or the blades of a tuft) move
    // together, and one test a build of the box around all of them stands for each. The box must lie wholly inside
    // the light's box and, at one point of its sweep along the light, wholly inside a seen volume, by a margin past
    // rounding: then every part's own test passes at that point as well. Or the box grown by the margin must sweep
    // past every seen volume: then no part's smaller sweep can reach one, and each part's own test fails. Anything
    // between leaves the part to its own test (0); else GroupCasts or GroupCastsUnseen.
    int GroupShadow(ref RendererEntry e, int stamp)
    {
        // A group of one moved part would test the part's own box, and a test that cannot answer for it would be
        // followed by the part's own: such a part is left to its own test from the start.
        if (stamp == 0 || e.Deferred || e.Group is not { } g || g.RenderPartsBuild != BuildCount || g.RenderPartsCount < 2
            || !Takes(ref e, shadow: true, _shadowPass.Mask)) return 0;
        if (g.RenderPartsCast == 0) g.RenderPartsCast = TestGroupShadow(g);
        if (g.RenderPartsCast == GroupUndecided) return 0;
        // Only a part the box was noted around (one read after the note would not be).
        var min = e.Bounds.min;
        var max = e.Bounds.max;
        if (!(min.X >= g.RenderPartsMin.X && min.Y >= g.RenderPartsMin.Y && min.Z >= g.RenderPartsMin.Z
            && max.X <= g.RenderPartsMax.X && max.Y <= g.RenderPartsMax.Y && max.Z <= g.RenderPartsMax.Z)) return 0;
        e.ShadowStamp = stamp;
        e.InShadow = g.RenderPartsCast == GroupCasts;
        if (e.InShadow) LastSurelyCast++;
        else LastSurelyUnseen++;
        return g.RenderPartsCast;
    }

    // Once a build per group, so kept out of line: the moved entries' loop stays small enough to take its rewrites inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    byte TestGroupShadow(Transform g)
    {
        var c = (g.RenderPartsMin + g.RenderPartsMax) * 0.5f;
        var ext = (g.RenderPartsMax - g.RenderPartsMin) * 0.5f;
        float margin = SureMargin + 1e-5f * (MathF.Abs(c.X) + MathF.Abs(c.Y) + MathF.Abs(c.Z) + ext.X + ext.Y + ext.Z);
        // Negative extents and radius turn "reaches into" into "lies wholly inside".
        if (WhollyInside(_planes, c, ext, margin) && ShadowReachesAView(c, -ext, -margin)) return GroupCasts;
        // (A box of no finite size answers nothing: its sums need not bound its parts'.)
        if (float.IsFinite(margin) && !ShadowReachesAView(c, ext, margin)) return GroupCastsUnseen;
        return GroupUndecided;
    }

    // What a group's box answered for its parts in a build (Transform.RenderPartsCast; 0: not tested yet).
    const byte GroupCasts = 1, GroupUndecided = 2, GroupCastsUnseen = 3;

    // The box lies inside every plane by at least the margin (false for a box of no number).
    static bool WhollyInside(Plane[] planes, Vector3 c, Vector3 ext, float margin)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            float r = ext.X * MathF.Abs(n.X) + ext.Y * MathF.Abs(n.Y) + ext.Z * MathF.Abs(n.Z);
            if (!(Vector3.Dot(n, c) + planes[i].D - r >= margin)) return false;
        }
        return true;
    }

    /// <summary>How many moved casters the last build took into the shadow pass on their group's test.</summary>
    internal int LastSurelyCast { get; private set; }

    /// <summary>How many moved casters the last build left out of the shadow pass on their group's test (their shadows fall where no view looks).</summary>
    internal int LastSurelyUnseen { get; private set; }

    // How far inside the planes a group's box must lie to stand for the parts in it, past the tests' rounding.
    const float SureMargin = 0.01f;

    // packed: what a pass built again would use. Building again is worth it only when it would free a good part.
    static bool Wasteful(int used, int packed, int capacity) => used > packed + 64 && (used > 2 * packed + 256 || used > capacity - 64);

    // The storage a pass built from its instances takes: each batch's count and room to grow (see BuildPass).
    static int Packed(int instances, int batches) => instances + instances / 4 + 4 * batches;

    /// <summary>How many kept passes the last build built again from every entry (the rest were kept).</summary>
    internal int LastPassesBuilt { get; private set; }

    /// <summary>Builds a kept pass from every entry against the current planes.</summary>
    void BuildPass(KeptPass p, int mask, int stamp)
    {
        LastPassesBuilt++;
        p.Begin();
        if (!p.Shadow) ClearReceivers();
        p.Mask = mask;
        _passInstances.Clear();
        var entries = _entries.Items;
        for (int i = 0; i < _renderers.Count; i++)
        {
            ref var e = ref entries[i];
            if (InPass(p, ref e, i, stamp)) Join(p, ref e, i, building: true);
        }
        // Each batch gets a range of its count and some room for instances that join while the pass is kept.
        int offset = 0;
        var batches = p.Batches.Items;
        for (int b = 0; b < p.Batches.Count; b++)
        {
            ref var batch = ref batches[b];
            batch.Start = offset;
            batch.Capacity = batch.Count + batch.Count / 4 + 4;
            offset += batch.Capacity;
            batch.Count = 0;
        }
        p.Instances.SetCountUncleared(offset); // the ranges' unused room is never read
        p.Owners.SetCountUncleared(offset);
        var slots = p.Slots.Items;
        for (int i = 0; i < _passInstances.Count; i++)
        {
            ref var pi = ref _passInstances[i];
            slots[pi.Slot].Index = p.Append(pi.Batch, pi.World, pi.Slot);
        }
        p.Stamp = stamp;
    }

    // building: the pass is being built, so batches only count their instances until all are known.
    void Join(KeptPass p, ref RendererEntry e, int index, bool building = false)
    {
        bool shadow = p.Shadow;
        int first = p.Slots.Count;
        if (shadow) { e.ShadowGen = p.Generation; e.ShadowSlots = first; }
        else
        {
            e.ViewGen = _drawn[index].ViewGen = p.Generation;
            DrawnJoins++;
            e.ViewSlots = first;
            NoteReceiver(in e.Bounds);
        }
        bool casts = shadow || e.ShadowMode != ShadowCastingMode.Off;
        bool receives = !shadow && e.ReceiveShadows;
        p.LiveSlots += e.SubMeshes;
        for (int s = 0; s < e.SubMeshes; s++)
        {
            int slot = p.Slots.Count;
            p.Slots.Add().Batch = -1;
            var mat = MaterialOf(ref e, s, out bool transparent);
            if (mat is null) continue;
            if (transparent)
            {
                ref var t = ref p.Transparent.Add();
                t.Entry = index; t.SubMesh = s; t.Material = mat;
                continue;
            }
            int other = -1;
            ref int hint = ref s == 0 ? ref (shadow ? ref e.ShadowBatch : ref e.ViewBatch) : ref other;
            int batch = p.BatchFor(e.Mesh!, s, mat, casts, receives, ref hint);
            p.Slots[slot].Batch = batch;
            if (building)
            {
                p.Batches[batch].Count++;
                ref var pi = ref _passInstances.Add();
                pi.Batch = batch; pi.Slot = slot; pi.World = e.World;
            }
            else p.Slots[slot].Index = p.Append(batch, e.World, slot);
        }
    }

    // Takes an entry's instances out of a pass (with the sub-mesh count it joined with, read before it is read again).
    void Leave(KeptPass p, ref RendererEntry e, int index)
    {
        if (!Joined(p, ref e)) return;
        int first;
        if (p.Shadow) { e.ShadowGen = 0; first = e.ShadowSlots; }
        else { e.ViewGen = _drawn[index].ViewGen = 0; first = e.ViewSlots; }
        var slots = p.Slots.Items;
        for (int s = 0; s < e.SubMeshes; s++)
        {
            ref var at = ref slots[first + s];
            if (at.Batch < 0) continue;
            p.RemoveAt(at.Batch, at.Index);
            at.Batch = -1;
        }
        p.LiveSlots -= e.SubMeshes;
        var parts = p.Transparent.Items;
        for (int t = p.Transparent.Count - 1; t >= 0; t--)
        {
            if (parts[t].Entry != index) continue;
            parts[t] = parts[p.Transparent.Count - 1];
            p.Transparent.SetCount(p.Transparent.Count - 1);
        }
    }

    static void Rewrite(KeptPass p, ref RendererEntry e)
    {
        int first = p.Shadow ? e.ShadowSlots : e.ViewSlots;
        var slots = p.Slots.Items;
        for (int s = 0; s < e.SubMeshes; s++)
        {
            ref var at = ref slots[first + s];
            if (at.Batch < 0) continue;
            ref var batch = ref p.Batches[at.Batch];
            p.Instances.Items[batch.Start + at.Index] = e.World;
            batch.Written = true;
        }
    }

    /// <summary>Takes an entry out of both kept passes (before it is read again in full, or removed).</summary>
    void LeavePasses(ref RendererEntry e, int index)
    {
        Leave(_viewPass, ref e, index);
        Leave(_shadowPass, ref e, index);
    }

    /// <summary>The entry in slot <paramref name="from"/> now lives in slot <paramref name="to"/>.</summary>
    void RenumberInPasses(int from, int to)
    {
        Renumber(_viewPass, from, to);
        Renumber(_shadowPass, from, to);

        static void Renumber(KeptPass p, int from, int to)
        {
            var parts = p.Transparent.Items;
            for (int t = 0; t < p.Transparent.Count; t++)
                if (parts[t].Entry == from) parts[t].Entry = to;
        }
    }

    /// <summary>Appends a kept pass's batches and instances to the frame, and for a camera its transparent draws.</summary>
    void EmitPass(KeptPass p, Vector3 camPos)
    {
        var f = Frame;
        var batches = p.Batches.Items;
        // Nothing but the passes and the views before them write the frame's instances, each after the last, so the
        // same start and the same ranges as the last build's copy mean the same slots hold what was copied there (a
        // pass not copied in the last build was built again, so it is reshaped).
        int from = f.Instances.Count;
        bool copyAll = p.Reshaped || p.EmittedAt != from;
        for (int b = 0; b < p.Batches.Count; b++)
        {
            ref var batch = ref batches[b];
            int n = batch.Count;
            if (n == 0) continue;
            int start = f.Instances.Count;
            ref var nb = ref f.Batches.Add();
            nb.Mesh = batch.Mesh!; nb.SubMesh = batch.SubMesh; nb.Material = batch.Material!;
            nb.CastShadows = batch.CastShadows; nb.ReceiveShadows = batch.ReceiveShadows;
            nb.InstanceStart = start;
            nb.InstanceCount = n;
            f.Instances.SetCountUncleared(start + n); // every new slot is written by the copy, or holds the last build's
            if (copyAll || batch.Written) p.Instances.AsSpan(batch.Start, n).CopyTo(f.Instances.AsSpan(start, n));
            batch.Written = false;
        }
        p.EmittedAt = from;
        p.Reshaped = false;
        p.LastBuild = BuildCount;
        if (p.Shadow) return;
        var entries = _entries.Items;
        var parts = p.Transparent.Items;
        for (int i = 0; i < p.Transparent.Count; i++)
        {
            ref var t = ref parts[i];
            ref var e = ref entries[t.Entry];
            ref var d = ref f.Transparent.Add();
            d.Mesh = e.Mesh!; d.SubMesh = t.SubMesh; d.Material = t.Material; d.World = e.World;
            d.Distance = Vector3.DistanceSquared(e.Bounds.center, camPos);
            d.SortingOrder = e.SortingOrder;
        }
    }
}
