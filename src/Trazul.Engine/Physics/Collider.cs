namespace Trazul.Engine.Physics;

/// <summary>
/// Base of colliders: a volume on an object that queries hit and contacts are reported for. A collider takes part
/// while it is enabled and its object is active; its layer is its object's layer. A collider whose size or pose is
/// invalid (zero or negative size, a non-finite number) is ignored, with one logged warning, until it is fixed.
/// </summary>
[MemberOf<PhysicsWorld>]
public abstract class Collider : Behaviour
{
    [SerializeField] bool _isTrigger;

    /// <summary>A trigger reports overlaps but does not block.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.NoteChanged(this);
        }
    }

    // Run-time state of the physics world; none of it is authored.
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal WorldShape Shape;
    internal bool ShapeValid;
    internal Vector3 AabbMin, AabbMax;     // the volume now
    internal Vector3 BroadMin, BroadMax;   // the volume now, grown over the step's sweep
    internal Vector3 PrevCenter;           // centre at the previous fixed step
    internal bool PrevValid;               // whether the volume was valid at the previous fixed step
    internal bool Swept;                   // moved far enough in this step to be tested along its path
    internal Vector3 Motion;               // the step's displacement while swept
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal bool InHash, InLarge;
    internal SpatialHash.Cell[] FiledCells = []; // the cells it is in, in the order its cell range is walked
    internal int Stamp;
    internal Rigidbody? Body;
    // The contacts this collider is a side of, newest first, linked through the contacts themselves.
    internal ContactPair? FirstPair;
    internal int ShapeVersion;             // bumped whenever the volume is rebuilt
    internal int SeenShapeVersion = -1;    // the version the last step saw
    internal int ChangedStep = -1;         // the last step in which volume, layer or trigger flag changed
    internal int SeenLayer = -1;
    internal bool SeenTrigger;
    internal bool StepListed;              // waiting in the world's list of colliders the next step looks at
    internal bool PairingDirty;            // its body or its body's detection changed since the last step's pass
    internal bool AttachListed;            // waiting for its body to be found again
    // Left out of a trigger contact because nobody on either side hears one: the components its object and its body's
    // object had then, so that a listener joining either brings the contact about.
    internal bool UnheardListed;
    internal int UnheardVersion, UnheardBodyVersion;
    internal GameObject? UnheardBodyObject;
    // The contact listeners of this collider's object and of its body's object, kept by the world's deliveries.
    internal PhysicsWorld.ContactListeners? OwnListeners, BodyListeners;
    // The contact events its object and its body's object hear, as of the runtime's and the world's counts of
    // component and body changes.
    internal int HeardOwn, HeardOfBody, HeardComponents = -1, HeardBodies = -1;
    internal bool ListenersListed; // waiting for its listeners to be made before the next step
    Matrix4x4 _lastMatrix;
    int _paramVersion = 1, _builtVersion;
    bool _warned;

    /// <summary>The rigid body this collider belongs to (on its object or the nearest ancestor with an enabled body), or null.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (World is not null) return World.BodyOf(this);
            return FindBody(this);
        }
    }

    /// <summary>Whether the collider's object or an ancestor has a rigid body, simulated yet or not.</summary>
    internal static bool HasBody(Collider c) => BodyAbove(c, simulatedOnly: false) is not null;

    internal static Rigidbody? FindBody(Collider c) => c.IsDestroyed ? null : BodyAbove(c, simulatedOnly: true);

    // The nearest live rigid body on the collider's object or an ancestor (only a simulated one, when asked).
    static Rigidbody? BodyAbove(Collider c, bool simulatedOnly)
    {
        for (var t = c.transform; t is not null; t = t.ParentTransform)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (!simulatedOnly || rb.IsSimulated)) return rb;
        }
        return null;
    }

    /// <summary>The world axis-aligned box around the collider, as posed now (an empty box at the object's position while its size or pose is invalid).</summary>
    public Bounds bounds
    {
        get
        {
            if (World is not null && ShapeValid)
            {
                World.SyncIfStale(this);
                var b = new Bounds();
                b.SetMinMax(AabbMin, AabbMax);
                return b;
            }
            if (!IsDestroyed && TryBuildWorldShape(out var s))
            {
                s.GetAabb(out var min, out var max);
                var b = new Bounds();
                b.SetMinMax(min, max);
                return b;
            }
            return new Bounds(IsDestroyed ? Vector3.Zero : transform.position, Vector3.Zero);
        }
    }

    /// <summary>The point on or in the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
        => TryBuildWorldShape(out var s) ? ShapeTests.ClosestPoint(s, position) : position;

    /// <summary>The point of <see cref="bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider only (whatever its layer or trigger flag); a ray starting inside misses.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!TryBuildWorldShape(out var s) || ray.direction == Vector3.Zero) return false;
        if (!ShapeTests.Ray(s, ray.origin, ray.direction, maxDistance, out var d, out var n)) return false;
        hitInfo = new RaycastHit { point = ray.origin + ray.direction * d, normal = n, distance = d, collider = this };
        return true;
    }

    // ---- Shape -------------------------------------------------------------------------------

    /// <summary>Builds the world volume from the object's local-to-world matrix; false when the settings are invalid.</summary>
    internal abstract bool BuildShape(in Matrix4x4 localToWorld, out WorldShape shape);

    /// <summary>The world volume now, read straight from the transform.</summary>
    internal bool TryBuildWorldShape(out WorldShape shape)
    {
        if (IsDestroyed) { shape = default; return false; }
        return BuildShape(transform.localToWorldMatrix, out shape) && shape.IsFinite();
    }

    /// <summary>Subclasses call this when a size or centre setting changes (not when it is set to what it holds), so the world picks it up at once.</summary>
    internal void SettingsChanged()
    {
        _paramVersion++;
        World?.Resync(this);
    }

    /// <summary>Rebuilds <see cref="Shape"/> when the pose or the settings changed; true when it changed.</summary>
    internal bool RefreshShape()
    {
        var m = transform.localToWorldMatrix;
        if (_builtVersion == _paramVersion && m == _lastMatrix) return false;
        _lastMatrix = m;
        _builtVersion = _paramVersion;
        bool valid = BuildShape(m, out var s) && s.IsFinite();
        if (valid)
        {
            s.GetAabb(out var min, out var max);
            // Far-away coordinates would overflow the hash; treat them as invalid too.
            valid = MathF.Abs(min.X) < 1e7f && MathF.Abs(min.Y) < 1e7f && MathF.Abs(min.Z) < 1e7f
                 && MathF.Abs(max.X) < 1e7f && MathF.Abs(max.Y) < 1e7f && MathF.Abs(max.Z) < 1e7f;
            if (valid) { Shape = s; AabbMin = min; AabbMax = max; }
        }
        if (!valid && !_warned)
        {
            _warned = true;
            Debug.LogWarning($"{GetType().Name} on '{name}' has an invalid size or position; physics ignores it until it is fixed", this);
        }
        ShapeValid = valid;
        ShapeVersion++;
        World?.NoteChanged(this);
        return true;
    }

    /// <summary>The object's layer changed: the next step files the collider under it.</summary>
    internal void LayerChanged() => World?.LayerChanged(this);

    /// <summary>Forgets the cached pose so the next refresh rebuilds.</summary>
    internal void InvalidateShape() => _paramVersion++;

    // ---- Registration ------------------------------------------------------------------------

    /// <summary>Re-reads the rigid body this collider belongs to after a parent change.</summary>
    protected override void OnTransformParentChanged()
    {
        World?.MarkAttachmentsDirty(this);
    }

    /// <summary>The scale lengths and unit axes of a local-to-world matrix (rows are the images of the basis).</summary>
    internal static void Decompose(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        float l0 = r0.Length(), l1 = r1.Length(), l2 = r2.Length();
        scale = new Vector3(l0, l1, l2);
        ax = l0 > 1e-12f ? r0 / l0 : Vector3.UnitX;
        ay = l1 > 1e-12f ? r1 / l1 : Vector3.UnitY;
        az = l2 > 1e-12f ? r2 / l2 : Vector3.UnitZ;
    }
}
