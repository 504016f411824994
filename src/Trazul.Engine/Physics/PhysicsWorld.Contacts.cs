namespace Trazul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Notes that a and b touch this step; <paramref name="p"/> is their contact until now (the test's own look-up), if any.</summary>
    void Mark(ContactPair? p, long key, Collider a, Collider b, bool trigger, bool viaSweep, Vector3 normal, float depth, Vector3 point)
    {
        if (p is not null)
        {
            if (p.Trigger == trigger)
            {
                p.LastStep = _step;
                p.ViaSweep = viaSweep;
                SetContact(p, a, normal, depth, point);
                return;
            }
            // A trigger flag changed: the old contact ends and a new one of the other kind begins.
            EndReplaced(p);
        }
        p = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        p.A = a; p.B = b; p.Key = key; p.Trigger = trigger;
        p.IsNew = true; p.Dead = false; p.LastStep = _step; p.ViaSweep = viaSweep; p.EnteredSides = 0; p.SideChangedStep = -1;
        p.PlanComponents = -1;
        SetContact(p, a, normal, depth, point);
        _pairs.Add(p);
        _pairMap.Add(key, p);
        p.LinkTo(a);
        p.LinkTo(b);
    }

    /// <summary>A contact of the other kind replaces it: it ends now, its exit delivered before this step's other callbacks.</summary>
    void EndReplaced(ContactPair p)
    {
        Detach(p);
        _exitQueue.Add(p);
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
        _deadPairs++;
        _pairMap.Remove(p.Key);
        p.UnlinkFrom(p.A);
        p.UnlinkFrom(p.B);
    }

    // Pairs marked dead since the last compaction: most steps end no contact, and then there is nothing to compact.
    int _deadPairs;

    void CompactPairs()
    {
        if (_dispatching || _deadPairs == 0) return;
        _deadPairs = 0;
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            // The exit queue is always empty here (a dispatch drains it before any compaction may run), so every
            // dead record goes back to the pool.
            if (p.Dead)
            {
                Recycle(p);
                continue;
            }
            _pairs[w++] = p;
        }
        if (w < _pairs.Count) _pairs.RemoveRange(w, _pairs.Count - w);
    }

    void Recycle(ContactPair p)
    {
        p.A = null!; p.B = null!;
        p.PlanA.Clear();
        p.PlanB.Clear();
        p.PlanComponents = p.PlanBodies = p.PlanTags = -1;
        p.ForA.collider = null!; p.ForB.collider = null!;
        _pool.Push(p);
    }

    /// <summary>A collider leaves the world: every contact it had ends now, with exit on both sides.</summary>
    void EndPairs(Collider c)
    {
        var app = EngineRuntime.Current.App;
        // Newest first.
        while (c.FirstPair is { } p)
        {
            Detach(p);
            DeliverExit(p, app);
        }
    }

    void Dispatch()
    {
        _dispatching = true;
        // The application's state is read once; a callback that starts the quit still stops the deliveries after it.
        var runtime = EngineRuntime.Current;
        var app = runtime.App;
        try
        {
            try
            {
                for (int i = 0; i < _exitQueue.Count; i++) DeliverExit(_exitQueue[i], app);
            }
            finally { _exitQueue.Clear(); }
            int count = _pairs.Count;
            for (int i = 0; i < count; i++)
            {
                var p = _pairs[i];
                if (p.Dead) continue;
                if (p.LastStep != _step)
                {
                    Detach(p);
                    DeliverExit(p, app);
                }
                else if (p.IsNew)
                {
                    p.IsNew = false;
                    Deliver(p, p.Trigger ? ContactEvent.TriggerEnter : ContactEvent.CollisionEnter, app);
                }
                else DeliverStay(p, p.Trigger ? ContactEvent.TriggerStay : ContactEvent.CollisionStay, app, runtime);
            }
        }
        finally { _dispatching = false; }
    }

    enum ContactEvent { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    const int AllEvents = (1 << 6) - 1;
    // Marks a listener whose type's hooks were not known yet when its object's list was made.
    const int HooksUnknown = 1 << 6;

    static void DeliverExit(ContactPair p, AppState app)
    {
        // A side that never heard the enter hears no exit either.
        if (p.EnteredSides == 0) return;
        Deliver(p, p.Trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit, app);
    }

    static void Deliver(ContactPair p, ContactEvent e, AppState app)
    {
        if (app.IsQuitting) return;
        var a = p.A; var b = p.B;
        // Most contacts last many steps and most listeners want only their start and end: a stay nobody on either
        // side overrides is not delivered at all.
        if (e is ContactEvent.TriggerStay or ContactEvent.CollisionStay && !SideHears(a, 1 << (int)e) && !SideHears(b, 1 << (int)e)) return;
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

    // Counts changes of which body a registered collider belongs to: a contact's kept stay listeners include its
    // sides' bodies' objects.
    int _bodiesVersion;

    /// <summary>
    /// A stay, as <see cref="Deliver"/> would deliver it, to the listeners the contact keeps for its stays: they are
    /// worked out again only when some object's components or some collider's body changed since. Each object's part
    /// of the delivery checks that nothing changed meanwhile (a callback before it may have added a component or
    /// asked for a body) and otherwise asks its object as a delivery without the plan does.
    /// </summary>
    void DeliverStay(ContactPair p, ContactEvent e, AppState app, EngineRuntime runtime)
    {
        if (app.IsQuitting) return;
        if (!PlanHolds(p, runtime)) Plan(p, e, runtime);
        if (p.StaysQuiet) return;
        if (!p.PlanKept)
        {
            Deliver(p, e, app);
            return;
        }
        var a = p.A; var b = p.B;
        if (!HearsPlanned(a, ref p.PlanA) && !HearsPlanned(b, ref p.PlanB)) return;
        if (!p.Trigger) FillCollisions(p);
        SendPlanned(p, a, b, e, p.ForA, ref p.PlanA, runtime);
        // A's callback may have ended the contact (delivering the exit to the sides that had entered): B then hears nothing.
        if (p.Dead) return;
        SendPlanned(p, b, a, e, p.ForB, ref p.PlanB, runtime);
    }

    void Plan(ContactPair p, ContactEvent e, EngineRuntime runtime)
    {
        p.PlanComponents = runtime.ComponentsVersion;
        p.PlanBodies = _bodiesVersion;
        p.PlanTags = runtime.TagsVersion;
        p.PlanKept = PlanSide(p.A, p.B, ref p.PlanA, e) & PlanSide(p.B, p.A, ref p.PlanB, e);
        p.StaysQuiet = p.PlanKept && !p.PlanA.OwnHears && !p.PlanA.BodyHears && !p.PlanB.OwnHears && !p.PlanB.BodyHears;
    }

    // False when a listener's hooks are not known yet (it counts as hearing everything until its type is read). A side
    // whose every listener heeds only tags the other's object does not have hears nothing while the plan holds.
    static bool PlanSide(Collider self, Collider other, ref StayPlan plan, ContactEvent e)
    {
        int bit = 1 << (int)e;
        plan.Clear();
        var go = self.gameObject;
        var own = Listeners(go, ref self.OwnListeners);
        (plan.Own, plan.OwnHeard, plan.OwnCount, plan.OwnVersion) = (own.Items, own.Heard, own.Count, own.Version);
        plan.OwnHears = (own.Events & bit) != 0 && AnyHeeds(own.Items, own.Heard, own.Count, e, other);
        bool known = (own.Unknown & bit) == 0;
        var body = self.Body;
        if (body is null || body.IsDestroyed || ReferenceEquals(body.gameObject, go)) return known;
        var of = Listeners(body.gameObject, ref self.BodyListeners);
        plan.Body = body;
        (plan.OfBody, plan.BodyHeard, plan.BodyCount, plan.BodyVersion) = (of.Items, of.Heard, of.Count, of.Version);
        plan.BodyHears = (of.Events & bit) != 0 && AnyHeeds(of.Items, of.Heard, of.Count, e, other);
        return known && (of.Unknown & bit) == 0;
    }

    // The kept plan is read before the collider: most contacts pair a volume nobody listens on, and its collider,
    // object and body are then never touched.
    static bool HearsPlanned(Collider self, ref StayPlan plan)
    {
        if (!plan.OwnHears && !plan.BodyHears) return false;
        if (self.IsDestroyed && self.gameObject.IsDestroyed) return false;
        return plan.OwnHears || !plan.Body!.IsDestroyed;
    }

    bool PlanHolds(ContactPair p, EngineRuntime runtime)
        => p.PlanComponents == runtime.ComponentsVersion && p.PlanBodies == _bodiesVersion && p.PlanTags == runtime.TagsVersion;

    // Whether a listener of the event would act on a stay from the other collider: one whose hook heeds only some tags
    // does nothing for an object with none of them.
    static bool AnyHeeds(Behaviour[] items, int[] heard, int count, ContactEvent e, Collider other)
    {
        int bit = 1 << (int)e;
        for (int k = 0; k < count; k++)
        {
            if ((heard[k] & bit) == 0) continue;
            if (items[k].Hooks is not { } h || Heeds(h, e, other)) return true;
        }
        return false;
    }

    /// <summary>False for a stay the behaviour's hook is marked to do nothing for: the other's object has none of its tags.</summary>
    static bool Heeds(HookTable h, ContactEvent e, Collider other)
    {
        var tags = e switch
        {
            ContactEvent.TriggerStay => h.TriggerStayTags,
            ContactEvent.CollisionStay => h.CollisionStayTags,
            _ => null,
        };
        if (tags is null) return true;
        var tag = other.gameObject.tag;
        for (int i = 0; i < tags.Length; i++)
            if (string.Equals(tag, tags[i], StringComparison.Ordinal)) return true;
        return false;
    }

    void SendPlanned(ContactPair p, Collider self, Collider other, ContactEvent e, Collision collision, ref StayPlan plan, EngineRuntime runtime)
    {
        // A side nobody on it hears, while the plan holds, has nothing delivered to it in any case below.
        if (!plan.OwnHears && !plan.BodyHears && PlanHolds(p, runtime)) return;
        if (self.IsDestroyed && self.gameObject.IsDestroyed) return;
        var go = self.gameObject;
        if (!PlanHolds(p, runtime)) SendToObject(go, ref self.OwnListeners, other, e, collision);
        else if (plan.OwnHears) SendPlannedTo(p, runtime, go, plan.Own!, plan.OwnHeard!, plan.OwnCount, plan.OwnVersion, other, e, collision);
        if (PlanHolds(p, runtime))
        {
            if (plan.BodyHears && plan.Body is { IsDestroyed: false } body)
                SendPlannedTo(p, runtime, body.gameObject, plan.OfBody!, plan.BodyHeard!, plan.BodyCount, plan.BodyVersion, other, e, collision);
            return;
        }
        var now = self.Body;
        if (now is not null && !now.IsDestroyed && !ReferenceEquals(now.gameObject, go))
            SendToObject(now.gameObject, ref self.BodyListeners, other, e, collision);
    }

    /// <summary>As <see cref="SendToObject"/>, to the object's listeners as the contact kept them.</summary>
    static void SendPlannedTo(ContactPair p, EngineRuntime runtime, GameObject go, Behaviour[] items, int[] heard, int count, int version, Collider other, ContactEvent e, Collision collision)
    {
        int bit = 1 << (int)e;
        for (int k = 0; k < count; k++)
        {
            if ((heard[k] & bit) == 0) continue;
            var b = items[k];
            if (!b.Awoken || b.IsDestroyed) continue;
            Invoke(b, b.Hooks, other, e, collision);
        }
        // No object's components changed while they ran, so this one's did not either.
        if (runtime.ComponentsVersion != p.PlanComponents && go.ComponentsVersion != version) SendToAdded(go, items, count, other, e, collision);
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

    const int TriggerEvents = 1 << (int)ContactEvent.TriggerEnter | 1 << (int)ContactEvent.TriggerStay | 1 << (int)ContactEvent.TriggerExit;

    /// <summary>Whether a behaviour on the collider's object, or on its body's object, overrides one of the events' hooks (one bit per <see cref="ContactEvent"/>).</summary>
    static bool SideHears(Collider self, int bit)
    {
        if (self.IsDestroyed && self.gameObject.IsDestroyed) return false;
        var go = self.gameObject;
        if ((Listeners(go, ref self.OwnListeners).Events & bit) != 0) return true;
        var body = self.Body;
        return body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, go)
            && (Listeners(body.gameObject, ref self.BodyListeners).Events & bit) != 0;
    }

    /// <summary>
    /// As <see cref="SideHears"/>, from the events the collider's side was found to hear while no object's components
    /// and no collider's body changed since: a mover tested against the volumes around it asks their objects once.
    /// </summary>
    bool SideHearsKept(Collider self, int bit)
    {
        if (self.IsDestroyed && self.gameObject.IsDestroyed) return false;
        var runtime = _detecting;
        if (self.HeardComponents != runtime.ComponentsVersion || self.HeardBodies != _bodiesVersion)
        {
            var go = self.gameObject;
            var body = self.Body;
            self.HeardOwn = Listeners(go, ref self.OwnListeners).Events;
            self.HeardOfBody = body is not null && !ReferenceEquals(body.gameObject, go) ? Listeners(body.gameObject, ref self.BodyListeners).Events : 0;
            self.HeardComponents = runtime.ComponentsVersion;
            self.HeardBodies = _bodiesVersion;
        }
        return (self.HeardOwn & bit) != 0 || ((self.HeardOfBody & bit) != 0 && !self.Body!.IsDestroyed);
    }

    // Colliders left out of a trigger contact that nobody heard, looked at each step for a listener joining them.
    readonly List<Collider> _unheard = new();

    void ListUnheard(Collider c)
    {
        var go = c.gameObject;
        var bodyObject = c.Body is { IsDestroyed: false } body && !ReferenceEquals(body.gameObject, go) ? body.gameObject : null;
        c.UnheardVersion = go.ComponentsVersion;
        c.UnheardBodyObject = bodyObject;
        c.UnheardBodyVersion = bodyObject?.ComponentsVersion ?? 0;
        if (c.UnheardListed) return;
        c.UnheardListed = true;
        _unheard.Add(c);
    }

    /// <summary>
    /// A collider whose object (or its body's object) gained or lost components since it was left out of a contact
    /// looks around afresh in this step, as after a move, so a contact a new listener hears begins with its enter.
    /// (A new body is a change of pairing of its own.)
    /// </summary>
    void RecheckUnheard()
    {
        for (int i = _unheard.Count - 1; i >= 0; i--)
        {
            var c = _unheard[i];
            bool gone = !ReferenceEquals(c.World, this);
            if (!gone)
            {
                var bodyObject = c.UnheardBodyObject;
                bool changed = c.gameObject.ComponentsVersion != c.UnheardVersion
                    || (bodyObject is not null && bodyObject.ComponentsVersion != c.UnheardBodyVersion);
                if (!changed) continue;
                PairingChanged(c);
            }
            c.UnheardListed = false;
            c.UnheardBodyObject = null;
            _unheard[i] = _unheard[^1];
            _unheard.RemoveAt(_unheard.Count - 1);
        }
    }

    static ContactListeners Listeners(GameObject go, ref ContactListeners? cache)
    {
        var l = cache ??= new ContactListeners();
        if (!ReferenceEquals(l.Object, go) || l.Version != go.ComponentsVersion) l.Build(go);
        return l;
    }

    static void SendToSide(Collider self, Collider other, ContactEvent e, Collision collision)
    {
        if (self.IsDestroyed && self.gameObject.IsDestroyed) return;
        var go = self.gameObject;
        SendToObject(go, ref self.OwnListeners, other, e, collision);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, go))
            SendToObject(body.gameObject, ref self.BodyListeners, other, e, collision);
    }

    /// <summary>
    /// Delivers to the object's behaviours that override a contact hook, in component order, visiting only those
    /// (kept while the object's components stay as they were) instead of every component. Each behaviour the object had
    /// when the delivery began hears it once unless it is destroyed before its turn; one added by a callback hears it
    /// after them. (A walk over the live list skipped the next behaviour whenever a callback removed a component before
    /// it, itself included.)
    /// </summary>
    static void SendToObject(GameObject go, ref ContactListeners? cache, Collider other, ContactEvent e, Collision collision)
    {
        var l = Listeners(go, ref cache);
        // Locals: a callback may deliver to this side again and rebuild the list.
        var items = l.Items;
        var heard = l.Heard;
        int count = l.Count, version = l.Version, bit = 1 << (int)e;
        if ((l.Events & bit) != 0)
        {
            for (int k = 0; k < count; k++)
            {
                int hears = heard[k];
                if ((hears & bit) == 0) continue;
                var b = items[k];
                if (!b.Awoken || b.IsDestroyed) continue;
                var h = b.Hooks;
                // Known only now for a behaviour that had no hooks when the list was made.
                if ((hears & HooksUnknown) != 0 && !Overrides(h, e)) continue;
                Invoke(b, h, other, e, collision);
            }
        }
        if (go.ComponentsVersion != version) SendToAdded(go, items, count, other, e, collision);
    }

    /// <summary>Delivers to the listening behaviours the object gained while its delivery ran.</summary>
    static void SendToAdded(GameObject go, Behaviour[] heard, int count, Collider other, ContactEvent e, Collision collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Awoken || b.IsDestroyed) continue;
            var h = b.Hooks;
            if (!Overrides(h, e) || Contains(heard, count, b)) continue;
            Invoke(b, h, other, e, collision);
        }
    }

    static bool Contains(Behaviour[] items, int count, Behaviour b)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i], b)) return true;
        return false;
    }

    static bool Overrides(HookTable h, ContactEvent e) => e switch
    {
        ContactEvent.TriggerEnter => h.TriggerEnter,
        ContactEvent.TriggerStay => h.TriggerStay,
        ContactEvent.TriggerExit => h.TriggerExit,
        ContactEvent.CollisionEnter => h.CollisionEnter,
        ContactEvent.CollisionStay => h.CollisionStay,
        _ => h.CollisionExit,
    };

    /// <summary>The contact events whose hooks the behaviour type overrides, one bit per <see cref="ContactEvent"/>.</summary>
    static int EventBits(HookTable h)
        => (h.TriggerEnter ? 1 << (int)ContactEvent.TriggerEnter : 0)
         | (h.TriggerStay ? 1 << (int)ContactEvent.TriggerStay : 0)
         | (h.TriggerExit ? 1 << (int)ContactEvent.TriggerExit : 0)
         | (h.CollisionEnter ? 1 << (int)ContactEvent.CollisionEnter : 0)
         | (h.CollisionStay ? 1 << (int)ContactEvent.CollisionStay : 0)
         | (h.CollisionExit ? 1 << (int)ContactEvent.CollisionExit : 0);

    static void Invoke(Behaviour b, HookTable h, Collider other, ContactEvent e, Collision collision)
    {
        if (!Heeds(h, e, other)) return;
        try
        {
            switch (e)
            {
                case ContactEvent.TriggerEnter: b.RunOnTriggerEnter(other); break;
                case ContactEvent.TriggerStay: b.RunOnTriggerStay(other); break;
                case ContactEvent.TriggerExit: b.RunOnTriggerExit(other); break;
                case ContactEvent.CollisionEnter: b.RunOnCollisionEnter(collision); break;
                case ContactEvent.CollisionStay: b.RunOnCollisionStay(collision); break;
                case ContactEvent.CollisionExit: b.RunOnCollisionExit(collision); break;
            }
        }
        catch (Exception ex) { Debug.LogException(ex, b); }
    }

    /// <summary>
    /// An object's behaviours that override a contact hook, in component order, as of one component version, and the
    /// events any of them hears (a behaviour not yet given its hooks counts as hearing all of them).
    /// </summary>
    internal sealed class ContactListeners
    {
        public GameObject? Object;
        public int Version;
        public Behaviour[] Items = [];
        // Per behaviour, the events its type overrides (every one, with HooksUnknown, for one not yet given its hooks).
        public int[] Heard = [];
        public int Count;
        public int Events;
        // The events a listener not yet given its hooks counts as hearing.
        public int Unknown;

        public void Build(GameObject go)
        {
            Object = go;
            Version = go.ComponentsVersion;
            var comps = go.Components;
            int n = 0;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour { Hooks: null or { AnyContact: true } }) n++;
            // A new array, never refilled: a delivery in progress may still be reading the old one.
            Items = n == 0 ? [] : new Behaviour[n];
            Heard = n == 0 ? [] : new int[n];
            Count = 0;
            Events = 0;
            Unknown = 0;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour { Hooks: null or { AnyContact: true } } b) continue;
                int hears = b.Hooks is { } h ? EventBits(h) : AllEvents | HooksUnknown;
                Heard[Count] = hears;
                Items[Count++] = b;
                Events |= hears & AllEvents;
                if ((hears & HooksUnknown) != 0) Unknown |= AllEvents;
            }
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
}
