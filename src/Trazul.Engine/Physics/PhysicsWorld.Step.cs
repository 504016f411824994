namespace Trazul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- The fixed step ----------------------------------------------------------------------

    protected internal override void FixedStep()
    {
        CompactPairs();
        if (_attachDirty) RebuildAttachments();
        float dt = Time.fixedDeltaTime;
        if (_stepBodiesStale) ListStepBodies();
        var bodies = _stepBodies;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Step(dt);
        if (_attachDirty) RebuildAttachments();
        if (_unheard.Count > 0) RecheckUnheard();
        if (_listenersDue.Count > 0) PrepareListeners();
        StepSync();
        _step++;
        Detect();
        Dispatch();
        CompactPairs();
    }

    // The bodies a step moves: all but the resting kinematic ones, in the bodies' order (a crowd of figures placed by
    // their transforms or agents has nothing for the step to do). Listed again after a body rests, wakes, comes or goes.
    readonly List<Rigidbody> _stepBodies = new();
    bool _stepBodiesStale;

    internal void BodyRested() => _stepBodiesStale = true;

    internal void BodyStirred() => _stepBodiesStale = true;

    void ListStepBodies()
    {
        _stepBodiesStale = false;
        _stepBodies.Clear();
        for (int i = 0; i < Bodies.Count; i++)
            if (!Bodies[i].Resting) _stepBodies.Add(Bodies[i]);
    }

    /// <summary>
    /// The step's pass over the colliders that may have changed: re-read what moved, note what changed (volume, layer,
    /// trigger flag), work out which colliders moved far enough to be swept, and re-file in the hash those whose
    /// broad-phase box changed. A collider that did none of that since the last step has nothing to do here, so only
    /// those listed by <see cref="NoteChanged"/> (and last step's swept ones, whose paths end now) are looked at, in the
    /// world's order, as a pass over every collider would take them.
    /// </summary>
    void StepSync()
    {
        DrainMoved(false);
        _colliderChangedThisStep = false;
        _changedNow.Clear();
        // Swap the lists: a collider noted while this pass runs waits for the next step.
        (_stepList, _stepWork) = (_stepWork, _stepList);
        var work = _stepWork;
        // The world's order is the order of the colliders' indices: each listed one marks its index, and the marks are
        // read back in order (no collider's index changes during the pass).
        int words = (Colliders.Count + 63) >> 6;
        if (_listedIndices.Length < words) Array.Resize(ref _listedIndices, Math.Max(words, _listedIndices.Length * 2));
        var marks = _listedIndices;
        for (int i = 0; i < work.Count; i++)
        {
            var c = work[i];
            c.StepListed = false;
            if (!ReferenceEquals(c.World, this)) continue;
            int index = c.WorldIndex;
            marks[index >> 6] |= 1UL << index;
        }
        work.Clear();
        for (int w = 0; w < words; w++)
        {
            ulong bits = marks[w];
            if (bits == 0) continue;
            marks[w] = 0;
            for (; bits != 0; bits &= bits - 1)
                SyncOne(Colliders[(w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits)]);
        }
        RecomputeWorldBounds();
    }

    // One bit per collider index: the step's pass marks the listed colliders here to take them in the world's order.
    ulong[] _listedIndices = new ulong[8];

    void SyncOne(Collider c)
    {
        var t = c.transform;
        if (!ReferenceEquals(t.PoseWatcher, this))
        {
            // The transform was replaced (or watched by another world): watch it again and read it now.
            Watch(t);
            c.RefreshShape();
        }
        if (!c.ShapeValid)
        {
            if (c.InHash || c.PrevValid) _colliderChangedThisStep = true;
            if (c.InHash) _hash.Remove(c);
            c.PrevValid = false;
            FileBox(c);
            MarkPairsChanged(c);
            return;
        }
        if (!c.PrevValid)
        {
            // Just fixed: it appears where it is, it did not travel there.
            c.PrevCenter = c.Shape.Center;
            c.PrevValid = true;
        }
        int layer = c.gameObject.layer;
        bool changed = c.ShapeVersion != c.SeenShapeVersion || layer != c.SeenLayer || c.isTrigger != c.SeenTrigger || c.PairingDirty;
        if (changed)
        {
            c.PairingDirty = false;
            c.ChangedStep = _step + 1; // the step about to be detected
            c.SeenShapeVersion = c.ShapeVersion;
            c.SeenLayer = layer;
            c.SeenTrigger = c.isTrigger;
            _changedNow.Add(c);
            MarkPairsChanged(c);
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
            _colliderChangedThisStep = true;
            if (c.Swept)
            {
                c.BroadMin = Vector3.Min(c.AabbMin, c.AabbMin - motion);
                c.BroadMax = Vector3.Max(c.AabbMax, c.AabbMax - motion);
            }
            else { c.BroadMin = c.AabbMin; c.BroadMax = c.AabbMax; }
            _hash.Update(c);
        }
        // A swept collider is looked at again next step, when its path is over.
        if (c.Swept) NoteChanged(c);
        FileBox(c);
    }

    // Tells the collider's contacts that a side of theirs changed in the step about to be detected.
    void MarkPairsChanged(Collider c)
    {
        for (var p = c.FirstPair; p is not null; p = p.NextOf(c)) p.SideChangedStep = _step + 1;
    }

    // Colliders to look at in the next step's pass, and the pass's own list (swapped each step, so neither grows).
    List<Collider> _stepList = new(), _stepWork = new();
    // The colliders whose volume, layer or trigger flag changed in this step's pass, in the world's order.
    readonly List<Collider> _changedNow = new();
    // Each collider's broad-phase box by its index (valid ones only count), packed so the world's bounds are a short
    // walk over one array instead of a visit to every collider, and the look-around and the rays pass over colliders
    // far from them without reading them. A filed collider's box is always its BroadMin and BroadMax.
    BroadBox[] _boxes = new BroadBox[64];

    /// <summary>A collider's broad-phase box as the world last filed it, and the mark of the last query that met it.</summary>
    internal struct BroadBox
    {
        public Vector3 Min, Max;
        public bool Valid;
        /// <summary>The stamp of the last query that took the collider (each once).</summary>
        public int Mark;
    }

    void FileBox(Collider c)
    {
        int i = c.WorldIndex;
        if (i >= _boxes.Length) Array.Resize(ref _boxes, Math.Max(i + 1, _boxes.Length * 2));
        ref var box = ref _boxes[i];
        if (box.Valid && !_worldBoundsStale) LeaveWorldBounds(box.Min, box.Max);
        box.Min = c.BroadMin;
        box.Max = c.BroadMax;
        box.Valid = c.ShapeValid;
        // Rays are clipped to the bounds: a query may find otherwise once they moved.
        if (box.Valid && GrowWorld(box.Min, box.Max)) EveryLayerChanged();
    }

    // The world's bounds are the box around every filed box. A box that grows them widens them at once; one that
    // reached their edge and moves or goes may narrow them, which the step's pass then works out from all the boxes.
    // Most steps move only figures well inside the island, so the bounds are rarely walked for.
    void LeaveWorldBounds(Vector3 min, Vector3 max)
    {
        if (min.X <= _worldMin.X || min.Y <= _worldMin.Y || min.Z <= _worldMin.Z
            || max.X >= _worldMax.X || max.Y >= _worldMax.Y || max.Z >= _worldMax.Z)
            _worldBoundsStale = true;
    }

    // A box that reached the world's edge changed or went since the bounds were last worked out from all of them.
    bool _worldBoundsStale;

    /// <summary>Something about the collider changed that the next step must look at: its volume, layer or trigger flag.</summary>
    internal void NoteChanged(Collider c)
    {
        _hash.OrderChanged(c);
        if (c.StepListed) return;
        c.StepListed = true;
        _stepList.Add(c);
    }

    // Insertion sort: the list is short (a body's colliders) and mostly in order. It runs over the list's span, whose
    // stores need no array type check as the list's own indexer does for every shifted entry.
    static void SortByWorldIndex(List<Collider> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            int index = c.WorldIndex;
            int k = i - 1;
            while (k >= 0 && span[k].WorldIndex > index)
            {
                span[k + 1] = span[k];
                k--;
            }
            span[k + 1] = c;
        }
    }

    /// <summary>The box the ray walks are held to: around every valid collider's broad-phase box (false with none).</summary>
    internal bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = _worldMin;
        max = _worldMax;
        return _hasWorldBounds;
    }

    /// <summary>The box around every valid collider's broad-phase box after the step's pass (the ray walks' limits).</summary>
    void RecomputeWorldBounds()
    {
        if (!_worldBoundsStale) return;
        _worldBoundsStale = false;
        bool had = _hasWorldBounds;
        var (min, max) = (_worldMin, _worldMax);
        _hasWorldBounds = false;
        var boxes = _boxes;
        for (int i = 0; i < Colliders.Count; i++)
            if (boxes[i].Valid) GrowWorld(boxes[i].Min, boxes[i].Max);
        if (had != _hasWorldBounds || min != _worldMin || max != _worldMax) EveryLayerChanged();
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

    // The runtime of the step being detected: its count of component changes tells whether what each side hears still holds.
    EngineRuntime _detecting = null!;

    void Detect()
    {
        _detecting = EngineRuntime.Current;
        // Pairs of colliders that both stayed as they were keep last step's answer, unless pairing rules changed.
        bool retestAll = _pairingVersion != _detectedPairingVersion;
        _detectedPairingVersion = _pairingVersion;
        if (!retestAll && !_colliderChangedThisStep && KeepKnownPairs()) return;
        if (!retestAll) KeepUnchangedPairs();
        // Only a collider that changed can meet or leave another now, so only those look around them: on an island
        // of still trigger volumes and a few movers the work follows the movers, not the volumes.
        var cols = retestAll ? Colliders : _changedNow;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.ShapeValid) continue;
            if (!retestAll && c.ChangedStep != _step) continue;
            var body = c.Body;
            if (body is not null && !body.detectCollisions) continue;
            bool cDrives = c.isTrigger || body is not null;
            _stamp++;
            _nearIds.Clear();
            // Wide enough for either side's reach: each pair is then held to the reach of the side it is tested from.
            // A large collider farther than both sides' reach could fail only the pair test's box check, so it is left
            // out at once (with room to spare: the pair test, not this, decides a close call).
            var reach = new Vector3(ContactOffset);
            float slack = 3f * MathF.Abs(ContactOffset);
            var boxes = _boxes;
            _hash.QueryNear(c.BroadMin - reach, c.BroadMax + reach, slack, c, boxes, _stamp, _nearIds);
            // Most colliders sharing a cell are not near: one farther than both sides' reach fails the pair test's box
            // check whichever side it is tested from, so it is passed over on its packed box, before it is read at all.
            Vector3 nearMin = c.BroadMin - new Vector3(slack), nearMax = c.BroadMax + new Vector3(slack);
            int own = c.WorldIndex;
            for (int k = 0; k < _nearIds.Count; k++)
            {
                int oi = _nearIds[k];
                // Every look-around meets its own collider in its cells.
                if (oi == own || !BoxesMeet(nearMin, nearMax, boxes[oi].Min, boxes[oi].Max)) continue;
                var o = Colliders[oi];
                if (!o.ShapeValid) continue;
                var ob = o.Body;
                if (ob is not null && !ob.detectCollisions) continue;
                if (body is not null && ReferenceEquals(body, ob)) continue;
                bool oDrives = o.isTrigger || ob is not null;
                if (!cDrives && !oDrives) continue; // two plain solids never pair
                bool oChanged = retestAll || o.ChangedStep == _step;
                // A pair whose sides both changed is tested once: from the driving side, the lower index of two.
                if (oChanged)
                {
                    if (cDrives && oDrives && o.WorldIndex < c.WorldIndex) continue;
                    if (!cDrives) continue;
                }
                // Tested as seen from the side that drives it (the lower index of two), as a pass over every driving
                // collider would.
                if (cDrives && (!oDrives || c.WorldIndex < o.WorldIndex)) TestPair(c, o);
                else TestPair(o, c);
            }
        }
    }

    /// <summary>
    /// Pairs whose sides both stayed as they were keep their contact without a new test, unless it was found along a
    /// path (tested again: the path is gone) or the trigger flag it was made with no longer holds; a pair with a side
    /// that switched detection off or lost its volume is not kept, so it ends.
    /// </summary>
    void KeepUnchangedPairs()
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Dead || p.LastStep != _step - 1) continue;
            if (p.SideChangedStep != _step && !p.ViaSweep)
            {
                // Neither side changed: both are valid, detecting and of the trigger kind the contact was made with
                // (switching a body's detection or changing which body a collider belongs to marks those colliders
                // changed), so it goes on untested.
                p.LastStep = _step;
                continue;
            }
            Collider a = p.A, b = p.B;
            if (a.ChangedStep == _step || b.ChangedStep == _step) continue;
            if (!a.ShapeValid || !b.ShapeValid) continue;
            if (a.Body is { detectCollisions: false } || b.Body is { detectCollisions: false }) continue;
            if (!p.ViaSweep && p.Trigger == (a.isTrigger || b.isTrigger))
            {
                p.LastStep = _step;
                continue;
            }
            TestPair(a, b);
        }
    }

    /// <summary>The narrow test of one pair, a being the side it is seen from; marks the contact when they touch.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void TestPair(Collider a, Collider b)
    {
        var reach = new Vector3(a.isTrigger ? 0f : ContactOffset);
        if (!BoxesMeet(a.BroadMin - reach, a.BroadMax + reach, b.BroadMin - reach, b.BroadMax + reach)) return;
        if (Ignored(a, b)) return;
        bool trigger = a.isTrigger || b.isTrigger;
        // A trigger hears only what can move into it: a rigid body or a character controller on one side.
        // Two colliders without either (a volume and the tile it sits on, or the ground) never pair.
        if (trigger && a.Body is null && a is not CharacterController && b.Body is null && b is not CharacterController) return;
        // A trigger contact only ever reaches callbacks (it pushes nothing): with no trigger hook on either side it is
        // not made, until a listener joins one of them.
        bool unheard = trigger && !SideHearsKept(a, TriggerEvents) && !SideHearsKept(b, TriggerEvents);
        long key = PairKey(a, b);
        _pairMap.TryGetValue(key, out var was);
        if (unheard)
        {
            ListUnheard(a);
            ListUnheard(b);
            // A solid contact of the two still ends as it would for the trigger contact taking its place.
            if (was is null || was.Trigger) return;
        }
        // A path only counts for a contact that did not exist: one that did and is gone now has ended.
        bool mayBeSwept = (a.Swept || b.Swept) && was is null;
        var touch = Touching(a, b, trigger, mayBeSwept, out var n, out var depth, out var point);
        if (touch == Touch.None) return;
        if (unheard) EndReplaced(was!);
        else Mark(was, key, a, b, trigger, touch == Touch.Path, n, depth, point);
    }

    // Set by the step's pass when any collider changed, moved far enough to be swept, came, went or stopped being valid.
    bool _colliderChangedThisStep = true;

    /// <summary>
    /// A step in which no collider changed, moved or came: every contact of the last step goes on and no new one can
    /// begin, which is the answer the pass over every collider would give (pairs that stayed as they were keep last
    /// step's answer). False, with nothing touched, when a contact needs its test again (one found along a path) or
    /// can no longer stand (a side switched detection off).
    /// </summary>
    bool KeepKnownPairs()
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Dead) continue;
            if (p.ViaSweep || p.LastStep != _step - 1) return false;
            if (!p.A.ShapeValid || !p.B.ShapeValid) return false;
            if (p.A.Body is { detectCollisions: false } || p.B.Body is { detectCollisions: false }) return false;
        }
        for (int i = 0; i < _pairs.Count; i++)
            if (!_pairs[i].Dead) _pairs[i].LastStep = _step;
        return true;
    }

    static bool BoxesMeet(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    enum Touch { None, Now, Path }

    /// <summary>
    /// Exact test of the volumes now, then (for fast movers) of the faster one's path over the step, as seen from the
    /// other: its centre line grown by its inner radius, against the other's whole volume. A trigger contact keeps no
    /// normal, depth or point (no callback reads them), so a trigger asks only whether they overlap.
    /// </summary>
    Touch Touching(Collider a, Collider b, bool trigger, bool sweep, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Trigger volumes need a real overlap (flush neighbours do not pair); solids count within the contact offset.
        float margin = trigger ? -TriggerOverlap : ContactOffset;
        if (trigger)
        {
            normal = point = default;
            depth = 0f;
            if (ShapeTests.OverlapsBy(a.Shape, b.Shape, TriggerOverlap)) return Touch.Now;
        }
        else if (ShapeTests.Contact(a.Shape, b.Shape, margin, out normal, out depth, out point)) return Touch.Now;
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
}
