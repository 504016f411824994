using KelvoEngine;

/// <summary>
/// Float maths helpers shared by every subsystem: rounding, interpolation, half-life smoothing, springs, angles,
/// vectors, extents and bounds, closest points, steering estimates and range wrapping. Angles are radians unless
/// a member says degrees; sign(x) is +1 for x ≥ 0.
/// </summary>
public static partial class MathHelper
{
    /// <summary>2π in single precision.</summary>
    public const float TAU = 6.2831855f;

    const float RAD2DEG = 57.29578f;
    const float DEG2RAD = 0.017453292f;

    /// <summary>A power of ten and its reciprocal, both as the nearest floats.</summary>
    public readonly struct ExponentInfo
    {
        public readonly float _exp;
        public readonly float _rec;
        public ExponentInfo(float exp, float rec) { _exp = exp; _rec = rec; }
    }

    static readonly float _halfToPowerGradient;
    static readonly ExponentInfo[] _exponents;
    static readonly SimEqSolver _sClosestPointOnLinesSolver;
    static readonly float[,] _sClosestPointOnLinesEqs;

    static MathHelper()
    {
        _halfToPowerGradient = BitConverter.Int32BitsToSingle(unchecked((int)0xBF2F694F));
        _exponents = new ExponentInfo[10];
        for (int k = 0; k < 10; k++)
            _exponents[k] = new ExponentInfo((float)Math.Pow(10, k), (float)Math.Pow(10, -k));
        _sClosestPointOnLinesSolver = new SimEqSolver(2, 2);
        _sClosestPointOnLinesEqs = new float[2, 3];
    }

    static float Sign(float x) => x >= 0f ? 1f : -1f;

    // ---- Rounding and comparison ----

    /// <summary>
    /// <paramref name="n"/> rounded to <paramref name="decimalPlaces"/> (0..9) decimals, halves away from zero.
    /// The result is multiplied by the stored reciprocal power of ten, so it is exact to float precision only.
    /// </summary>
    public static float RoundToPrecision(float n, int decimalPlaces)
    {
        if ((uint)decimalPlaces >= (uint)_exponents.Length)
            throw new ArgumentOutOfRangeException(nameof(decimalPlaces), decimalPlaces, "expected 0..9");
        var e = _exponents[decimalPlaces];
        // Truncating in float (not through int) keeps values beyond the 32-bit range correct instead of wrapping.
        float t = MathF.Truncate(e._exp * n + Sign(n) * 0.5f);
        return e._rec * t;
    }

    /// <summary><paramref name="n"/> rounded to <paramref name="decimalPlaces"/> (0..15) decimals, ties to even.</summary>
    public static double RoundToPrecision(double n, int decimalPlaces) => Math.Round(n, decimalPlaces, MidpointRounding.ToEven);

    /// <summary>Each component rounded with the float <see cref="RoundToPrecision(float,int)"/>.</summary>
    public static Vector3 RoundVector3ToPrecision(Vector3 v, int decimalPlaces) =>
        new(RoundToPrecision(v.X, decimalPlaces), RoundToPrecision(v.Y, decimalPlaces), RoundToPrecision(v.Z, decimalPlaces));

    /// <summary>|a − b| ≤ tolerance.</summary>
    public static bool ApproxEquals(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;
    /// <summary>The distance between a and b is at most tolerance.</summary>
    public static bool ApproxEquals(Vector2 a, Vector2 b, float tolerance) => (a - b).Length() <= tolerance;
    /// <summary>The distance between a and b is at most tolerance.</summary>
    public static bool ApproxEquals(Vector3 a, Vector3 b, float tolerance) => (a - b).Length() <= tolerance;
    /// <summary>n × n.</summary>
    public static float Square(float n) => n * n;

    // ---- Interpolation through two points (unclamped) ----

    /// <summary>The line through (x1, y1) and (x2, y2) at x; extrapolates outside x1..x2. Needs x1 ≠ x2.</summary>
    public static float Lerp(float x1, float y1, float x2, float y2, float x) => (y2 - y1) / (x2 - x1) * (x - x1) + y1;
    /// <summary>The line through (x1, y1) and (x2, y2) at x, in double precision; extrapolates.</summary>
    public static double Lerp(double x1, double y1, double x2, double y2, double x) => (y2 - y1) / (x2 - x1) * (x - x1) + y1;
    /// <summary>Per component, the line through (x1, y1) and (x2, y2) at x; extrapolates.</summary>
    public static Vector2 LerpVector2(float x1, Vector2 y1, float x2, Vector2 y2, float x) => y1 + (x - x1) * ((y2 - y1) / (x2 - x1));
    /// <summary>Per component, the line through (x1, y1) and (x2, y2) at x; extrapolates.</summary>
    public static Vector3 LerpVector3(float x1, Vector3 y1, float x2, Vector3 y2, float x) => y1 + (x - x1) * ((y2 - y1) / (x2 - x1));

    // ---- Half-life smoothing ----

    /// <summary>The fraction of a gap closed in <paramref name="dt"/> with half-life <paramref name="lambda"/>: 1 − 2^(−dt/λ); 1 when λ ≤ 0.</summary>
    public static float LambdaDecay(float lambda, float dt) => lambda <= 0f ? 1f : 1f - MathF.Pow(2f, -dt / lambda);
    /// <summary>value × the half-life fraction for dt.</summary>
    public static float LambdaDecay(float value, float lambda, float dt) => value * LambdaDecay(lambda, dt);

    /// <summary>Moves value towards target by the half-life fraction (clamped to 0..1) over dt.</summary>
    public static float LambdaApproach(float value, float target, float lambda, float dt) =>
        value + (target - value) * Math.Clamp(LambdaDecay(lambda, dt), 0f, 1f);
    /// <summary>LambdaApproach over this frame's delta time.</summary>
    public static float LambdaApproach(float value, float target, float lambda) => LambdaApproach(value, target, lambda, FrameDeltaTime);

    /// <summary>Each component moved towards the target by the clamped half-life fraction over dt.</summary>
    public static Vector3 LambdaApproach(Vector3 value, Vector3 target, float lambda, float dt)
    {
        float f = Math.Clamp(LambdaDecay(lambda, dt), 0f, 1f);
        return new Vector3(value.X + (target.X - value.X) * f, value.Y + (target.Y - value.Y) * f, value.Z + (target.Z - value.Z) * f);
    }
    /// <summary>LambdaApproach over this frame's delta time.</summary>
    public static Vector3 LambdaApproach(Vector3 value, Vector3 target, float lambda) => LambdaApproach(value, target, lambda, FrameDeltaTime);

    /// <summary>Each component moved towards the target by the clamped half-life fraction over dt.</summary>
    public static Vector2 LambdaApproach(Vector2 value, Vector2 target, float lambda, float dt)
    {
        float f = Math.Clamp(LambdaDecay(lambda, dt), 0f, 1f);
        return new Vector2(value.X + (target.X - value.X) * f, value.Y + (target.Y - value.Y) * f);
    }
    /// <summary>LambdaApproach over this frame's delta time.</summary>
    public static Vector2 LambdaApproach(Vector2 value, Vector2 target, float lambda) => LambdaApproach(value, target, lambda, FrameDeltaTime);

    /// <summary>Normalised linear interpolation from value to target by the clamped half-life fraction.</summary>
    public static Quaternion LambdaApproach(Quaternion value, Quaternion target, float lambda, float dt) =>
        Quaternion.Lerp(value, target, Math.Clamp(LambdaDecay(lambda, dt), 0f, 1f));
    /// <summary>LambdaApproach over this frame's delta time.</summary>
    public static Quaternion LambdaApproach(Quaternion value, Quaternion target, float lambda) => LambdaApproach(value, target, lambda, FrameDeltaTime);

    // ---- Linear easing approximation ----

    /// <summary>1 − 0.68520063·p: a straight-line approximation of 2^−p (no clamping).</summary>
    public static float HalfToPowerApprox(float p) => 1f + _halfToPowerGradient * p;

    /// <summary>Value moved by 0.68520063·dt/λ of the remaining distance (no clamping; needs λ &gt; 0).</summary>
    public static float EaseTowards(float value, float to, float lambda, float dt) => value + (to - value) * (1f - HalfToPowerApprox(dt / lambda));
    /// <summary>EaseTowards over this frame's delta time.</summary>
    public static float EaseTowards(float value, float to, float lambda) => EaseTowards(value, to, lambda, FrameDeltaTime);
    /// <summary>EaseTowards written back into value.</summary>
    public static void EaseTowards(ref float value, float to, float lambda, float dt) => value = EaseTowards(value, to, lambda, dt);
    /// <summary>EaseTowards over this frame's delta time, written back into value.</summary>
    public static void EaseTowards(ref float value, float to, float lambda) => value = EaseTowards(value, to, lambda, FrameDeltaTime);

    // ---- Spring ----

    /// <summary>One semi-implicit step of a damped spring; writes pos and vel back and returns the change of energy.</summary>
    public static float StepSpring(ref float pos, ref float vel, float spring, float damping, float extForce, float mass, float dt)
    {
        float pos0 = pos, vel0 = vel;
        float a = (extForce - pos0 * spring - vel0 * damping) / mass;
        pos = pos0 + vel0 * dt + 0.5f * a * dt * dt;
        vel = vel0 + a * dt;
        return (0.5f * spring * pos * pos + 0.5f * mass * vel * vel) - (0.5f * mass * vel0 * vel0 + 0.5f * spring * pos0 * pos0);
    }

    // ---- Angles and rotations ----

    /// <summary>The signed angle in degrees from v1 to v2 about <paramref name="normal"/>, positive when v1 × v2 points along normal.</summary>
    public static float GetAngle(Vector3 v1, Vector3 v2, Vector3 normal) =>
        MathF.Atan2(Vector3.Dot(normal, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * RAD2DEG;

    /// <summary>
    /// The rotation axis from A to B and the angle in radians (0..π). Parallel vectors give 0; opposite vectors give π
    /// about an axis at right angles to A; a zero vector gives axis right and 0.
    /// </summary>
    public static float GetAxisAndAngle(Vector3 fromVecA, Vector3 toVecB, out Vector3 axis)
    {
        float c = 1f / MathF.Sqrt(fromVecA.LengthSquared() * toVecB.LengthSquared());
        var w = Vector3.Cross(fromVecA, toVecB) * c;
        float m = w.Length();
        if (m == 0f || float.IsNaN(m) || float.IsInfinity(c))
        {
            if (float.IsFinite(c) && Vector3.Dot(fromVecA, toVecB) < 0f)
            {
                // Opposite: half a turn, and any axis at right angles to A does it.
                var perp = Vector3.Cross(fromVecA, Vector3.UnitX);
                if (perp.LengthSquared() < 1e-12f * fromVecA.LengthSquared()) perp = Vector3.Cross(fromVecA, Vector3.UnitY);
                axis = Vector3.Normalize(perp);
                return MathF.PI;
            }
            axis = Vector3.UnitX;
            return 0f;
        }
        axis = w / m;
        return MathF.Atan2(m, Vector3.Dot(fromVecA, toVecB) * c);
    }

    /// <summary>Each component (degrees) wrapped into [−180, 180).</summary>
    public static Vector3 WrapAngles(Vector3 angles) => new(WrapAngle(angles.X), WrapAngle(angles.Y), WrapAngle(angles.Z));

    static float WrapAngle(float a)
    {
        // Angles already in range are the common case; the remainder is the slow part.
        if (a >= -180f && a < 180f) return a;
        a = (a + 180f) % 360f - 180f;
        if (a < -180f) a += 360f;
        return a;
    }

    /// <summary>inverse(from) × to.</summary>
    public static Quaternion GetRelativeQuaternion(Quaternion from, Quaternion to) => Quaternion.Inverse(from) * to;

    /// <summary>The columns of q's rotation matrix, q used as given (not normalised).</summary>
    public static void GetAxesFromQuaternion(Quaternion q, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        right = new Vector3(1f - 2f * (y * y + z * z), 2f * (x * y + z * w), 2f * (x * z - y * w));
        up = new Vector3(2f * (x * y - z * w), 1f - 2f * (x * x + z * z), 2f * (y * z + x * w));
        forward = new Vector3(2f * (x * z + y * w), 2f * (y * z - x * w), 1f - 2f * (x * x + y * y));
    }

    /// <summary>The box corner (each component ±1, zero giving +1) furthest along <paramref name="direction"/>.</summary>
    public static Vector3 GetBoxMaxCorner(Quaternion boxRot, Vector3 direction)
    {
        GetAxesFromQuaternion(boxRot, out var r, out var u, out var f);
        return new Vector3(Sign(Vector3.Dot(direction, r)), Sign(Vector3.Dot(direction, u)), Sign(Vector3.Dot(direction, f)));
    }

    /// <summary>The axis and angle (radians) of q; near-identity rotations give axis right.</summary>
    public static void QuaternionToAxisAngleRad(Quaternion q, out Vector3 axis, out float angle)
    {
        if (MathF.Abs(q.W) > 1f) q = Quaternion.Normalize(q);
        angle = 2f * MathF.Acos(q.W);
        float s = MathF.Sqrt(1f - q.W * q.W);
        axis = s > 0.0001f ? new Vector3(q.X, q.Y, q.Z) / s : Vector3.UnitX;
    }

    // ---- Vectors ----

    /// <summary>The part of v along a unit axis.</summary>
    public static Vector3 ProjectVector3(Vector3 v, Vector3 axis) => axis * Vector3.Dot(v, axis);
    /// <summary>The part of v along a unit axis.</summary>
    public static Vector2 ProjectVector2(Vector2 v, Vector2 axis) => axis * Vector2.Dot(v, axis);
    /// <summary>v without its part along a unit axis.</summary>
    public static Vector3 ClipVector3(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);
    /// <summary>v without its part along a unit axis.</summary>
    public static Vector2 ClipVector2(Vector2 v, Vector2 axis) => v - axis * Vector2.Dot(v, axis);

    /// <summary>v rotated by <paramref name="angle"/> radians about a unit <paramref name="axis"/>.</summary>
    public static Vector3 RotateVector3(Vector3 v, Vector3 axis, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return v * c + axis * (Vector3.Dot(v, axis) * (1f - c)) - s * Vector3.Cross(v, axis);
    }

    /// <summary>v turned by angle radians (counter-clockwise for a positive angle).</summary>
    public static Vector2 RotateVector2(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.Y * c + v.X * s);
    }

    /// <summary>The half sizes of a box with half sizes e after rotating it by angle.</summary>
    public static Vector2 RotateExtents2(Vector2 e, float angle)
    {
        float c = MathF.Abs(MathF.Cos(angle)), s = MathF.Abs(MathF.Sin(angle));
        return new Vector2(e.X * c + e.Y * s, e.Y * c + e.X * s);
    }

    /// <summary>The z component of the cross product of a and b.</summary>
    public static float Vector2Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    /// <summary>a turned a quarter turn counter-clockwise.</summary>
    public static Vector2 Vector2Perp(Vector2 a) => new(-a.Y, a.X);

    /// <summary>A unit vector perpendicular to a.</summary>
    public static Vector3 GeneratePerpVector3(Vector3 a)
    {
        Vector3 reference;
        if (MathF.Abs(a.X) > MathF.Abs(a.Y)) reference = MathF.Abs(a.X) > MathF.Abs(a.Z) ? Vector3.UnitZ : Vector3.UnitY;
        else reference = MathF.Abs(a.Y) > MathF.Abs(a.Z) ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(reference, a));
    }

    /// <summary>b(a·c) − c(a·b), which equals a × (b × c).</summary>
    public static Vector3 TripleProduct(Vector3 a, Vector3 b, Vector3 c) => b * Vector3.Dot(a, c) - c * Vector3.Dot(a, b);

    /// <summary>The unit direction up a slope with the given ground normal.</summary>
    public static Vector3 GetUphillVector(Vector3 groundNormal) => Vector3.Normalize(Vector3.UnitY - groundNormal * groundNormal.Y);

    /// <summary>The half length of a box with these half sizes along direction (sum of |e_i·d_i|).</summary>
    public static float ExtentInDirection(Vector2 extents, Vector2 direction) => MathF.Abs(extents.X * direction.X) + MathF.Abs(extents.Y * direction.Y);
    /// <summary>The half length of a box with these half sizes along direction (sum of |e_i·d_i|).</summary>
    public static float ExtentInDirection(Vector3 extents, Vector3 direction) =>
        MathF.Abs(extents.X * direction.X) + MathF.Abs(extents.Y * direction.Y) + MathF.Abs(extents.Z * direction.Z);

    // ---- Transforms and extents without a scene object ----

    /// <summary>The transform B placed inside transform A.</summary>
    public static void CombineTransforms(Vector3 posA, Quaternion rotA, Vector3 posB, Quaternion rotB, out Vector3 posR, out Quaternion rotR)
    {
        posR = posA + Vector3.Transform(posB, rotA);
        rotR = rotA * rotB;
    }

    /// <summary>The transform that undoes (pos, rot).</summary>
    public static void InvertTransform(Vector3 pos, Quaternion rot, out Vector3 invPos, out Quaternion invRot)
    {
        invRot = Quaternion.Inverse(rot);
        invPos = Vector3.Transform(-pos, invRot);
    }

    /// <summary>|M| × extents with the upper 3×3 of m (row-vector convention: column c of the formula is row c of m).</summary>
    public static Vector3 TransformExtents(Matrix4x4 m, Vector3 e) => new(
        MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z),
        MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z),
        MathF.Abs(m.M13 * e.X) + MathF.Abs(m.M23 * e.Y) + MathF.Abs(m.M33 * e.Z));

    /// <summary>|R| × extents, R having the transform's right, up and forward axes as columns.</summary>
    public static Vector3 TransformExtents(SimpleTransform tm, Vector3 e)
    {
        Vector3 r = tm.right, u = tm.up, f = tm.forward;
        return new Vector3(
            MathF.Abs(r.X * e.X) + MathF.Abs(u.X * e.Y) + MathF.Abs(f.X * e.Z),
            MathF.Abs(r.Y * e.X) + MathF.Abs(u.Y * e.Y) + MathF.Abs(f.Y * e.Z),
            MathF.Abs(r.Z * e.X) + MathF.Abs(u.Z * e.Y) + MathF.Abs(f.Z * e.Z));
    }

    /// <summary>|Rᵀ| × extents.</summary>
    public static Vector3 InverseTransformExtents(SimpleTransform tm, Vector3 e)
    {
        Vector3 r = tm.right, u = tm.up, f = tm.forward;
        return new Vector3(
            MathF.Abs(r.X * e.X) + MathF.Abs(r.Y * e.Y) + MathF.Abs(r.Z * e.Z),
            MathF.Abs(u.X * e.X) + MathF.Abs(u.Y * e.Y) + MathF.Abs(u.Z * e.Z),
            MathF.Abs(f.X * e.X) + MathF.Abs(f.Y * e.Y) + MathF.Abs(f.Z * e.Z));
    }

    // ---- Closest points ----

    /// <summary>The coefficient of the point of line B (pointB + coeffB·dirB) closest to pointA; false for a zero direction.</summary>
    public static bool ClosestPointOnLine(Vector3 pointA, Vector3 pointB, Vector3 dirB, out float coeffB)
    {
        float s = Vector3.Dot(dirB, dirB);
        if (s == 0f) { coeffB = 0f; return false; }
        coeffB = Vector3.Dot(pointA - pointB, dirB) / s;
        return true;
    }

    /// <summary>The point of the segment nearest <paramref name="point"/>; a zero-length segment gives its start.</summary>
    public static Vector3 ClosestPointOnLineSegment(Vector3 point, Vector3 segStart, Vector3 segEnd)
    {
        float e = Vector3.Dot(point - segEnd, segStart - segEnd);
        float f = Vector3.Dot(point - segStart, segEnd - segStart);
        if (e > 0f && f > 0f)
        {
            float t = e / (e + f);
            return segEnd * (1f - t) + segStart * t;
        }
        return f <= 0f ? segStart : segEnd;
    }

    /// <summary>The point of the segment nearest point; a zero-length segment gives its start.</summary>
    public static Vector2 ClosestPointOnLineSegment2D(Vector2 point, Vector2 segStart, Vector2 segEnd)
    {
        float e = Vector2.Dot(point - segEnd, segStart - segEnd);
        float f = Vector2.Dot(point - segStart, segEnd - segStart);
        if (e > 0f && f > 0f)
        {
            float t = e / (e + f);
            return segEnd * (1f - t) + segStart * t;
        }
        return f <= 0f ? segStart : segEnd;
    }

    /// <summary>
    /// The coefficients of the closest points pointA + coeffA·dirA and pointB + coeffB·dirB of two lines; false (both 0)
    /// for parallel lines or a zero direction. Uses shared scratch state: main thread only, not re-entrant.
    /// </summary>
    public static bool ClosestPointOnLines(Vector3 pointA, Vector3 dirA, Vector3 pointB, Vector3 dirB, out float coeffA, out float coeffB)
    {
        var m = _sClosestPointOnLinesEqs;
        float ab = Vector3.Dot(dirA, dirB);
        m[0, 0] = Vector3.Dot(dirA, dirA);
        m[0, 1] = -ab;
        m[0, 2] = Vector3.Dot(dirA, pointB) - Vector3.Dot(pointA, dirA);
        m[1, 0] = ab;
        m[1, 1] = -Vector3.Dot(dirB, dirB);
        m[1, 2] = Vector3.Dot(pointB, dirB) - Vector3.Dot(pointA, dirB);
        var sol = _sClosestPointOnLinesSolver.Solve(m);
        if (sol == null) { coeffA = coeffB = 0f; return false; }
        coeffA = sol[0];
        coeffB = sol[1];
        return true;
    }

    // ---- Turning circles and speeds ----

    /// <summary>
    /// The radius of the circle that leaves origin along the rotation's forward and passes through the destination:
    /// d / (2 sin θ), θ the angle between forward and the destination; +infinity straight ahead.
    /// </summary>
    public static float GetCircleRadius(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        var toDest = destinationPosition - originPosition;
        float theta = UnsignedAngleDegrees(Vector3.Transform(Vector3.UnitZ, originRotation), toDest) * DEG2RAD;
        float d = toDest.Length();
        return MathF.Abs(d / (2f * MathF.Sin(theta)));
    }

    /// <summary>The centre of that turning circle, on the side of the destination.</summary>
    public static Vector3 GetCircleCenter(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        float r = GetCircleRadius(originPosition, originRotation, destinationPosition);
        float a = GetAngle(Vector3.Transform(Vector3.UnitZ, originRotation), destinationPosition - originPosition, Vector3.Transform(Vector3.UnitY, originRotation));
        // A positive angle about up turns towards the right (left-handed world), so the centre lies to the right.
        return originPosition + r * (Sign(a) * Vector3.Transform(Vector3.UnitX, originRotation));
    }

    /// <summary>The length of the arc along that circle; +infinity when the destination is straight ahead.</summary>
    public static float GetArcDistance(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        float r = GetCircleRadius(originPosition, originRotation, destinationPosition);
        if (float.IsInfinity(r) || float.IsNaN(r)) return float.PositiveInfinity;
        var centre = GetCircleCenter(originPosition, originRotation, destinationPosition);
        float phi = UnsignedAngleDegrees(originPosition - centre, destinationPosition - centre);
        return r * TAU * phi / 360f;
    }

    /// <summary>|maxSpeed² / (grip × gravity)|.</summary>
    public static float GetCircleRadius(float maxSpeed, float grip, float gravity) => MathF.Abs(maxSpeed * maxSpeed / (grip * gravity));

    /// <summary>√|radius × grip × gravity|; an infinite or NaN radius counts as 10000.</summary>
    public static float GetMaxSpeed(float radius, float grip, float gravity)
    {
        if (float.IsInfinity(radius) || float.IsNaN(radius)) radius = 10000f;
        return MathF.Sqrt(MathF.Abs(radius * grip * gravity));
    }

    /// <summary>The speed allowed towards the destination by the turn and by braking, at least 1.</summary>
    public static float GetMaxSpeed(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition, float destinationSpeed, float grip, float deceleration, float gravity) =>
        MathF.Max(1f, MathF.Min(
            GetMaxSpeed(GetCircleRadius(originPosition, originRotation, destinationPosition), grip, gravity),
            GetArcDistance(originPosition, originRotation, destinationPosition) * deceleration + destinationSpeed));

    static float UnsignedAngleDegrees(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * RAD2DEG;
    }

    // ---- Ranges, signs and roots ----

    /// <summary><paramref name="val"/> wrapped into [closedMin, openMax). Needs closedMin &lt; openMax.</summary>
    public static float Wrap(float val, float closedMin, float openMax)
    {
        if (val >= closedMin && val < openMax) return val;
        float range = openMax - closedMin;
        float r = (val - closedMin) % range + closedMin;
        if (r < closedMin) r += range;
        // A tiny negative remainder can round up to openMax itself, which the open end excludes.
        if (r >= openMax) r = closedMin;
        return r;
    }

    /// <summary><paramref name="val"/> wrapped into [closedMin, openMax). Needs closedMin &lt; openMax.</summary>
    public static int Wrap(int val, int closedMin, int openMax)
    {
        int range = openMax - closedMin;
        if (range <= 0) throw new ArgumentException("expected closedMin < openMax", nameof(openMax));
        int r = (val - closedMin) % range + closedMin;
        if (r < closedMin) r += range;
        return r;
    }

    /// <summary><paramref name="val"/> wrapped into [0, 1).</summary>
    public static float Wrap01(float val)
    {
        float r = val % 1f + 0f;
        if (r < 0f) r += 1f;
        if (r >= 1f) r = 0f;
        return r;
    }

    /// <summary>min &lt; val &lt; max.</summary>
    public static bool IsInOpenRange(float val, float min, float max) => min < val && val < max;
    /// <summary>min ≤ val ≤ max.</summary>
    public static bool IsInClosedRange(float val, float min, float max) => min <= val && val <= max;
    /// <summary>0 &lt; val &lt; 1.</summary>
    public static bool IsBetween01(float val) => 0f < val && val < 1f;
    /// <summary>Both negative or both positive; zero is on neither side.</summary>
    public static bool SameSideOfZero(float a, float b) => (a < 0f && b < 0f) || (a > 0f && b > 0f);
    /// <summary>One negative and the other positive.</summary>
    public static bool OppositeSidesOfZero(float a, float b) => (a < 0f && b > 0f) || (a > 0f && b < 0f);

    /// <summary>The real roots of a·x² + b·x + c (r1 ≤ r2 for a &gt; 0); false (both 0) when a is 0 or there are none.</summary>
    public static bool SolveQuadratic(float a, float b, float c, out float r1, out float r2)
    {
        float d = b * b - 4f * a * c;
        if (a != 0f && d >= 0f)
        {
            float sq = MathF.Sqrt(d);
            r1 = (-b - sq) / (2f * a);
            r2 = (sq - b) / (2f * a);
            return true;
        }
        r1 = r2 = 0f;
        return false;
    }

    // ---- Random direction and checks ----

    /// <summary>A unit vector in the x-y plane from a uniform random angle.</summary>
    public static Vector3 RandomOnUnitCircle()
    {
        // The draw is used directly as radians over 0..360: many turns, still uniform on the circle.
        float t = CoreRandom.Value01() * 360f;
        return new Vector3(MathF.Sin(t), MathF.Cos(t), 0f);
    }

    /// <summary>Logs "NaN: " + message when <paramref name="num"/> is NaN or infinite.</summary>
    public static void CheckNan(float num, string message = "")
    {
        if (float.IsNaN(num) || float.IsInfinity(num)) CoreLog.Error("NaN: " + message);
    }

    /// <summary>Logs "NaN: vec.x: " or "NaN: vec.y: " + message for each bad component.</summary>
    public static void CheckNan(Vector2 vec, string message = "")
    {
        CheckNan(vec.X, "vec.x: " + message);
        CheckNan(vec.Y, "vec.y: " + message);
    }

    /// <summary>Logs "NaN: vec.x: ", "vec.y: " or "vec.z: " + message for each bad component.</summary>
    public static void CheckNan(Vector3 vec, string message = "")
    {
        CheckNan(vec.X, "vec.x: " + message);
        CheckNan(vec.Y, "vec.y: " + message);
        CheckNan(vec.Z, "vec.z: " + message);
    }
}
