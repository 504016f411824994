namespace Trazul.Engine.Physics;

/// <summary>
/// A simulated body: the colliders on its object and below it (down to another body) move with it. Each fixed step a
/// non-kinematic body gains gravity and the forces added since the last step, loses speed to drag, moves, and is
/// pushed out of the solid colliders it touches along the axis of least penetration, losing the velocity into the
/// contact; two moving bodies share the push and the stopped velocity by mass. A kinematic body moves only where it is
/// put (<see cref="MovePosition"/>, its transform). Contacts do not turn a body: only torques and angular velocity do.
/// </summary>
[MemberOf<PhysicsWorld>]
public sealed class Rigidbody : Behaviour
{
    [SerializeField] float _mass = 1f;
    [SerializeField] float _drag;
    [SerializeField] float _angularDrag = 0.05f;
    [SerializeField] bool _useGravity = true;
    [SerializeField] bool _isKinematic;
    [SerializeField] bool _detectCollisions = true;
    [SerializeField] RigidbodyConstraints _constraints;
    [SerializeField] CollisionDetectionMode _collisionDetection;
    [SerializeField] RigidbodyInterpolation _interpolate;
    [SerializeField] float _maxAngularVelocity = 7f;
    [SerializeField] float _sleepThreshold = 0.005f;
    [SerializeField] float _friction = 0.6f;

    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 ContactVelocity;
    Vector3 _velocity, _angularVelocity;
    Vector3 _force, _acceleration, _impulse, _velocityChange, _torque, _angularImpulse;
    Vector3 _moveTarget;
    Quaternion _rotateTarget;
    bool _hasMoveTarget, _hasRotateTarget, _sleeping;
    bool _supported, _supportedNow; // resting on something that does not give way (last step, this step)
    int _restSteps;

    /// <summary>Steps of rest (under the sleep threshold, touching something) before a body sleeps.</summary>
    const int StepsBeforeSleep = 25;

    // ---- Settings ----------------------------------------------------------------------------

    /// <summary>Mass in kilograms; values below 1e-7 are raised to it.</summary>
    public float mass { get => _mass; set => _mass = float.IsFinite(value) ? MathF.Max(1e-7f, value) : _mass; }
    /// <summary>Linear drag: the fraction of speed lost per second, roughly (0 = none). Negative values read as 0; non-finite ones are refused.</summary>
    public float drag { get => _drag; set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag; }
    /// <summary>Same as <see cref="drag"/>.</summary>
    public float linearDamping { get => drag; set => drag = value; }
    /// <summary>Angular drag (0 = none). Negative values read as 0.</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag; }
    /// <summary>Same as <see cref="angularDrag"/>.</summary>
    public float angularDamping { get => angularDrag; set => angularDrag = value; }
    /// <summary>Whether gravity (<see cref="Physics.gravity"/>) accelerates the body.</summary>
    public bool useGravity { get => _useGravity; set => _useGravity = value; }
    /// <summary>A kinematic body ignores forces, gravity and contacts; it still pushes and reports contacts.</summary>
    public bool isKinematic { get => _isKinematic; set { _isKinematic = value; Stir(); if (!value) WakeUp(); } }
    /// <summary>With false, the body's colliders take part in no contact (queries still see them).</summary>
    public bool detectCollisions { get => _detectCollisions; set { if (_detectCollisions == value) return; _detectCollisions = value; World?.DetectionChanged(this); } }
    /// <summary>Axes of frozen movement and rotation.</summary>
    public RigidbodyConstraints constraints { get => _constraints; set => _constraints = value; }
    /// <summary>Continuous modes sweep the body's colliders along their path every step, so a fast body cannot pass through thin volumes.</summary>
    public CollisionDetectionMode collisionDetectionMode { get => _collisionDetection; set => _collisionDetection = value; }
    /// <summary>The interpolation setting (kept for rendering; the simulation does not interpolate).</summary>
    public RigidbodyInterpolation interpolation { get => _interpolate; set => _interpolate = value; }
    /// <summary>The cap on angular speed in radians per second.</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = float.IsNaN(value) ? _maxAngularVelocity : MathF.Max(0f, value); }
    /// <summary>Below this kinetic energy per unit mass (half the squared speed) a resting body falls asleep.</summary>
    public float sleepThreshold { get => _sleepThreshold; set => _sleepThreshold = float.IsNaN(value) ? _sleepThreshold : MathF.Max(0f, value); }
    /// <summary>Contact friction, 0..1: how much sliding speed a contact takes away, relative to the speed it stops.</summary>
    public float friction { get => _friction; set => _friction = float.IsNaN(value) ? _friction : Math.Clamp(value, 0f, 1f); }

    internal bool IsContinuous => _collisionDetection != CollisionDetectionMode.Discrete;
    internal bool IsSimulated => World is not null;

    // ---- State -------------------------------------------------------------------------------

    /// <summary>Velocity in world units per second; setting it wakes the body.</summary>
    public Vector3 velocity { get => _velocity; set { if (IsFiniteVector(value)) { _velocity = value; WakeUp(); } } }
    /// <summary>Same as <see cref="velocity"/>.</summary>
    public Vector3 linearVelocity { get => velocity; set => velocity = value; }
    /// <summary>Angular velocity in radians per second about world axes; setting it wakes the body.</summary>
    public Vector3 angularVelocity { get => _angularVelocity; set { if (IsFiniteVector(value)) { _angularVelocity = value; WakeUp(); } } }

    /// <summary>The body's world position; setting it moves the body there at once (a teleport: nothing on the way is touched).</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            if (!IsFiniteVector(value)) return;
            transform.position = value;
            Teleported();
        }
    }

    /// <summary>The body's world rotation; setting it turns the body at once.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            Teleported();
        }
    }

    /// <summary>The centre of the body's colliders' bounds in world space (its position when it has none).</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            if (!TryGetBounds(out var min, out var max)) return transform.position;
            return (min + max) * 0.5f;
        }
    }

    /// <summary>True while the body sleeps (not simulated until woken by a force, a velocity, a move or losing its support).</summary>
    public bool IsSleeping() => _sleeping;

    /// <summary>Puts the body to sleep: it stops at once.</summary>
    public void Sleep()
    {
        _sleeping = true;
        _velocity = _angularVelocity = Vector3.Zero;
        ClearForces();
        Stir();
    }

    /// <summary>Wakes the body.</summary>
    public void WakeUp()
    {
        _sleeping = false;
        _restSteps = 0;
        Stir();
    }

    /// <summary>
    /// True while the body is kinematic with nothing to do in a step: no move waiting, its contact velocity already its
    /// velocity and no force left to clear. The world's step passes it by until something wakes it (a velocity, a
    /// move, a force, a sleep, a change of kind).
    /// </summary>
    internal bool Resting;

    // Something may have given a resting body work for its next step.
    void Stir()
    {
        if (!Resting) return;
        Resting = false;
        World?.BodyStirred();
    }

    // ---- Forces and moves --------------------------------------------------------------------

    /// <summary>Adds a force (see <see cref="ForceMode"/>) to be applied at the next fixed step; ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFiniteVector(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
        }
        WakeUp();
    }

    /// <summary>Adds a force from its components.</summary>
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Adds a torque about world axes; Force and Acceleration apply over the step, Impulse and VelocityChange at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFiniteVector(torque)) return;
        float inertia = Inertia();
        switch (mode)
        {
            case ForceMode.Force: _torque += torque / inertia; break;
            case ForceMode.Acceleration: _torque += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque / inertia; break;
            case ForceMode.VelocityChange: _angularImpulse += torque; break;
        }
        WakeUp();
    }

    /// <summary>Adds a torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>Adds a force at a world point: the force, plus the torque it has about the body's centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Moves the body to a position at the next fixed step. A kinematic body reports the implied velocity to its contacts; a moving body keeps its velocity. The way there is swept.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFiniteVector(position)) return;
        _moveTarget = position;
        _hasMoveTarget = true;
        WakeUp();
    }

    /// <summary>Turns the body to a rotation at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _rotateTarget = Quaternion.Normalize(rotation);
        _hasRotateTarget = true;
        WakeUp();
    }

    /// <summary>The velocity of a world point fixed to the body (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => _velocity + Vector3.Cross(_angularVelocity, worldPoint - worldCenterOfMass);

    void ClearForces() => _force = _acceleration = _impulse = _velocityChange = _torque = _angularImpulse = Vector3.Zero;

    static bool IsFiniteVector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void Teleported()
    {
        if (World is null) return;
        World.EnsureAttachments();
        for (int i = 0; i < Colliders.Count; i++) World.Teleport(Colliders[i]);
        WakeUp();
    }

    bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        World?.EnsureAttachments();
        min = max = default;
        bool any = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.ShapeValid) continue;
            if (!any) { min = c.AabbMin; max = c.AabbMax; any = true; }
            else { min = Vector3.Min(min, c.AabbMin); max = Vector3.Max(max, c.AabbMax); }
        }
        return any;
    }

    float Inertia()
    {
        // A solid sphere of the bounds' mean half-size: enough for torques to feel heavier on bigger bodies.
        float r = 0.5f;
        if (TryGetBounds(out var min, out var max))
        {
            var e = (max - min) * 0.5f;
            r = MathF.Max(0.05f, (e.X + e.Y + e.Z) / 3f);
        }
        return MathF.Max(1e-7f, 0.4f * _mass * r * r);
    }

    // ---- Registration ------------------------------------------------------------------------

    // ---- The step ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (IsDestroyed || World is null) return;
        if (_isKinematic && !_hasMoveTarget && !_hasRotateTarget)
        {
            // Put where it stands (the usual case: moved by its transform, a parent or an agent): nothing to read.
            ContactVelocity = _velocity;
            ClearForces();
            // From now on each step would write the same again (a kinematic body takes no force): it rests until stirred.
            Resting = true;
            World.BodyRested();
            return;
        }
        var world = World;
        var t = transform;
        if (_isKinematic)
        {
            var before = t.position;
            if (_hasMoveTarget) t.position = _moveTarget;
            if (_hasRotateTarget) t.rotation = _rotateTarget;
            ContactVelocity = _hasMoveTarget ? (_moveTarget - before) / dt : _velocity;
            _hasMoveTarget = _hasRotateTarget = false;
            ClearForces();
            return;
        }
        if (_hasMoveTarget) { t.position = _moveTarget; _hasMoveTarget = false; }
        if (_hasRotateTarget) { t.rotation = _rotateTarget; _hasRotateTarget = false; }
        if (_sleeping)
        {
            // A sleeper wakes when what held it up is gone.
            if (Supported(world)) { ContactVelocity = Vector3.Zero; return; }
            WakeUp();
        }

        var v = _velocity + _force * (dt / _mass) + _acceleration * dt + _impulse / _mass + _velocityChange;
        if (_useGravity) v += world.Gravity * dt;
        v *= 1f / (1f + _drag * dt);
        var w = _angularVelocity + _torque * dt + _angularImpulse;
        w *= 1f / (1f + _angularDrag * dt);
        float wl = w.Length();
        if (wl > _maxAngularVelocity && wl > 0f) w *= _maxAngularVelocity / wl;
        ClearForces();
        v = Freeze(v, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        w = Freeze(w, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        if (!IsFiniteVector(v)) v = Vector3.Zero;
        if (!IsFiniteVector(w)) w = Vector3.Zero;
        ContactVelocity = v;

        // Substeps keep a fast body from passing through thin solids between two steps.
        var move = v * dt;
        float inner = InnerRadius();
        float stepLength = IsContinuous ? MathF.Max(0.02f, MathF.Min(inner, 0.1f)) : MathF.Max(0.05f, MathF.Min(inner, 0.25f));
        int substeps = Math.Clamp((int)MathF.Ceiling(move.Length() / stepLength), 1, 16);
        var pos = t.position;
        bool touched = false;
        _supportedNow = false;
        for (int s = 0; s < substeps; s++)
        {
            pos += move / substeps;
            t.position = pos;
            touched |= Resolve(world, ref pos, ref v);
            // Velocity lost to a contact shortens the rest of this step's move too.
            move = v * dt;
        }
        if (wl > 0f || w != Vector3.Zero)
        {
            float angle = w.Length() * dt;
            if (angle > 0f) t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.rotation);
        }
        if (touched) w *= 0.9f;
        _supported = _supportedNow;
        _velocity = v;
        _angularVelocity = w;

        if (touched && 0.5f * v.LengthSquared() < _sleepThreshold && 0.5f * w.LengthSquared() < _sleepThreshold)
        {
            if (++_restSteps >= StepsBeforeSleep) Sleep();
        }
        else _restSteps = 0;
    }

    Vector3 Freeze(Vector3 v, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        if ((_constraints & x) != 0) v.X = 0f;
        if ((_constraints & y) != 0) v.Y = 0f;
        if ((_constraints & z) != 0) v.Z = 0f;
        return v;
    }

    float InnerRadius()
    {
        float r = float.MaxValue;
        for (int i = 0; i < Colliders.Count; i++)
            if (Colliders[i].ShapeValid && !Colliders[i].isTrigger) r = MathF.Min(r, Colliders[i].Shape.InnerRadius);
        return r == float.MaxValue ? 0.25f : r;
    }

    /// <summary>
    /// Pushes the body out of solids (deepest first, a few rounds) and removes the velocity into them; true when it
    /// touched any. Another moving body shares the push and the stopped velocity by mass (an inelastic contact), unless
    /// a joint links the two without <see cref="Joint.enableCollision"/>.
    /// </summary>
    bool Resolve(PhysicsWorld world, ref Vector3 pos, ref Vector3 v)
    {
        bool touched = false;
        var buffer = world.ContactBuffer;
        var t = transform;
        int layer = gameObject.layer;
        var g = world.Gravity;
        var up = g.LengthSquared() > 1e-12f ? -Vector3.Normalize(g) : Vector3.UnitY;
        for (int round = 0; round < 4; round++)
        {
            float deepest = 0f, otherShare = 0f;
            Vector3 push = default;
            Rigidbody? pushed = null;
            for (int i = 0; i < Colliders.Count; i++)
            {
                var c = Colliders[i];
                if (c.isTrigger) continue;
                c.RefreshShape();
                if (!c.ShapeValid) continue;
                int n = world.FindSolidContacts(c.Shape, c, this, layer, world.ContactOffset, buffer);
                for (int k = 0; k < n; k++)
                {
                    ref var contact = ref buffer[k];
                    var other = contact.Collider.Body;
                    bool moving = other is not null && !other._isKinematic && !other.IsDestroyed;
                    if (moving && Linked(this, other!)) continue;
                    touched = true;
                    var normal = contact.Normal;
                    float upness = Vector3.Dot(normal, up);
                    if (moving)
                    {
                        // Stacks: a body resting on a supported body treats it as ground; the supported one below
                        // leaves that contact to the body on top, so neither sinks into the other.
                        if (other!._supported && upness > 0.5f) moving = false;
                        else if (_supported && upness < -0.5f) continue;
                    }
                    if (!moving && upness > 0.5f) _supportedNow = true;
                    float share = moving ? other!._mass / (_mass + other._mass) : 1f;
                    if (contact.Depth * share > deepest)
                    {
                        deepest = contact.Depth * share;
                        push = normal;
                        pushed = moving ? other : null;
                        otherShare = contact.Depth - deepest;
                    }
                    if (moving) ShareVelocity(other!, normal, ref v);
                    else StopInto(normal, ref v);
                }
            }
            if (deepest <= 0f) break;
            pos += push * deepest;
            t.position = pos;
            if (pushed is not null && otherShare > 0f)
            {
                pushed.transform.position -= push * otherShare;
                pushed.WakeUp();
            }
        }
        return touched;
    }

    void StopInto(Vector3 normal, ref Vector3 v)
    {
        float into = Vector3.Dot(v, normal);
        if (into >= 0f) return;
        v -= normal * into;
        var tangent = v - normal * Vector3.Dot(v, normal);
        float tl = tangent.Length();
        if (tl > 0f) v -= tangent * (MathF.Min(tl, -into * _friction) / tl);
    }

    void ShareVelocity(Rigidbody other, Vector3 normal, ref Vector3 v)
    {
        // normal points from the other body towards this one.
        float closing = Vector3.Dot(v - other._velocity, normal);
        if (closing >= 0f) return;
        float j = -closing / (1f / _mass + 1f / other._mass);
        v += normal * (j / _mass);
        other._velocity -= normal * (j / other._mass);
        other.WakeUp();
    }

    /// <summary>True when a joint on either body links it to the other and does not let them collide.</summary>
    static bool Linked(Rigidbody a, Rigidbody b) => LinkedFrom(a, b) || LinkedFrom(b, a);

    static bool LinkedFrom(Rigidbody a, Rigidbody b)
    {
        var comps = a.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Joint j && !j.IsDestroyed && !j.enableCollision && ReferenceEquals(j.connectedBody, b)) return true;
        return false;
    }

    bool Supported(PhysicsWorld world)
    {
        var buffer = world.ContactBuffer;
        int layer = gameObject.layer;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.isTrigger) continue;
            c.RefreshShape();
            if (!c.ShapeValid) continue;
            if (world.FindSolidContacts(c.Shape, c, this, layer, world.ContactOffset * 2f, buffer) > 0) return true;
        }
        return false;
    }
}
