namespace Trazul.Engine.Rendering;

public sealed partial class RenderSystem
{
    // ---- Moved renderers out of sight ------------------------------------------------------------------
    //
    // Most moving renderers are parts of characters walking out of view: each step marks every part of the figure
    // moved, and reading them all again (every part's world matrix composed, its box and its passes looked at) was
    // about a third of a busy island's frame. A part that was in neither kept pass when last read and has only moved
    // since is not read while a conservative bound of it stays outside the pass's planes: the transform whose move
    // made it stale (the figure's own object, as a rule) carries it rigidly while nothing in that transform's subtree
    // changed its local pose or parent and nothing above it moved, so the part lies within the distance it had from
    // that transform's world position when it was read. Its transform stays reported, so its next moves do not
    // mark it again, and a figure whose parts nobody reads is marked moved one level deep. Whatever the bound
    // cannot rule out is read and culled exactly, so each pass takes the same entries as reading every one would.

    // The groups of entries left unread, each under the transform that carries them; an entry in one has Deferred
    // set. A group's versions are looked at once a build, and its bound against a kept pass's planes when it moved or
    // grew (or the planes changed), not its entries: while it holds, its entries are not touched at all.
    sealed class UnreadGroup
    {
        public Transform Transform = null!;
        public int Below, Above;
        // The transform's world version as of this build (read once, when the group is checked or made).
        public int Version;
        // The largest of its entries' distances.
        public float Radius;
        public readonly List<Renderer> Members = new(UnreadMembersMade);
        // Where the transform stood in the build that last asked (both kept passes test the same ball).
        public Vector3 Center;
        public int CenterBuild;
        // The stamp of each kept pass's planes the ball was last found outside of, with the transform's world version
        // then: while both hold, the ball is where it was against the same planes (0: not tested since it last grew).
        public int ViewStamp, ViewVersion, ShadowStamp, ShadowVersion;
        // Under those planes, whether the ball grown by GroupRoom was outside too, and where it stood.
        public Room ViewRoom, ShadowRoom;
    }

    struct Room { public bool Held; public Vector3 At; }

    // Groups come and go as figures pass in and out of view: enough of them are made up front, with room for a
    // figure's parts, that play never makes one (steady frames allocate nothing); more are made only past that.
    const int UnreadGroupsMade = 64, UnreadMembersMade = 32;
    readonly List<UnreadGroup> _unread = new(UnreadGroupsMade);
    // Per group, in _unread's order, what the check of the groups compares: most groups stand, and the check then
    // reads this packed record and the transform, not the group.
    struct GroupWatch { public Transform Transform; public int Below, Above, Version; }
    readonly RefList<GroupWatch> _unreadWatch = new(UnreadGroupsMade);
    // The groups a kept pass's walk must look at in this build when it walked every group in the last one under the
    // same planes: those whose transform moved since (listed by the check, in the walk's order), then those made or
    // grown in this build (tried first; a grown older group may so come before a moved one the full walk would meet
    // first, which only orders the instances within a batch). The rest stand where they were found outside, so the
    // walk passes them by without touching them. A group may be listed twice, or ended
    // since it was listed: looking at it again is what a walk over every group does anyway.
    readonly List<UnreadGroup> _groupsMoved = new(UnreadGroupsMade), _groupsNew = new(UnreadGroupsMade);
    readonly Dictionary<Transform, UnreadGroup> _unreadOf = new(UnreadGroupsMade, ReferenceEqualityComparer.Instance);
    readonly Stack<UnreadGroup> _spareGroups = MakeGroups();

    static Stack<UnreadGroup> MakeGroups()
    {
        var spare = new Stack<UnreadGroup>(UnreadGroupsMade);
        for (int i = 0; i < UnreadGroupsMade; i++) spare.Push(new UnreadGroup());
        return spare;
    }

    /// <summary>How many groups of renderers left unread there are (for tests).</summary>
    internal int UnreadGroupCount => _unread.Count;

    /// <summary>How many renderers are listed moved but left unread, out of sight (for tests and the debug pages).</summary>
    internal int UnreadCount
    {
        get
        {
            int n = 0;
            foreach (var group in _unread)
                foreach (var r in group.Members)
                    if ((uint)r.SystemSlot < (uint)_renderers.Count && ReferenceEquals(_renderers[r.SystemSlot], r) && _entries.Items[r.SystemSlot].Deferred) n++;
            return n;
        }
    }

    // Notes what bounds the entry while it only moves with the transform whose move made it stale.
    static void NoteGroup(ref RendererEntry e, Transform t)
    {
        var g = GroupOf(t);
        e.Group = null;
        e.GroupNoted = false;
        // The group's turns keep distances only when what is above it neither skews nor scales unevenly.
        if (g.ParentTransform is { } parent && !IsSimilarity(in parent.WorldMatrix)) return;
        var center = g.PositionKeepingMarks;
        e.Group = g;
        e.GroupNoted = true;
        e.GroupBelow = g.BelowVersion;
        e.GroupAbove = g.AboveVersion;
        // Turned, the part's world box is not this box turned: against any plane it reaches at most the sum of its
        // local half-axes' world lengths past its center, so that bounds it at every turn its group carries it through.
        ref readonly var w = ref e.World;
        var h = e.LocalBounds.extents;
        float reach = h.X * new Vector3(w.M11, w.M12, w.M13).Length() + h.Y * new Vector3(w.M21, w.M22, w.M23).Length()
            + h.Z * new Vector3(w.M31, w.M32, w.M33).Length();
        float r = Vector3.Distance(e.Bounds.center, center) + reach;
        e.GroupRadius = r * 1.0001f + 1e-3f;
    }

    // The transform whose own change moved the entry's transform since it was last read: the transform itself or an
    // ancestor, unless the part was moved to another parent since (then itself). The move's note is used up.
    static Transform GroupOf(Transform t)
    {
        var origin = t.RenderMoveOrigin;
        t.RenderMoveOrigin = null;
        if (origin is not null)
            for (var a = t.ParentTransform; a is not null; a = a.ParentTransform)
                if (ReferenceEquals(a, origin)) return origin;
        return t;
    }

    // Rows of equal length at right angles: a rotation with one scale.
    static bool IsSimilarity(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.LengthSquared(), ly = y.LengthSquared(), lz = z.LengthSquared();
        float tol = 1e-4f * Math.Max(lx, Math.Max(ly, lz));
        return Math.Abs(lx - ly) <= tol && Math.Abs(lx - lz) <= tol
            && Math.Abs(Vector3.Dot(x, y)) <= tol && Math.Abs(Vector3.Dot(x, z)) <= tol && Math.Abs(Vector3.Dot(y, z)) <= tol;
    }

    static bool Holds(Transform g, int below, int above) => !g.IsDestroyed && g.BelowVersion == below && g.AboveVersion == above;

    // A moved entry that may stay unread: in neither kept pass, its group's bound still holding.
    bool Deferrable(ref RendererEntry e) =>
        e.Drawable && !Joined(_viewPass, ref e) && !Joined(_shadowPass, ref e)
        && e.GroupNoted && e.Group is { } g && Holds(g, e.GroupBelow, e.GroupAbove);

    // Leaves a moved entry unread in its group's record.
    void Defer(ref RendererEntry e, Renderer r)
    {
        var g = e.Group!;
        if (_unreadOf.TryGetValue(g, out var group) && (group.Below != e.GroupBelow || group.Above != e.GroupAbove))
        {
            Dissolve(group, relist: true); // recorded before the transform's subtree last changed
            group = null;
        }
        if (group is null)
        {
            group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new UnreadGroup();
            group.Transform = g;
            group.Below = e.GroupBelow;
            group.Above = e.GroupAbove;
            group.Radius = 0f;
            group.ViewStamp = group.ShadowStamp = 0;
            group.Version = g.WorldVersion;
            group.CenterBuild = 0;
            _unreadOf[g] = group;
            _unread.Add(group);
            ref var watch = ref _unreadWatch.Add();
            watch.Transform = g;
            watch.Below = group.Below;
            watch.Above = group.Above;
            watch.Version = group.Version;
            _groupsNew.Add(group);
        }
        e.Deferred = true;
        if (e.GroupRadius > group.Radius)
        {
            group.Radius = e.GroupRadius;
            if (group.ViewStamp != 0 || group.ShadowStamp != 0) _groupsNew.Add(group);
            group.ViewStamp = group.ShadowStamp = 0; // a larger ball is tested afresh
        }
        // An entry read since it was listed (its renderer changed, a walk over every entry met it) is listed once.
        if (ReferenceEquals(e.ListedIn, group)) return;
        e.ListedIn = group;
        group.Members.Add(r);
    }

    // The groups whose transform's subtree changed shape or that were moved from above: their entries are read
    // (or left unread again under their new bound) with this build's stale ones. The others note their transform's
    // world version, read once a build (no pose changes while a build runs), and those that moved since the last
    // build are listed for the passes' walks.
    void CheckGroups()
    {
        _groupsMoved.Clear();
        _groupsNew.Clear();
        var watches = _unreadWatch.Items;
        for (int i = _unread.Count - 1; i >= 0; i--)
        {
            ref var watch = ref watches[i];
            var t = watch.Transform;
            if (!Holds(t, watch.Below, watch.Above))
            {
                Dissolve(_unread[i], relist: true);
                continue;
            }
            int version = t.WorldVersion;
            if (version == watch.Version) continue;
            watch.Version = version;
            var group = _unread[i];
            group.Version = version;
            _groupsMoved.Add(group);
        }
    }

    // Ends a group: its entries still unread are listed stale again (relist), or read now and counted as moved.
    void Dissolve(UnreadGroup group, bool relist)
    {
        var items = _entries.Items;
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            int slot = r.SystemSlot;
            if ((uint)slot >= (uint)_renderers.Count) continue;
            ref var e = ref items[slot];
            if (!ReferenceEquals(e.Renderer, r) || !ReferenceEquals(e.ListedIn, group)) continue;
            e.ListedIn = null;
            if (!e.Deferred) continue;
            e.Deferred = false;
            if (relist) _stale.Add(r);
            else ReadUnread(ref e, slot);
        }
        members.Clear();
        _unreadOf.Remove(group.Transform);
        int at = _unread.IndexOf(group);
        _unread.RemoveAt(at);
        _unreadWatch.RemoveAt(at);
        group.Transform = null!;
        _spareGroups.Push(group);
    }

    // Before a kept pass looks at the moved: every group whose bound reaches into the pass's planes is read. Most
    // groups are figures that walked out of sight and stand there, or things that stopped: one found outside planes
    // that did not change (the pass's stamp) and that has not moved since (its transform's world version) is still
    // outside, so it is not measured again.
    void ReadGroupsNear(KeptPass p, int stamp)
    {
        bool shadow = p.Shadow;
        if (p.GroupsWalked == _previousBuild)
        {
            for (int i = _groupsNew.Count - 1; i >= 0; i--) ReadIfGroupNear(_groupsNew[i], shadow, stamp);
            for (int i = 0; i < _groupsMoved.Count; i++) ReadIfGroupNear(_groupsMoved[i], shadow, stamp);
        }
        else
            for (int i = _unread.Count - 1; i >= 0; i--) ReadIfGroupNear(_unread[i], shadow, stamp);
        p.GroupsWalked = BuildCount;
    }

    void ReadIfGroupNear(UnreadGroup group, bool shadow, int stamp)
    {
        if (group.Transform is null) return; // ended since it was listed
        int version = group.Version;
        ref int outside = ref shadow ? ref group.ShadowStamp : ref group.ViewStamp;
        ref int outsideAt = ref shadow ? ref group.ShadowVersion : ref group.ViewVersion;
        if (outside == stamp && outsideAt == version) return;
        if (group.CenterBuild != BuildCount)
        {
            group.Center = group.Transform.PositionKeepingMarks;
            group.CenterBuild = BuildCount;
        }
        ref var room = ref shadow ? ref group.ShadowRoom : ref group.ViewRoom;
        // Still within the room it was found to have: the ball lies inside the grown one found outside.
        if (outside == stamp && room.Held && Vector3.DistanceSquared(group.Center, room.At) < GroupRoom * GroupRoom)
        {
            outsideAt = version;
            return;
        }
        if (Reaches(group.Center, group.Radius, shadow))
        {
            Dissolve(group, relist: false);
            return;
        }
        outside = stamp;
        outsideAt = version;
        room.Held = !Reaches(group.Center, group.Radius + GroupRoom, shadow);
        room.At = group.Center;
    }

    // Whether a ball reaches into the current planes (and, for the shadow pass, casts where a shadow is seen).
    bool Reaches(Vector3 center, float radius, bool shadow) =>
        SphereInPlanes(center, radius) && (!shadow || ShadowReachesAView(center, radius));

    // A figure walking out of sight is tested once its ball grown by this much is found outside, then again only
    // once it has walked that far from where it stood then: a walker moves a few hundredths a frame.
    const float GroupRoom = 1.5f;

    // An unread entry met by a walk over every entry is read when its own bound reaches into the planes; false while it stays outside them.
    bool ReadIfNear(ref RendererEntry e, int slot, bool shadow)
    {
        var center = e.Group!.PositionKeepingMarks;
        if (!SphereInPlanes(center, e.GroupRadius) || (shadow && !ShadowReachesAView(center, e.GroupRadius))) return false;
        e.Deferred = false; // its group drops it when the group ends
        ReadUnread(ref e, slot);
        return true;
    }

    // False when the ball lies wholly behind one of the current planes: then so does any box inside it.
    bool SphereInPlanes(Vector3 center, float radius) => GeometryUtility.TestPlanesSphere(_planes, center, radius);

    void SetPlanes(in Matrix4x4 viewProjection) => GeometryUtility.CalculateFrustumPlanes(viewProjection, _planes);

    void ReadUnread(ref RendererEntry e, int slot)
    {
        e.Stale = false;
        ReadPose(ref e);
        e.ReadBuild = BuildCount;
        AddMoved(ref e, slot);
        LastRereadCount++;
    }

    // Every unread entry is read now (a camera that walks the entries reads their boxes); the kept passes still to
    // run see them among the moved.
    void ReadAllUnread()
    {
        for (int i = _unread.Count - 1; i >= 0; i--) Dissolve(_unread[i], relist: false);
    }
}
