namespace Trazul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- Registration ------------------------------------------------------------------------

    bool _pickerMade;

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        // Colliders are what the pointer picks: the picker exists from the first one on, casting from the game camera.
        if (!_pickerMade)
        {
            _pickerMade = true;
            EngineRuntime.Current.GetSystem<PhysicsPicker>();
        }
        c.World = this;
        c.WorldIndex = Colliders.Count;
        Colliders.Add(c);
        _hash.OrderChanged(c);
        Watch(c.transform);
        c.InvalidateShape();
        c.RefreshShape();
        c.PrevCenter = c.Shape.Center;
        // Not yet through a step: wherever it is moved before its first one, it appears there rather than travelling
        // there from where it was made (a clone made at the origin and placed must not sweep across the island).
        c.PrevValid = false;
        c.Swept = false;
        c.BroadMin = c.AabbMin;
        c.BroadMax = c.AabbMax;
        // Only this collider's body can change; the others keep theirs. With changes waiting, it waits with them.
        var body = Collider.FindBody(c);
        // What stays where it is made keeps room in its cells for the figures passing through; a body's collider or a
        // character is one of those figures (a pooled rock or shot switched on at every throw), and asks for none. (A
        // body switched on with its object joins after the collider.)
        bool mover = body is not null || c is CharacterController || Collider.HasBody(c);
        if (c.ShapeValid) _hash.Update(c, mover ? 0 : SpatialHash.RoomForMovers, mover);
        FileBox(c);
        if (_attachDirty) ListForAttachment(c);
        else
        {
            c.Body = body;
            body?.Colliders.Add(c);
        }
        ListForListeners(c);
    }

    // Colliders registered since the last step, whose objects' contact listeners are made before it tests them.
    readonly List<Collider> _listenersDue = new();

    void ListForListeners(Collider c)
    {
        if (c.ListenersListed) return;
        c.ListenersListed = true;
        _listenersDue.Add(c);
    }

    /// <summary>
    /// Makes the contact listeners of the colliders registered since the last step, once their objects are complete
    /// (an object built by code gains its behaviours after its collider): its first contact, maybe minutes later,
    /// then finds them made instead of making them in the middle of play.
    /// </summary>
    void PrepareListeners()
    {
        for (int i = 0; i < _listenersDue.Count; i++)
        {
            var c = _listenersDue[i];
            c.ListenersListed = false;
            // One switched off since (a pooled object put away at its making) keeps them for when it comes back.
            if (c.IsDestroyed || c.gameObject.IsDestroyed) continue;
            var go = c.gameObject;
            Listeners(go, ref c.OwnListeners);
            if (c.Body is { IsDestroyed: false } body && !ReferenceEquals(body.gameObject, go))
                Listeners(body.gameObject, ref c.BodyListeners);
        }
        _listenersDue.Clear();
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        _hash.OrderChanged(c);
        EndPairs(c);
        _hash.Remove(c);
        int i = c.WorldIndex;
        var last = Colliders[^1];
        Colliders[i] = last;
        last.WorldIndex = i;
        if (!ReferenceEquals(last, c)) _hash.Reindex(last, Colliders.Count - 1);
        if (_boxes[i].Valid) LeaveWorldBounds(_boxes[i].Min, _boxes[i].Max);
        _boxes[i] = _boxes[Colliders.Count - 1];
        _boxes[Colliders.Count - 1] = default;
        Colliders.RemoveAt(Colliders.Count - 1);
        c.World = null;
        c.WorldIndex = -1;
        c.Body?.Colliders.Remove(c);
        c.Body = null;
        c.ShapeValid = false;
        if (!c.gameObject.IsDestroyed && !HasColliderOf(c.gameObject)) c.transform.PoseWatcher = null;
    }

    bool HasColliderOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider other && ReferenceEquals(other.World, this)) return true;
        return false;
    }

    void Watch(Transform t)
    {
        if (ReferenceEquals(t.PoseWatcher, this)) return;
        t.PoseWatcher = this;
        t.PoseReported = false;
    }

    void IPoseWatcher.PoseChanged(Transform t) => _moved.Add(t);

    /// <summary>Re-reads the colliders of every transform that reported a pose change since the last read.</summary>
    void DrainMoved(bool fileNow)
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.PoseReported = false;
            if (t.IsDestroyed) continue;
            var go = t.gameObject;
            if (t.ColliderScanVersion != go.ComponentsVersion) NoteColliders(t, go);
            if (t.ColliderKinds == 1)
            {
                var only = t.SoleCollider!;
                if (ReferenceEquals(only.World, this)) Reread(only, fileNow);
                continue;
            }
            if (t.ColliderKinds == 0) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider c || !ReferenceEquals(c.World, this)) continue;
                Reread(c, fileNow);
            }
        }
        _moved.Clear();
    }

    void Reread(Collider c, bool fileNow)
    {
        if (fileNow) Resync(c);
        else c.RefreshShape();
    }

    // Counts the object's colliders (registered or not: whether one is in this world is asked when it is read).
    static void NoteColliders(Transform t, GameObject go)
    {
        Collider? sole = null;
        byte kinds = 0;
        var comps = go.Components;
        for (int k = 0; k < comps.Count && kinds < 2; k++)
        {
            if (comps[k] is not Collider c) continue;
            sole = c;
            kinds++;
        }
        t.SoleCollider = kinds == 1 ? sole : null;
        t.ColliderKinds = kinds;
        t.ColliderScanVersion = go.ComponentsVersion;
    }

    internal void Register(Rigidbody b)
    {
        if (b.World is not null) return;
        b.World = this;
        b.Resting = false;
        Bodies.Add(b);
        _stepBodiesStale = true;
        // The colliders at and below it may be its now.
        ListUnder(b.transform);
    }

    internal void Unregister(Rigidbody b)
    {
        if (!ReferenceEquals(b.World, this)) return;
        Bodies.Remove(b);
        _stepBodiesStale = true;
        b.World = null;
        for (int i = 0; i < b.Colliders.Count; i++) ListForAttachment(b.Colliders[i]);
        b.Colliders.Clear();
        _attachDirty = true;
    }

    /// <summary>The collider's object or an ancestor got a new parent: its body is found again before it is next asked for.</summary>
    internal void MarkAttachmentsDirty(Collider c) => ListForAttachment(c);

    // The colliders whose body may have changed since the attachments were last brought up to date.
    readonly List<Collider> _attachWork = new();

    void ListForAttachment(Collider c)
    {
        _attachDirty = true;
        if (c.AttachListed) return;
        c.AttachListed = true;
        _attachWork.Add(c);
    }

    void ListUnder(Transform t)
    {
        _attachDirty = true;
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && ReferenceEquals(c.World, this)) ListForAttachment(c);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) ListUnder(children[i]);
    }

    /// <summary>Something that decides which colliders may pair changed for many of them (an ignored layer or pair): the next step tests every pair afresh.</summary>
    internal void PairingChanged() => _pairingVersion++;

    internal Rigidbody? BodyOf(Collider c)
    {
        if (_attachDirty) RebuildAttachments();
        return c.Body;
    }

    /// <summary>Brings every body's list of colliders up to date.</summary>
    internal void EnsureAttachments()
    {
        if (_attachDirty) RebuildAttachments();
    }

    /// <summary>
    /// Finds the body of each collider listed since the last time (a body came or went at or above it, it or an
    /// ancestor got a new parent, it registered meanwhile): no other collider's body can have changed. Each body's list
    /// then holds its colliders in the world's order, as a pass over every collider would leave it.
    /// </summary>
    void RebuildAttachments()
    {
        _attachDirty = false;
        var work = _attachWork;
        for (int i = 0; i < work.Count; i++)
        {
            var c = work[i];
            c.AttachListed = false;
            if (!ReferenceEquals(c.World, this)) continue;
            var body = Collider.FindBody(c);
            if (!ReferenceEquals(body, c.Body))
            {
                // Only a collider whose body changed pairs differently now; the rest keep their contacts untested.
                PairingChanged(c);
                if (c.Body is { } old && ReferenceEquals(old.World, this)) old.Colliders.Remove(c);
                c.Body = body;
                _bodiesVersion++;
                // It moves with its body from now on (a body added after its collider): it is given a mover's room.
                if (body is not null) _hash.GiveMoverRoom(c);
            }
            // A body that left and came back since starts its list afresh.
            if (body is not null && !body.Colliders.Contains(c)) body.Colliders.Add(c);
        }
        work.Clear();
        // A collider taken out of the world hands its index to the last one, so lists drift from the world's order.
        for (int i = 0; i < Bodies.Count; i++) SortByWorldIndex(Bodies[i].Colliders);
    }

    /// <summary>
    /// Something that decides which partners one collider may have changed (its body, its body's detection): the next
    /// step has it look around afresh and re-tests its contacts, as when it moves.
    /// </summary>
    internal void PairingChanged(Collider c)
    {
        c.PairingDirty = true;
        NoteChanged(c);
    }

    /// <summary>A body switched its detection on or off: its colliders pair afresh in the next step.</summary>
    internal void DetectionChanged(Rigidbody b)
    {
        EnsureAttachments();
        for (int i = 0; i < b.Colliders.Count; i++) PairingChanged(b.Colliders[i]);
    }

    /// <summary>A collider's settings changed: rebuild its volume and re-file it now.</summary>
    internal void Resync(Collider c)
    {
        if (!c.RefreshShape() && c.InHash == c.ShapeValid) return;
        NoteChanged(c);
        if (!c.ShapeValid) { _hash.Remove(c); return; }
        c.BroadMin = Vector3.Min(c.BroadMin, c.AabbMin);
        c.BroadMax = Vector3.Max(c.BroadMax, c.AabbMax);
        if (!c.InHash) { c.BroadMin = c.AabbMin; c.BroadMax = c.AabbMax; }
        _hash.Update(c);
        FileBox(c);
    }

    /// <summary>Re-reads a collider's pose when queries are expected to see it (used by <see cref="Collider.bounds"/>).</summary>
    internal void SyncIfStale(Collider c)
    {
        if (AutoSyncTransforms) DrainMoved(true);
    }

    /// <summary>Moves a collider to where its transform is now without sweeping the way there (a teleport).</summary>
    internal void Teleport(Collider c)
    {
        Resync(c);
        if (c.ShapeValid) c.PrevCenter = c.Shape.Center;
    }

    // True when the bounds grew (or were begun).
    bool GrowWorld(Vector3 min, Vector3 max)
    {
        if (!_hasWorldBounds) { _worldMin = min; _worldMax = max; _hasWorldBounds = true; return true; }
        var (grownMin, grownMax) = (Vector3.Min(_worldMin, min), Vector3.Max(_worldMax, max));
        if (grownMin == _worldMin && grownMax == _worldMax) return false;
        _worldMin = grownMin;
        _worldMax = grownMax;
        return true;
    }
}
