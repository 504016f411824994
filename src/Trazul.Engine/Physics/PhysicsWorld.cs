namespace Trazul.Engine.Physics;

/// <summary>
/// The collision world of one runtime: every enabled collider and rigid body, a spatial-hash broad phase, the
/// contact pairs of the last fixed step, and the queries behind <see cref="Physics"/>. Each fixed step it moves the
/// bodies, re-reads every collider's pose (so objects moved by their transform, an agent or a body are picked up),
/// finds the touching pairs and delivers enter, stay and exit. Steady steps allocate nothing.
/// </summary>
/// <remarks>
/// Pairs: any pair with a trigger reports trigger callbacks; a pair of solid colliders reports collision
/// callbacks only when at least one of them belongs to a rigid body (kinematic or not). Colliders of one body never
/// pair with each other. A pair's first step delivers enter only, each later step while it lasts stay, and the
/// step it ends exit; a pair seen only along a fast mover's path (swept) delivers enter, then exit on the next step.
/// </remarks>
public sealed class PhysicsWorld : EngineSystem, IPoseWatcher
{
    /// <summary>Physics runs after other systems' fixed-step work, so their moves count in the same step.</summary>
    public override int Order => 100;

    /// <summary>The default size of a broad-phase cell in world units.</summary>
    public const float DefaultCellSize = 4f;

    internal readonly string[] LayerNames = CreateLayerNames();
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Rigidbody> Bodies = new();
    readonly SpatialHash _hash = new(DefaultCellSize);
    readonly List<ContactPair> _pairs = new();
    readonly Dictionary<long, ContactPair> _pairMap = new();
    readonly Stack<ContactPair> _pool = new();
    readonly List<ContactPair> _exitQueue = new();
    readonly List<Collider> _candidates = new();
    readonly List<Collider> _queryCandidates = new();
    readonly List<RaycastHit> _hits = new();
    readonly uint[] _ignoreLayers = new uint[32];
    readonly HashSet<long> _ignoredPairs = new();
    Vector3 _worldMin, _worldMax;
    bool _hasWorldBounds;
    int _stamp, _step;
    readonly List<Transform> _moved = new();
    int _pairingVersion, _detectedPairingVersion = -1;
    bool _attachDirty, _dispatching;

    /// <summary>Acceleration applied to every body that uses gravity.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers = true;

    /// <summary>Solid colliders closer than this count as touching, so resting contacts stay steady.</summary>
    public float ContactOffset = 0.01f;

    /// <summary>How deep a collider must reach into a trigger to count as inside it.</summary>
    public const float TriggerOverlap = 1e-4f;

    /// <summary>A collider that jumps farther than this within one step is treated as teleported, not swept along its path.</summary>
    public float MaxSweepDistance = 64f;

    /// <summary>Whether queries first re-read poses that changed since the last step (else they see the poses of the last step).</summary>
    public bool AutoSyncTransforms = true;

    /// <summary>The number of enabled colliders.</summary>
    public int ColliderCount => Colliders.Count;

    /// <summary>The number of pairs in contact after the last step.</summary>
    public int PairCount => _pairMap.Count;

    /// <summary>The number of fixed steps run.</summary>
    public int StepCount => _step;

    /// <summary>The broad-phase cell size; setting it re-files every collider.</summary>
    public float CellSize
    {
        get => _hash.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be positive");
            for (int i = 0; i < Colliders.Count; i++) _hash.Remove(Colliders[i]);
            _hash.SetCellSize(value);
            for (int i = 0; i < Colliders.Count; i++) if (Colliders[i].ShapeValid) _hash.Update(Colliders[i]);
        }
    }

    static string[] CreateLayerNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    // ---- Layers ------------------------------------------------------------------------------

    /// <summary>Makes contacts between the two layers ignored (or reported again). Throws for layers outside 0..31.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), layer1, "Layers are 0..31");
        if (layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer2), layer2, "Layers are 0..31");
        PairingChanged();
        if (ignore)
        {
            _ignoreLayers[layer1] |= 1u << layer2;
            _ignoreLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoreLayers[layer1] &= ~(1u << layer2);
            _ignoreLayers[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>True when contacts between the two layers are ignored.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (_ignoreLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>Makes contacts between two colliders ignored (or reported again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a, b);
        PairingChanged();
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    /// <summary>True when contacts between the two colliders are ignored.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    bool Ignored(Collider a, Collider b)
    {
        if ((_ignoreLayers[a.gameObject.layer] & (1u << b.gameObject.layer)) != 0) return true;
        return _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));
    }

    // ---- Registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.WorldIndex = Colliders.Count;
        Colliders.Add(c);
        Watch(c.transform);
        c.InvalidateShape();
        c.RefreshShape();
        c.PrevCenter = c.Shape.Center;
        c.PrevValid = c.ShapeValid;
        c.Swept = false;
        c.BroadMin = c.AabbMin;
        c.BroadMax = c.AabbMax;
        if (c.ShapeValid)
        {
            _hash.Update(c);
            GrowWorld(c.AabbMin, c.AabbMax);
        }
        // Only this collider's body can change; the others keep theirs.
        if (!_attachDirty)
        {
            c.Body = Collider.FindBody(c);
            c.Body?.Colliders.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        EndPairs(c);
        _hash.Remove(c);
        int i = c.WorldIndex;
        var last = Colliders[^1];
        Colliders[i] = last;
        last.WorldIndex = i;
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
            var comps = t.gameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider c || !ReferenceEquals(c.World, this)) continue;
                if (fileNow) Resync(c);
                else c.RefreshShape();
            }
        }
        _moved.Clear();
    }

    internal void Register(Rigidbody b)
    {
        if (b.World is not null) return;
        b.World = this;
        Bodies.Add(b);
        _attachDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        if (!ReferenceEquals(b.World, this)) return;
        Bodies.Remove(b);
        b.World = null;
        b.Colliders.Clear();
        _attachDirty = true;
    }

    internal void MarkAttachmentsDirty() => _attachDirty = true;

    /// <summary>Something that decides which colliders may pair changed: the next step tests every pair afresh.</summary>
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

    void RebuildAttachments()
    {
        _attachDirty = false;
        PairingChanged();
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].Colliders.Clear();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            c.Body = Collider.FindBody(c);
            c.Body?.Colliders.Add(c);
        }
    }

    /// <summary>A collider's settings changed: rebuild its volume and re-file it now.</summary>
    internal void Resync(Collider c)
    {
        if (!c.RefreshShape() && c.InHash == c.ShapeValid) return;
        if (!c.ShapeValid) { _hash.Remove(c); return; }
        c.BroadMin = Vector3.Min(c.BroadMin, c.AabbMin);
        c.BroadMax = Vector3.Max(c.BroadMax, c.AabbMax);
        if (!c.InHash) { c.BroadMin = c.AabbMin; c.BroadMax = c.AabbMax; }
        _hash.Update(c);
        GrowWorld(c.AabbMin, c.AabbMax);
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

    void GrowWorld(Vector3 min, Vector3 max)
    {
        if (!_hasWorldBounds) { _worldMin = min; _worldMax = max; _hasWorldBounds = true; return; }
        _worldMin = Vector3.Min(_worldMin, min);
        _worldMax = Vector3.Max(_worldMax, max);
    }

    // ---- The fixed step ----------------------------------------------------------------------

    protected internal override void FixedStep()
    {
        CompactPairs();
        if (_attachDirty) RebuildAttachments();
        float dt = Time.fixedDeltaTime;
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].Step(dt);
        if (_attachDirty) RebuildAttachments();
        StepSync();
        _step++;
        Detect();
        Dispatch();
        CompactPairs();
    }

    /// <summary>
    /// The step's pass over every collider: re-read what moved, note what changed (volume, layer, trigger flag), work
    /// out which colliders moved far enough to be swept, and re-file in the hash those whose broad-phase box changed.
    /// </summary>
    void StepSync()
    {
        DrainMoved(false);
        _hasWorldBounds = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var t = c.transform;
            if (!ReferenceEquals(t.PoseWatcher, this))
            {
                // The transform was replaced (or watched by another world): watch it again and read it now.
                Watch(t);
                c.RefreshShape();
            }
            if (!c.ShapeValid)
            {
                if (c.InHash) _hash.Remove(c);
                c.PrevValid = false;
                continue;
            }
            if (!c.PrevValid)
            {
                // Just fixed: it appears where it is, it did not travel there.
                c.PrevCenter = c.Shape.Center;
                c.PrevValid = true;
            }
            int layer = c.gameObject.layer;
            bool changed = c.ShapeVersion != c.SeenShapeVersion || layer != c.SeenLayer || c.isTrigger != c.SeenTrigger;
            if (changed)
            {
                c.ChangedStep = _step + 1; // the step about to be detected
                c.SeenShapeVersion = c.ShapeVersion;
                c.SeenLayer = layer;
                c.SeenTrigger = c.isTrigger;
            }
            bool wasSwept = c.Swept;
            var motion = c.Shape.Center - c.PrevCenter;
            float dist2 = motion.LengthSquared();
            float inner = c.Shape.InnerRadius;
            bool continuous = c.Body is { IsContinuous: true };
            c.Swept = dist2 > 1e-10f && dist2 <= MaxSweepDistance * MaxSweepDistance && (continuous || dist2 > inner * inner);
            c.Motion = c.Swept ? motion : Vector3.Zero;
            c.PrevCenter = c.Shape.Center;
            if (changed || c.Swept || wasSwept || !c.InHash)
            {
                if (c.Swept)
                {
                    c.BroadMin = Vector3.Min(c.AabbMin, c.AabbMin - motion);
                    c.BroadMax = Vector3.Max(c.AabbMax, c.AabbMax - motion);
                }
                else { c.BroadMin = c.AabbMin; c.BroadMax = c.AabbMax; }
                _hash.Update(c);
            }
            GrowWorld(c.BroadMin, c.BroadMax);
        }
    }

    /// <summary>Before a query: re-read the colliders whose transforms moved since the last read.</summary>
    internal void EnsureSynced()
    {
        if (_attachDirty) RebuildAttachments();
        if (AutoSyncTransforms && _moved.Count > 0) DrainMoved(true);
    }

    /// <summary>Re-reads every collider's pose now (for callers that turned <see cref="AutoSyncTransforms"/> off).</summary>
    public void SyncTransforms()
    {
        if (_attachDirty) RebuildAttachments();
        DrainMoved(true);
    }

    void Detect()
    {
        // Pairs of colliders that both stayed as they were keep last step's answer, unless pairing rules changed.
        bool retestAll = _pairingVersion != _detectedPairingVersion;
        _detectedPairingVersion = _pairingVersion;
        var cols = Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.ShapeValid) continue;
            var body = c.Body;
            if (body is not null && !body.detectCollisions) continue;
            if (!c.isTrigger && body is null) continue; // static solids are found by the others
            _stamp++;
            _candidates.Clear();
            // Solids touch within the contact offset, so look that much further.
            var reach = new Vector3(c.isTrigger ? 0f : ContactOffset);
            var bMin = c.BroadMin - reach;
            var bMax = c.BroadMax + reach;
            _hash.Query(bMin, bMax, _stamp, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (ReferenceEquals(o, c) || !o.ShapeValid) continue;
                var ob = o.Body;
                if (ob is not null && !ob.detectCollisions) continue;
                bool oDrives = o.isTrigger || ob is not null;
                if (oDrives && o.WorldIndex < c.WorldIndex) continue; // that pair is tested from o's side
                if (body is not null && ReferenceEquals(body, ob)) continue;
                if (!BoxesMeet(bMin, bMax, o.BroadMin - reach, o.BroadMax + reach)) continue;
                if (Ignored(c, o)) continue;
                bool trigger = c.isTrigger || o.isTrigger;
                if (!retestAll && c.ChangedStep != _step && o.ChangedStep != _step)
                {
                    if (!_pairMap.TryGetValue(PairKey(c, o), out var known)) continue; // apart last step, apart now
                    if (!known.ViaSweep && known.Trigger == trigger)
                    {
                        known.LastStep = _step;
                        continue;
                    }
                }
                // A path only counts for a contact that did not exist: one that did and is gone now has ended.
                bool mayBeSwept = (c.Swept || o.Swept) && !_pairMap.ContainsKey(PairKey(c, o));
                // Trigger volumes need a real overlap (flush neighbours do not pair); solids count within the contact offset.
                var touch = Touching(c, o, trigger ? -TriggerOverlap : ContactOffset, mayBeSwept, out var n, out var depth, out var point);
                if (touch != Touch.None) Mark(c, o, trigger, touch == Touch.Path, n, depth, point);
            }
        }
    }

    static bool BoxesMeet(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    enum Touch { None, Now, Path }

    /// <summary>
    /// Exact test of the volumes now, then (for fast movers) of the faster one's path over the step, as seen from the
    /// other: its centre line grown by its inner radius, against the other's whole volume.
    /// </summary>
    static Touch Touching(Collider a, Collider b, float margin, bool sweep, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (ShapeTests.Contact(a.Shape, b.Shape, margin, out normal, out depth, out point)) return Touch.Now;
        if (!sweep) return Touch.None;
        bool aMoves = a.Motion.LengthSquared() >= b.Motion.LengthSquared();
        var mover = aMoves ? a : b;
        var still = aMoves ? b : a;
        var rel = mover.Motion - still.Motion;
        if (rel.LengthSquared() < 1e-10f) return Touch.None;
        var end = mover.Shape.Center;
        var path = WorldShape.Capsule(end - rel, end, MathF.Max(mover.Shape.InnerRadius, 1e-4f));
        if (!ShapeTests.Contact(still.Shape, path, margin, out normal, out depth, out point)) return Touch.None;
        if (aMoves) normal = -normal; // the result points from the still one to the mover; callers want a towards b
        return Touch.Path;
    }

    void Mark(Collider a, Collider b, bool trigger, bool viaSweep, Vector3 normal, float depth, Vector3 point)
    {
        long key = PairKey(a, b);
        if (_pairMap.TryGetValue(key, out var p))
        {
            if (p.Trigger == trigger)
            {
                p.LastStep = _step;
                p.ViaSweep = viaSweep;
                SetContact(p, a, normal, depth, point);
                return;
            }
            // A trigger flag changed: the old contact ends and a new one of the other kind begins.
            Detach(p);
            _exitQueue.Add(p);
        }
        p = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        p.A = a; p.B = b; p.Key = key; p.Trigger = trigger;
        p.IsNew = true; p.Dead = false; p.LastStep = _step; p.ViaSweep = viaSweep; p.EnteredSides = 0;
        SetContact(p, a, normal, depth, point);
        _pairs.Add(p);
        _pairMap.Add(key, p);
        a.Pairs.Add(p);
        b.Pairs.Add(p);
    }

    static void SetContact(ContactPair p, Collider first, Vector3 normal, float depth, Vector3 point)
    {
        p.Normal = ReferenceEquals(first, p.A) ? normal : -normal;
        p.Depth = depth;
        p.Point = point;
    }

    /// <summary>Takes a pair out of the lookups; it stays in the ordered list, marked dead, until compaction.</summary>
    void Detach(ContactPair p)
    {
        if (p.Dead) return;
        p.Dead = true;
        _pairMap.Remove(p.Key);
        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
    }

    void CompactPairs()
    {
        if (_dispatching) return;
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if (p.Dead)
            {
                if (!_exitQueue.Contains(p)) Recycle(p);
                continue;
            }
            _pairs[w++] = p;
        }
        if (w < _pairs.Count) _pairs.RemoveRange(w, _pairs.Count - w);
    }

    void Recycle(ContactPair p)
    {
        p.A = null!; p.B = null!;
        p.ForA.collider = null!; p.ForB.collider = null!;
        _pool.Push(p);
    }

    /// <summary>A collider leaves the world: every contact it had ends now, with exit on both sides.</summary>
    void EndPairs(Collider c)
    {
        while (c.Pairs.Count > 0)
        {
            var p = c.Pairs[^1];
            Detach(p);
            DeliverExit(p);
        }
    }

    void Dispatch()
    {
        _dispatching = true;
        try
        {
            for (int i = 0; i < _exitQueue.Count; i++) DeliverExit(_exitQueue[i]);
            _exitQueue.Clear();
            int count = _pairs.Count;
            for (int i = 0; i < count; i++)
            {
                var p = _pairs[i];
                if (p.Dead) continue;
                if (p.LastStep != _step)
                {
                    Detach(p);
                    DeliverExit(p);
                }
                else if (p.IsNew)
                {
                    p.IsNew = false;
                    Deliver(p, p.Trigger ? ContactEvent.TriggerEnter : ContactEvent.CollisionEnter);
                }
                else Deliver(p, p.Trigger ? ContactEvent.TriggerStay : ContactEvent.CollisionStay);
            }
        }
        finally { _dispatching = false; }
    }

    enum ContactEvent { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    void DeliverExit(ContactPair p)
    {
        // A side that never heard the enter hears no exit either.
        if (p.EnteredSides == 0) return;
        Deliver(p, p.Trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit);
    }

    void Deliver(ContactPair p, ContactEvent e)
    {
        if (EngineRuntime.Current.App.IsQuitting) return;
        var a = p.A; var b = p.B;
        if (!p.Trigger) FillCollisions(p);
        bool enter = e is ContactEvent.TriggerEnter or ContactEvent.CollisionEnter;
        bool exit = e is ContactEvent.TriggerExit or ContactEvent.CollisionExit;
        if (enter) p.EnteredSides = 1;
        int sides = p.EnteredSides;
        SendToSide(a, b, e, p.ForA);
        // A's callback may have ended the contact (delivering the exit to the sides that had entered): B then hears neither.
        if (!exit && p.Dead) return;
        if (exit && sides < 2) return;
        if (enter) p.EnteredSides = 2;
        SendToSide(b, a, e, p.ForB);
    }

    static void FillCollisions(ContactPair p)
    {
        var va = VelocityOf(p.A);
        var vb = VelocityOf(p.B);
        p.ForA.collider = p.B;
        p.ForA.relativeVelocity = va - vb;
        p.ForA.Contact = new ContactPoint(p.Point, -p.Normal, -p.Depth, p.A, p.B);
        p.ForB.collider = p.A;
        p.ForB.relativeVelocity = vb - va;
        p.ForB.Contact = new ContactPoint(p.Point, p.Normal, -p.Depth, p.B, p.A);
    }

    static Vector3 VelocityOf(Collider c)
    {
        if (c.Body is { } rb && !rb.IsDestroyed) return rb.ContactVelocity;
        return c is CharacterController cc ? cc.velocity : Vector3.Zero;
    }

    static void SendToSide(Collider self, Collider other, ContactEvent e, Collision collision)
    {
        if (self.IsDestroyed && self.gameObject.IsDestroyed) return;
        var go = self.gameObject;
        SendToObject(go, other, e, collision);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, go))
            SendToObject(body.gameObject, other, e, collision);
    }

    static void SendToObject(GameObject go, Collider other, ContactEvent e, Collision collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Awoken || b.IsDestroyed) continue;
            var h = b.Hooks;
            if (!h.AnyContact) continue;
            try
            {
                switch (e)
                {
                    case ContactEvent.TriggerEnter: if (h.TriggerEnter) b.RunOnTriggerEnter(other); break;
                    case ContactEvent.TriggerStay: if (h.TriggerStay) b.RunOnTriggerStay(other); break;
                    case ContactEvent.TriggerExit: if (h.TriggerExit) b.RunOnTriggerExit(other); break;
                    case ContactEvent.CollisionEnter: if (h.CollisionEnter) b.RunOnCollisionEnter(collision); break;
                    case ContactEvent.CollisionStay: if (h.CollisionStay) b.RunOnCollisionStay(collision); break;
                    case ContactEvent.CollisionExit: if (h.CollisionExit) b.RunOnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    // ---- Contact resolution (used by bodies and character controllers) -------------------------

    /// <summary>
    /// The deepest penetration of <paramref name="shape"/> into a solid collider that is not part of
    /// <paramref name="self"/>'s body (nor <paramref name="self"/>), within <paramref name="margin"/>. The normal pushes
    /// the shape out. Layer ignores of <paramref name="layer"/> apply.
    /// </summary>
    internal int FindSolidContacts(in WorldShape shape, Collider? self, Rigidbody? selfBody, int layer, float margin, Span<SolidContact> results)
    {
        shape.GetAabb(out var min, out var max);
        var m = new Vector3(margin);
        _stamp++;
        _queryCandidates.Clear();
        _hash.Query(min - m, max + m, _stamp, _queryCandidates);
        int n = 0;
        for (int i = 0; i < _queryCandidates.Count && n < results.Length; i++)
        {
            var o = _queryCandidates[i];
            if (o.isTrigger || !o.ShapeValid || ReferenceEquals(o, self)) continue;
            var ob = o.Body;
            if (selfBody is not null && ReferenceEquals(ob, selfBody)) continue;
            if (ob is not null && !ob.detectCollisions) continue;
            if ((_ignoreLayers[layer] & (1u << o.gameObject.layer)) != 0) continue;
            if (self is not null && _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(self, o))) continue;
            if (!BoxesMeet(min - m, max + m, o.AabbMin, o.AabbMax)) continue;
            if (!ShapeTests.Contact(o.Shape, shape, margin, out var normal, out var depth, out var point)) continue;
            results[n++] = new SolidContact { Collider = o, Normal = normal, Depth = depth, Point = point };
        }
        return n;
    }

    internal struct SolidContact
    {
        public Collider Collider;
        public Vector3 Normal;
        public float Depth;
        public Vector3 Point;
    }

    // ---- Queries -----------------------------------------------------------------------------

    bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if (!c.ShapeValid || ((1 << c.gameObject.layer) & layerMask) == 0) return false;
        if (!c.isTrigger) return true;
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>
    /// Candidates along a ray: the large colliders, then the cells it crosses inside the world's bounds (a 3D grid walk)
    /// in order. With <paramref name="stopAt"/> set the walk ends at the first cell beyond that distance; each cell's
    /// colliders are appended as the walk reaches it, and <paramref name="closest"/> tests them as it goes.
    /// </summary>
    void GatherRay(Vector3 origin, Vector3 dir, float maxDistance, float grow)
    {
        _stamp++;
        _queryCandidates.Clear();
        for (int i = 0; i < _hash.Large.Count; i++)
        {
            var c = _hash.Large[i];
            c.Stamp = _stamp;
            _queryCandidates.Add(c);
        }
        if (!ClipToWorld(origin, dir, maxDistance, grow, out float t0, out float t1)) return;
        if (grow > 0f)
        {
            // A thick cast: take the cells of its swept box (the hash caps huge boxes itself).
            var a = origin + dir * t0; var b = origin + dir * t1;
            var g = new Vector3(grow);
            _hash.Query(Vector3.Min(a, b) - g, Vector3.Max(a, b) + g, _stamp, _queryCandidates);
            return;
        }
        var walk = new GridWalk(_hash, origin, dir, t0, t1);
        while (walk.Next(out int x, out int y, out int z, out _)) TakeCell(x, y, z);
    }

    bool ClipToWorld(Vector3 origin, Vector3 dir, float maxDistance, float grow, out float t0, out float t1)
    {
        t0 = 0f; t1 = maxDistance;
        if (!_hasWorldBounds) return false;
        var wmin = _worldMin - new Vector3(grow); var wmax = _worldMax + new Vector3(grow);
        return ClipAxis(origin.X, dir.X, wmin.X, wmax.X, ref t0, ref t1)
            && ClipAxis(origin.Y, dir.Y, wmin.Y, wmax.Y, ref t0, ref t1)
            && ClipAxis(origin.Z, dir.Z, wmin.Z, wmax.Z, ref t0, ref t1);
    }

    void TakeCell(int x, int y, int z)
    {
        var cell = _hash.Find(x, y, z);
        if (cell is null) return;
        for (int i = 0; i < cell.Count; i++)
        {
            var c = cell.Items[i];
            if (c.Stamp == _stamp) continue;
            c.Stamp = _stamp;
            _queryCandidates.Add(c);
        }
    }

    /// <summary>Walks the grid cells a ray crosses, in order, between two distances along it.</summary>
    struct GridWalk
    {
        int _x, _y, _z, _sx, _sy, _sz, _guard;
        float _nx, _ny, _nz, _dx, _dy, _dz, _t, _end;
        bool _done;

        public GridWalk(SpatialHash hash, Vector3 origin, Vector3 dir, float t0, float t1)
        {
            float size = hash.CellSize;
            var p = origin + dir * t0;
            _x = hash.ToCell(p.X); _y = hash.ToCell(p.Y); _z = hash.ToCell(p.Z);
            _sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
            _sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
            _sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
            _nx = NextBoundary(p.X, _x, _sx, size, dir.X, t0);
            _ny = NextBoundary(p.Y, _y, _sy, size, dir.Y, t0);
            _nz = NextBoundary(p.Z, _z, _sz, size, dir.Z, t0);
            _dx = _sx != 0 ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
            _dy = _sy != 0 ? size / MathF.Abs(dir.Y) : float.PositiveInfinity;
            _dz = _sz != 0 ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
            _t = t0;
            _end = t1;
            _done = false;
            _guard = 0;
        }

        /// <summary>The next cell and the distance at which the ray enters it; false past the end.</summary>
        public bool Next(out int x, out int y, out int z, out float enter)
        {
            x = _x; y = _y; z = _z; enter = _t;
            if (_done || ++_guard > 1_000_000) return false;
            if (_nx <= _ny && _nx <= _nz) { _t = _nx; _x += _sx; _nx += _dx; }
            else if (_ny <= _nz) { _t = _ny; _y += _sy; _ny += _dy; }
            else { _t = _nz; _z += _sz; _nz += _dz; }
            if (_t > _end) _done = true;
            return true;
        }
    }

    static float NextBoundary(float p, int cell, int step, float size, float d, float t0)
    {
        if (step == 0) return float.PositiveInfinity;
        float boundary = (step > 0 ? cell + 1 : cell) * size;
        return t0 + (boundary - p) / d;
    }

    static bool ClipAxis(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static bool BadCast(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return true;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return true;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return true;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e8f) maxDistance = 1e8f;
        return false;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (BadCast(origin, ref direction, ref maxDistance)) return false;
        EnsureSynced();
        _stamp++;
        _queryCandidates.Clear();
        bool any = false;
        float best = maxDistance;
        for (int i = 0; i < _hash.Large.Count; i++)
        {
            var c = _hash.Large[i];
            c.Stamp = _stamp;
            TestRay(c, origin, direction, layerMask, q, ref best, ref any, ref hit);
        }
        if (!ClipToWorld(origin, direction, maxDistance, 0f, out float t0, out float t1)) return any;
        var walk = new GridWalk(_hash, origin, direction, t0, t1);
        // Cells come nearest first: once a hit is nearer than the next cell's entry, nothing beyond can beat it.
        while (walk.Next(out int x, out int y, out int z, out float enter) && !(any && enter > best))
        {
            var cell = _hash.Find(x, y, z);
            if (cell is null) continue;
            for (int i = 0; i < cell.Count; i++)
            {
                var c = cell.Items[i];
                if (c.Stamp == _stamp) continue;
                c.Stamp = _stamp;
                TestRay(c, origin, direction, layerMask, q, ref best, ref any, ref hit);
            }
        }
        return any;
    }

    void TestRay(Collider c, Vector3 origin, Vector3 direction, int layerMask, QueryTriggerInteraction q, ref float best, ref bool any, ref RaycastHit hit)
    {
        if (!Accepts(c, layerMask, q)) return;
        if (!ShapeTests.Ray(c.Shape, origin, direction, best, out var d, out var n)) return;
        if (any && d >= best) return;
        best = d;
        any = true;
        hit = new RaycastHit { point = origin + direction * d, normal = n, distance = d, collider = c };
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        _hits.Clear();
        if (BadCast(origin, ref direction, ref maxDistance)) return 0;
        EnsureSynced();
        GatherRay(origin, direction, maxDistance, 0f);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!Accepts(c, layerMask, q)) continue;
            if (!ShapeTests.Ray(c.Shape, origin, direction, maxDistance, out var d, out var n)) continue;
            _hits.Add(new RaycastHit { point = origin + direction * d, normal = n, distance = d, collider = c });
        }
        SortHits();
        return _hits.Count;
    }

    internal int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, bool firstOnly)
    {
        _hits.Clear();
        if (BadCast(origin, ref direction, ref maxDistance) || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        GatherRay(origin, direction, maxDistance, radius);
        var start = WorldShape.Sphere(origin, radius);
        float best = maxDistance;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!Accepts(c, layerMask, q)) continue;
            RaycastHit h;
            if (ShapeTests.Overlaps(start, c.Shape))
                h = new RaycastHit { point = origin, normal = -direction, distance = 0f, collider = c };
            else if (ShapeTests.SphereCast(c.Shape, origin, radius, direction, firstOnly ? best : maxDistance, out var d, out var n, out var p))
                h = new RaycastHit { point = p, normal = n, distance = d, collider = c };
            else continue;
            if (firstOnly)
            {
                if (_hits.Count > 0 && h.distance >= _hits[0].distance) continue;
                _hits.Clear();
                best = h.distance;
            }
            _hits.Add(h);
        }
        SortHits();
        return _hits.Count;
    }

    internal RaycastHit HitAt(int i) => _hits[i];

    internal void CopyHits(RaycastHit[] dest, int count)
    {
        for (int i = 0; i < count; i++) dest[i] = _hits[i];
    }

    /// <summary>Colliders overlapping a shape, in broad-phase order; results go to the internal list.</summary>
    internal List<Collider> Overlap(in WorldShape shape, int layerMask, QueryTriggerInteraction q, List<Collider> results)
    {
        results.Clear();
        if (!shape.IsFinite()) return results;
        EnsureSynced();
        shape.GetAabb(out var min, out var max);
        _stamp++;
        _queryCandidates.Clear();
        _hash.Query(min, max, _stamp, _queryCandidates);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!Accepts(c, layerMask, q) || !BoxesMeet(min, max, c.AabbMin, c.AabbMax)) continue;
            if (ShapeTests.Overlaps(shape, c.Shape)) results.Add(c);
        }
        return results;
    }

    internal readonly List<Collider> OverlapResults = new();

    /// <summary>Stable insertion sort by distance: hit lists are short, and this allocates nothing.</summary>
    void SortHits()
    {
        for (int i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            int j = i - 1;
            while (j >= 0 && _hits[j].distance > h.distance) { _hits[j + 1] = _hits[j]; j--; }
            _hits[j + 1] = h;
        }
    }

    internal readonly SolidContact[] ContactBuffer = new SolidContact[16];

    protected internal override void Shutdown()
    {
        _pairs.Clear();
        _pairMap.Clear();
        _exitQueue.Clear();
    }
}
