namespace Trazul.Engine.Physics;

/// <summary>
/// A character's upright capsule (along the object's Y axis) that moves by <see cref="Move"/>: it slides along solid
/// colliders instead of passing into them, climbs steps up to <see cref="stepOffset"/> and slopes up to
/// <see cref="slopeLimit"/>, and remembers whether the last move ended on ground. Triggers do not block it but see it.
/// </summary>
public sealed class CharacterController : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] float _slopeLimit = 45f;
    [SerializeField] float _stepOffset = 0.3f;
    [SerializeField] float _skinWidth = 0.08f;
    [SerializeField] float _minMoveDistance = 0.001f;

    bool _grounded;
    CollisionFlags _flags;
    Vector3 _velocity;
    WorldShape _moveShape;
    Vector3 _moveStart;

    /// <summary>The capsule centre in local space; a change takes effect at once.</summary>
    public Vector3 center { get => _center; set { if (value == _center) return; _center = value; SettingsChanged(); } }
    /// <summary>The capsule radius; must be positive. A change takes effect at once.</summary>
    public float radius { get => _radius; set { if (value == _radius) return; _radius = value; SettingsChanged(); } }
    /// <summary>The full capsule height, caps included; a change takes effect at once.</summary>
    public float height { get => _height; set { if (value == _height) return; _height = value; SettingsChanged(); } }
    /// <summary>The steepest slope in degrees the character walks up; steeper ground acts as a wall.</summary>
    public float slopeLimit { get => _slopeLimit; set => _slopeLimit = float.IsNaN(value) ? _slopeLimit : Math.Clamp(value, 0f, 180f); }
    /// <summary>The highest step in world units the character climbs without jumping.</summary>
    public float stepOffset { get => _stepOffset; set => _stepOffset = float.IsFinite(value) ? MathF.Max(0f, value) : _stepOffset; }
    /// <summary>The skin kept between the capsule and what it touches.</summary>
    public float skinWidth { get => _skinWidth; set => _skinWidth = float.IsFinite(value) ? MathF.Max(0f, value) : _skinWidth; }
    /// <summary>Moves shorter than this are skipped.</summary>
    public float minMoveDistance { get => _minMoveDistance; set => _minMoveDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _minMoveDistance; }

    /// <summary>True when the last <see cref="Move"/> touched ground below.</summary>
    public bool isGrounded => _grounded;
    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags collisionFlags => _flags;
    /// <summary>The velocity of the last <see cref="Move"/> (distance actually moved over the frame time).</summary>
    public Vector3 velocity => _velocity;

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
        => CapsuleCollider.BuildCapsule(m, _center, _radius, _height, 1, out shape);

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along solid colliders; returns where it touched.
    /// A non-finite motion, or a move while disabled or with an invalid shape, moves the transform without collision
    /// (non-finite: not at all).
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        _flags = CollisionFlags.None;
        if (IsDestroyed || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return _flags;
        var t = transform;
        var start = t.position;
        var world = World;
        if (world is null || !isActiveAndEnabled || !TryBuildWorldShape(out var shape))
        {
            t.position = start + motion;
            _velocity = motion / MathF.Max(Time.deltaTime, 1e-6f);
            return _flags;
        }
        if (motion.LengthSquared() < _minMoveDistance * _minMoveDistance)
        {
            _velocity = Vector3.Zero;
            return _flags;
        }
        world.EnsureSynced();
        _moveShape = shape;
        _moveStart = start;
        float cosSlope = MathF.Cos(_slopeLimit * MathF.PI / 180f);
        float stepLen = MathF.Max(0.02f, shape.Radius * 0.5f);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var vertical = new Vector3(0f, motion.Y, 0f);

        var pos = start;
        // Horizontal part first (with stepping), then vertical, so walking into a kerb while falling behaves.
        pos = Slide(world, pos, horizontal, stepLen, cosSlope, verticalPass: false);
        pos = Slide(world, pos, vertical, stepLen, cosSlope, verticalPass: true);

        t.position = pos;
        world.Resync(this);
        _grounded = (_flags & CollisionFlags.Below) != 0;
        _velocity = (pos - start) / MathF.Max(Time.deltaTime, 1e-6f);
        return _flags;
    }

    /// <summary>Like <see cref="Move"/> with <paramref name="speed"/> per second over the frame, plus gravity when airborne.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        var g = isGrounded ? Vector3.Zero : EngineRuntime.Current.GetSystem<PhysicsWorld>().Gravity;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + g * dt);
        return isGrounded;
    }

    Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 motion, float stepLen, float cosSlope, bool verticalPass)
    {
        float length = motion.Length();
        if (length < 1e-7f) return pos;
        int substeps = Math.Clamp((int)MathF.Ceiling(length / stepLen), 1, 64);
        var delta = motion / substeps;
        for (int s = 0; s < substeps; s++)
        {
            var before = pos;
            pos += delta;
            bool blockedBySide = ResolveAt(world, ref pos, ref delta, cosSlope, verticalPass);
            if (blockedBySide && !verticalPass && _stepOffset > 0f)
            {
                // Try the same substep from a raised position, then settle back down onto the step.
                var raised = before + new Vector3(0f, _stepOffset, 0f);
                if (!Penetrates(world, raised))
                {
                    var up = raised + new Vector3(motion.X, 0f, motion.Z) / substeps;
                    if (!Penetrates(world, up))
                    {
                        var down = up - new Vector3(0f, _stepOffset, 0f);
                        var dummy = Vector3.Zero;
                        var settled = down;
                        ResolveAt(world, ref settled, ref dummy, cosSlope, verticalPass: true);
                        if (settled.Y > before.Y + 1e-4f && settled.Y <= before.Y + _stepOffset + 1e-3f)
                        {
                            pos = settled;
                            delta = motion / substeps;
                            _flags |= CollisionFlags.Below;
                            continue;
                        }
                    }
                }
            }
            if (delta.LengthSquared() < 1e-12f) break;
        }
        return pos;
    }

    /// <summary>
    /// Pushes the capsule at pos out of solids and removes the blocked part of delta; true when an upright wall (one
    /// that may be a step) blocked it. In the vertical pass walkable ground stops the move and pushes straight up, so a
    /// character standing on a slope does not creep down it. In the horizontal pass walls and too-steep slopes push
    /// sideways only, so they cannot be climbed.
    /// </summary>
    bool ResolveAt(PhysicsWorld world, ref Vector3 pos, ref Vector3 delta, float cosSlope, bool verticalPass)
    {
        bool wall = false;
        var buffer = world.ContactBuffer;
        int layer = gameObject.layer;
        for (int round = 0; round < 4; round++)
        {
            var shape = ShapeAt(pos);
            int n = world.FindSolidContacts(shape, this, World?.BodyOf(this), layer, 0f, buffer);
            float deepest = 0f;
            Vector3 push = default;
            for (int k = 0; k < n; k++)
            {
                var normal = buffer[k].Normal;
                float depth = buffer[k].Depth;
                if (depth <= 0f) continue;
                bool ground = normal.Y >= cosSlope && normal.Y > 0.01f;
                bool steep = !ground && normal.Y > 0.01f;
                if (normal.Y > 0.01f) _flags |= CollisionFlags.Below;
                else if (normal.Y < -0.7f) _flags |= CollisionFlags.Above;
                if (!ground && normal.Y >= -0.7f) _flags |= CollisionFlags.Sides;

                var dir = normal;
                float dist = depth;
                if (ground && verticalPass)
                {
                    dir = Vector3.UnitY;
                    dist = depth / normal.Y;
                    delta = Vector3.Zero;
                }
                else if (!verticalPass && (steep || normal.Y >= -0.7f && !ground))
                {
                    var flat = new Vector3(normal.X, 0f, normal.Z);
                    float fl = flat.Length();
                    if (fl > 0.05f)
                    {
                        dir = flat / fl;
                        dist = MathF.Min(depth / fl, depth * 4f);
                    }
                    if (!steep) wall = true;
                }
                if (dist > deepest) { deepest = dist; push = dir; }
                float into = Vector3.Dot(delta, dir);
                if (into < 0f) delta -= dir * into;
            }
            if (deepest <= 0f) break;
            pos += push * deepest;
        }
        return wall;
    }

    bool Penetrates(PhysicsWorld world, Vector3 pos)
    {
        var buffer = world.ContactBuffer;
        int n = world.FindSolidContacts(ShapeAt(pos), this, World?.BodyOf(this), gameObject.layer, 0f, buffer);
        for (int k = 0; k < n; k++) if (buffer[k].Depth > 1e-4f) return true;
        return false;
    }

    // The capsule at the start of the move, shifted so its transform sits at position.
    WorldShape ShapeAt(Vector3 position) => _moveShape.Translated(position - _moveStart);
}
