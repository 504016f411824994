/*
 * Writes one animated value to a transform, an alpha or colour target, or a setter delegate, with
 * Kind choosing both the target and the maths. Startup has to run first: it reads the live value
 * into StartV or StartQ and turns a relative end into an absolute one. ApplyTime then turns a loop
 * and position into an eased fraction, and ApplyEased computes the value for it and writes it;
 * Rewind takes the same path with fraction 0. Values are worked out from the stored start and end,
 * not from the previous step, so positions can be applied in any order. Reset clears this state
 * for the next use.
 */
namespace Trazul.Engine.Tweening;

/// <summary>
/// A tween of one value: a transform's position, rotation or scale, a jump, punch or shake, an alpha, a colour, or a
/// plain value through a getter and a setter. The start value is read when the tween starts (after its delay).
/// </summary>
public sealed class Tweener : Tween
{
    const float Deg2Rad = MathF.PI / 180f;

    internal TweenKind Kind;
    internal int Axis;
    internal RotateMode Mode;
    /// <summary>
    /// What EndV holds depends on Kind: the end value, Euler angles, the strength per axis of a
    /// punch or shake, or, for one-axis kinds before Startup, the single end number in X. With
    /// Relative set it holds an offset until Startup adds the start to it.
    /// </summary>
    internal Vector4 StartV, EndV;
    internal Quaternion StartQ, EndQ;
    internal float Power;   // jump height, punch elasticity or shake randomness
    internal int Count;     // jumps, punch swings or shake waypoints
    internal bool FadeOut, Snapping;
    internal uint Seed;
    internal Transform? Tr;
    internal IAlphaTarget? AlphaTarget;
    internal IColorTarget? ColorTarget;
    /// <summary>
    /// Startup and ApplyEased cast these to the exact delegate type that Kind implies, so Kind,
    /// Getter and Setter must be set as a matching set; a mismatch throws an InvalidCastException.
    /// </summary>
    internal Delegate? Getter, Setter;
    // The shake's current pair of waypoints, kept until the shake moves on to the next pair.
    int _shakeSegment = -1;
    Vector3 _shakeFrom, _shakeTo;

    internal Tweener() { }

    internal void Reset(Ease defaultEase)
    {
        ResetBase(defaultEase);
        Kind = TweenKind.None; Axis = 0; Mode = RotateMode.Fast;
        StartV = EndV = default; StartQ = EndQ = Quaternion.Identity;
        Power = 0f; Count = 0; FadeOut = Snapping = false; Seed = 0;
        Tr = null; AlphaTarget = null; ColorTarget = null; Getter = Setter = null;
        // No segment has index -1, so the first shake step computes its waypoints afresh. That is
        // why _shakeFrom and _shakeTo need no clearing.
        _shakeSegment = -1;
    }

    // ---- Start --------------------------------------------------------------------------------

    internal override bool Startup()
    {
        // Relative ends are resolved in place, so a second run without new end values would add
        // the start twice. Punch and shake kinds skip that step because their EndV is a strength,
        // not a destination. Returns false for a kind that has no case here.
        switch (Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                StartV = V4(Tr!.position);
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
                StartV = V4(Tr!.localPosition);
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.PositionAxis:
                StartV = V4(Tr!.position);
                return StartAxis();
            case TweenKind.LocalPositionAxis:
                StartV = V4(Tr!.localPosition);
                return StartAxis();
            case TweenKind.Scale:
                StartV = V4(Tr!.localScale);
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.ScaleAxis:
                StartV = V4(Tr!.localScale);
                return StartAxis();
            case TweenKind.Rotation:
                return StartRotation(Tr!.rotation);
            case TweenKind.LocalRotation:
                return StartRotation(Tr!.localRotation);
            case TweenKind.RotationQuaternion:
                StartQ = Tr!.rotation;
                // Multiplying on the right applies the relative turn about the object's own axes
                // as they stand at the start.
                if (Relative) EndQ = StartQ * EndQ;
                return true;
            case TweenKind.LocalRotationQuaternion:
                StartQ = Tr!.localRotation;
                if (Relative) EndQ = StartQ * EndQ;
                return true;
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                StartV = V4(Tr!.localPosition);
                return true;
            case TweenKind.PunchScale:
                StartV = V4(Tr!.localScale);
                return true;
            case TweenKind.PunchRotation:
            case TweenKind.ShakeRotation:
                StartQ = Tr!.localRotation;
                return true;
            case TweenKind.Alpha:
                StartV = new Vector4(AlphaTarget!.alpha, 0f, 0f, 0f);
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.Color:
                StartV = ColorTarget!.color;
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.CustomFloat:
                StartV = new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.CustomInt:
                StartV = new Vector4(((Func<int>)Getter!)(), 0f, 0f, 0f);
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.CustomVector2:
            {
                var v = ((Func<Vector2>)Getter!)();
                StartV = new Vector4(v.X, v.Y, 0f, 0f);
                if (Relative) EndV += StartV;
                return true;
            }
            case TweenKind.CustomVector3:
                StartV = V4(((Func<Vector3>)Getter!)());
                if (Relative) EndV += StartV;
                return true;
            case TweenKind.CustomQuaternion:
                StartQ = ((Func<Quaternion>)Getter!)();
                if (Relative) EndQ = StartQ * EndQ;
                return true;
            case TweenKind.CustomColor:
                StartV = ((Func<Color>)Getter!)();
                if (Relative) EndV += StartV;
                return true;
            default:
                return false;
        }
    }

    // The end of a one-axis tween is stored in EndV's own axis; the other axes keep following the live value.
    bool StartAxis()
    {
        // The end number must be read from X before EndV is overwritten. With Axis 1, start (2, 5,
        // 0) and a relative 3, end becomes 5 + 3 = 8 and EndV becomes (2, 8, 0).
        float end = EndV.X;
        if (Relative) end += Get(StartV, Axis);
        EndV = StartV;
        Set(ref EndV, Axis, end);
        return true;
    }

    bool StartRotation(Quaternion current)
    {
        StartQ = current;
        switch (Mode)
        {
            case RotateMode.Fast:
                // Going through a quaternion drops whole turns: an end of 370 degrees gives the
                // same orientation as 10.
                EndQ = Relative ? current * Quaternions.Euler(V3(EndV)) : Quaternions.Euler(V3(EndV));
                break;
            case RotateMode.FastBeyond360:
                // This mode interpolates the Euler angles themselves, so whole turns survive: from
                // 0 to 720 the object spins twice.
                StartV = V4(Quaternions.ToEulerAngles(current));
                if (Relative) EndV += StartV;
                break;
            // The add modes keep EndV as the angles to add.
        }
        return true;
    }

    // ---- Apply --------------------------------------------------------------------------------

    internal override void ApplyTime(int loop, float position)
    {
        // Checked before anything is written, so a destroyed target is not touched; the tween ends
        // instead, without completing.
        if (EngineTarget is not null && EngineTarget.IsDestroyed) { Die(false); KillRoot(); return; }
        // Only incremental loops pass their index on; with the other loop types each loop covers
        // the same range again.
        ApplyEased(EasedFraction(loop, position), Loop == LoopType.Incremental ? loop : 0);
    }

    internal override void Rewind()
    {
        if (EngineTarget is not null && EngineTarget.IsDestroyed) return;
        // Passes 0 directly, without the ease, so exactly the stored start is written. This relies
        // on Startup having filled it.
        ApplyEased(0f, 0);
    }

    void ApplyEased(float e, int increments)
    {
        switch (Kind)
        {
            case TweenKind.Position: Tr!.position = Snap(V3(Lerp(e, increments))); break;
            case TweenKind.LocalPosition: Tr!.localPosition = Snap(V3(Lerp(e, increments))); break;
            case TweenKind.PositionAxis:
            {
                var p = Tr!.position;
                // Starting from the live position lets another tween or script move the other axes
                // meanwhile. With Snapping on, all three axes are rounded, not just the tweened
                // one.
                Tr.position = Snap(WithAxis(p, LerpAxis(e, increments)));
                break;
            }
            case TweenKind.LocalPositionAxis:
            {
                var p = Tr!.localPosition;
                Tr.localPosition = Snap(WithAxis(p, LerpAxis(e, increments)));
                break;
            }
            case TweenKind.Jump: Tr!.position = Snap(JumpAt(e, increments)); break;
            case TweenKind.LocalJump: Tr!.localPosition = Snap(JumpAt(e, increments)); break;
            case TweenKind.Scale: Tr!.localScale = V3(Lerp(e, increments)); break;
            case TweenKind.ScaleAxis: Tr!.localScale = WithAxis(Tr.localScale, LerpAxis(e, increments)); break;
            case TweenKind.Rotation: Tr!.rotation = RotationAt(e, increments); break;
            case TweenKind.LocalRotation: Tr!.localRotation = RotationAt(e, increments); break;
            case TweenKind.RotationQuaternion: Tr!.rotation = SlerpAt(e, increments); break;
            case TweenKind.LocalRotationQuaternion: Tr!.localRotation = SlerpAt(e, increments); break;
            // Increments play no part in punches and shakes: their offset is zero at both ends, so
            // each loop returns to the start value.
            case TweenKind.PunchPosition: Tr!.localPosition = Snap(V3(StartV) + V3(EndV) * PunchShape(e)); break;
            case TweenKind.PunchScale: Tr!.localScale = V3(StartV) + V3(EndV) * PunchShape(e); break;
            case TweenKind.PunchRotation: Tr!.localRotation = StartQ * Quaternions.Euler(V3(EndV) * PunchShape(e)); break;
            case TweenKind.ShakePosition: Tr!.localPosition = Snap(V3(StartV) + ShakeOffset(e)); break;
            case TweenKind.ShakeRotation: Tr!.localRotation = StartQ * Quaternions.Euler(ShakeOffset(e)); break;
            case TweenKind.Alpha: AlphaTarget!.alpha = Lerp(e, increments).X; break;
            case TweenKind.Color: ColorTarget!.color = Lerp(e, increments); break;
            case TweenKind.CustomFloat: ((Action<float>)Setter!)(Lerp(e, increments).X); break;
            case TweenKind.CustomInt: ((Action<int>)Setter!)((int)MathF.Round(Lerp(e, increments).X)); break;
            case TweenKind.CustomVector2: { var v = Lerp(e, increments); ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break; }
            case TweenKind.CustomVector3: ((Action<Vector3>)Setter!)(V3(Lerp(e, increments))); break;
            case TweenKind.CustomQuaternion: ((Action<Quaternion>)Setter!)(SlerpAt(e, increments)); break;
            case TweenKind.CustomColor: ((Action<Color>)Setter!)(Lerp(e, increments)); break;
        }
    }

    // Exact at both ends: the end value itself is written when the eased fraction is 1.
    Vector4 Lerp(float e, int increments)
    {
        var v = e == 1f ? EndV : e == 0f ? StartV : StartV + (EndV - StartV) * e;
        // Shifts the range by its own length per finished loop, so a loop begins where the last
        // one ended. From 0 to 10 in loop 2 at e = 0.5: 5 + 10 * 2 = 25.
        return increments == 0 ? v : v + (EndV - StartV) * increments;
    }

    float LerpAxis(float e, int increments)
    {
        float a = Get(StartV, Axis), b = Get(EndV, Axis);
        float v = e == 1f ? b : e == 0f ? a : a + (b - a) * e;
        return increments == 0 ? v : v + (b - a) * increments;
    }

    Vector3 WithAxis(Vector3 v, float value)
    {
        // The vector is a copy, so the caller has to use the returned one. Any Axis other than 0
        // or 1 means Z, as in Get and Set.
        if (Axis == 0) v.X = value;
        else if (Axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    // The ease drives the whole path; each jump is a parabola on top of the straight line, so every landing is on the line
    // and the last one exactly on the end point. A negative height dips instead of rising.
    Vector3 JumpAt(float e, int increments)
    {
        var p = V3(Lerp(e, increments));
        // An ease that overshoots below 0 or above 1 just extends the straight line, with no extra
        // hop.
        if (e > 0f && e < 1f)
        {
            float u = e * Count;
            float f = u - MathF.Floor(u);
            // 4f(1 - f) is 0 at take-off and landing and 1 halfway, so Power is the peak height.
            // With Count 2, Power 3 and e = 0.25, u and f are 0.5 and Y rises by 3.
            p.Y += Power * 4f * f * (1f - f);
        }
        return p;
    }

    Quaternion RotationAt(float e, int increments)
    {
        switch (Mode)
        {
            case RotateMode.FastBeyond360:
                return Quaternions.Euler(V3(Lerp(e, increments)));
            case RotateMode.WorldAxisAdd:
                // The added turn stands on the left here, so it acts about the fixed outer axes;
                // in LocalAxisAdd it stands on the right and acts about the object's own. Scaling
                // the angles rather than a quaternion keeps turns over 360: 90 degrees at e = 0.5
                // in loop 2 gives 225.
                return Quaternions.Euler(V3(EndV) * (e + increments)) * StartQ;
            case RotateMode.LocalAxisAdd:
                return StartQ * Quaternions.Euler(V3(EndV) * (e + increments));
            default:
                return SlerpAt(e, increments);
        }
    }

    Quaternion SlerpAt(float e, int increments)
    {
        var from = StartQ;
        var to = EndQ;
        if (increments != 0)
        {
            // Each loop adds the same turn again: from = start * delta^n.
            var delta = Quaternion.Inverse(StartQ) * EndQ;
            Quaternions.ToAngleAxis(delta, out float angle, out var axis);
            // Scaling the angle of delta repeats it any number of times in one step. With a 90
            // degree turn and increments 2, from is 180 degrees past the start and to is 270.
            from = StartQ * Quaternions.AngleAxis(angle * increments, axis);
            to = from * delta;
        }
        if (e == 1f) return to;
        if (e == 0f) return from;
        // Unclamped, so eases that overshoot can swing past either end.
        return Quaternions.SlerpUnclamped(from, to, e);
    }

    // Alternating half-sine swings, each smaller than the one before; odd swings go back past the start by the elasticity.
    float PunchShape(float e)
    {
        // The negated test also catches NaN. Stopping at 1 keeps i below Count and ends the punch
        // exactly on the start value.
        if (!(e > 0f) || e >= 1f) return 0f;
        float u = e * Count;
        int i = (int)u;
        // The factor (Count - i) / Count shrinks each swing. With Count 4 and e = 0.375, u is 1.5
        // and i is 1, so the lobe is 1 * 3 / 4 = 0.75; being odd, it returns -0.75 * Power.
        float lobe = MathF.Sin(MathF.PI * (u - i)) * (Count - i) / Count;
        return (i & 1) == 0 ? lobe : -lobe * Power;
    }

    // Straight moves between random waypoints; the first and last waypoints are the start itself.
    Vector3 ShakeOffset(float e)
    {
        if (!(e > 0f) || e >= 1f) return Vector3.Zero;
        float u = e * Count;
        int i = (int)u;
        float f = u - i;
        // Waypoints cost several hashes and trigonometric calls, so they are recomputed only when
        // the segment changes. They depend on the seed and index alone among changing inputs, so
        // playing backwards or looping meets the same ones.
        if (i != _shakeSegment)
        {
            _shakeSegment = i;
            _shakeFrom = ShakeWaypoint(i);
            _shakeTo = ShakeWaypoint(i + 1);
        }
        return _shakeFrom + (_shakeTo - _shakeFrom) * f;
    }

    Vector3 ShakeWaypoint(int i)
    {
        // Also covers i + 1 reaching Count in the last segment, which brings the shake back to the
        // start.
        if (i <= 0 || i >= Count) return Vector3.Zero;
        var strength = V3(EndV);
        // Axes with zero strength are masked out before normalising, so the direction keeps full
        // length on the axes that do shake.
        var mask = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        // Waypoints swing back and forth along one base direction, each turned away from it by up to the randomness.
        var baseDir = Masked(RandomUnit(Hash(Seed, 0)), mask);
        if ((i & 1) == 0) baseDir = -baseDir;
        uint h = Hash(Seed, i);
        // The cross product gives a random axis perpendicular to baseDir, so turning about it
        // tilts baseDir by the full angle.
        var axis = Vector3.Cross(baseDir, RandomUnit(h));
        var dir = baseDir;
        // If the two directions are nearly parallel the axis has almost no length and cannot be
        // normalised, so baseDir is kept unturned.
        if (axis.LengthSquared() > 1e-8f)
        {
            float angle = Power * Deg2Rad * Unit(Hash(h, 7));
            // Masked again because the turn can tip the direction out of the shaking axes.
            dir = Masked(Vector3.Transform(baseDir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)), mask);
        }
        // With Count 10, waypoint 1 keeps 0.9 of the strength and waypoint 5 keeps 0.5.
        float amplitude = FadeOut ? (Count - i) / (float)Count : 1f;
        return dir * strength * amplitude;
    }

    static Vector3 Masked(Vector3 v, Vector3 mask)
    {
        var m = v * mask;
        float len = m.Length();
        // If hardly anything is left after masking, the diagonal of the allowed axes stands in,
        // avoiding a division by almost zero; an empty mask gives zero.
        return len > 1e-4f ? m / len : mask.LengthSquared() > 0f ? Vector3.Normalize(mask) : Vector3.Zero;
    }

    static Vector3 RandomUnit(uint h)
    {
        // An evenly spread height z with an evenly spread angle phi covers the sphere evenly,
        // without bunching at the poles.
        float z = 2f * Unit(h) - 1f;
        float phi = 2f * MathF.PI * Unit(Hash(h, 1));
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>
    /// Uses the top 24 bits, which a float holds exactly, so the result is at least 0 and stays
    /// below 1.
    /// </summary>
    static float Unit(uint h) => (h >> 8) * (1f / 16777216f);

    static uint Hash(uint seed, int i)
    {
        // Depends only on its arguments, so a seed replays the same shake. The multiplications are
        // meant to wrap around, which needs unchecked arithmetic.
        uint h = seed ^ ((uint)i * 0x9E3779B9u);
        h ^= h >> 16; h *= 0x85EBCA6Bu;
        h ^= h >> 13; h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }

    /// <summary>
    /// Rounds only the value being written; the stored start and end stay exact, so no rounding
    /// error builds up. Halves go to the even number: 0.5 becomes 0 and 1.5 becomes 2.
    /// </summary>
    Vector3 Snap(Vector3 v) => Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    static float Get(Vector4 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void Set(ref Vector4 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    internal static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
