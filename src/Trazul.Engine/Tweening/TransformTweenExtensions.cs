namespace Trazul.Engine.Tweening;

/// <summary>
/// Tweens of a transform (and so of a rectangle transform). The transform is the tween's target; start values are read
/// when the tween starts. Punches and shakes work on the local position, rotation and scale and end on their start value.
/// A destroyed or missing transform gives a tween that dies silently.
/// </summary>
public static class TransformTweenExtensions
{
    // ---- Move ---------------------------------------------------------------------------------

    /// <summary>Moves the world position to <paramref name="endValue"/>; with <paramref name="snapping"/> every step is rounded to whole units.</summary>
    public static Tweener DOMove(this Transform target, Vector3 endValue, float duration, bool snapping = false)
        => Vector(TweenKind.Position, target, endValue, duration, snapping);

    /// <summary>Moves the world x only (the other axes stay free for other tweens).</summary>
    public static Tweener DOMoveX(this Transform target, float endValue, float duration, bool snapping = false)
        => AxisTween(TweenKind.PositionAxis, 0, target, endValue, duration, snapping);

    /// <summary>Moves the world y only.</summary>
    public static Tweener DOMoveY(this Transform target, float endValue, float duration, bool snapping = false)
        => AxisTween(TweenKind.PositionAxis, 1, target, endValue, duration, snapping);

    /// <summary>Moves the world z only.</summary>
    public static Tweener DOMoveZ(this Transform target, float endValue, float duration, bool snapping = false)
        => AxisTween(TweenKind.PositionAxis, 2, target, endValue, duration, snapping);

    /// <summary>Moves the local position to <paramref name="endValue"/>.</summary>
    public static Tweener DOLocalMove(this Transform target, Vector3 endValue, float duration, bool snapping = false)
        => Vector(TweenKind.LocalPosition, target, endValue, duration, snapping);

    /// <summary>Moves the local x only.</summary>
    public static Tweener DOLocalMoveX(this Transform target, float endValue, float duration, bool snapping = false)
        => AxisTween(TweenKind.LocalPositionAxis, 0, target, endValue, duration, snapping);

    /// <summary>Moves the local y only.</summary>
    public static Tweener DOLocalMoveY(this Transform target, float endValue, float duration, bool snapping = false)
        => AxisTween(TweenKind.LocalPositionAxis, 1, target, endValue, duration, snapping);

    /// <summary>Moves the local z only.</summary>
    public static Tweener DOLocalMoveZ(this Transform target, float endValue, float duration, bool snapping = false)
        => AxisTween(TweenKind.LocalPositionAxis, 2, target, endValue, duration, snapping);

    // ---- Jump ---------------------------------------------------------------------------------

    /// <summary>
    /// Jumps in world space to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of <paramref name="jumpPower"/>
    /// units above the straight path (a negative power dips below it). It lands exactly on the end point.
    /// </summary>
    public static Tweener DOJump(this Transform target, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Jump(TweenKind.Jump, target, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>Jumps in local space (hops along the parent's up axis) to <paramref name="endValue"/>.</summary>
    public static Tweener DOLocalJump(this Transform target, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Jump(TweenKind.LocalJump, target, endValue, jumpPower, numJumps, duration, snapping);

    // ---- Rotate -------------------------------------------------------------------------------

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endValue"/> (degrees), as <paramref name="mode"/> says.</summary>
    public static Tweener DORotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(TweenKind.Rotation, target, endValue, duration, mode);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endValue"/> (degrees), as <paramref name="mode"/> says.</summary>
    public static Tweener DOLocalRotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(TweenKind.LocalRotation, target, endValue, duration, mode);

    /// <summary>Turns the world rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener DORotateQuaternion(this Transform target, Quaternion endValue, float duration)
        => RotateQuaternion(TweenKind.RotationQuaternion, target, endValue, duration);

    /// <summary>Turns the local rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener DOLocalRotateQuaternion(this Transform target, Quaternion endValue, float duration)
        => RotateQuaternion(TweenKind.LocalRotationQuaternion, target, endValue, duration);

    // ---- Scale --------------------------------------------------------------------------------

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tweener DOScale(this Transform target, Vector3 endValue, float duration)
        => Vector(TweenKind.Scale, target, endValue, duration, false);

    /// <summary>Scales the local scale uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener DOScale(this Transform target, float endValue, float duration)
        => Vector(TweenKind.Scale, target, new Vector3(endValue), duration, false);

    /// <summary>Scales the local x only.</summary>
    public static Tweener DOScaleX(this Transform target, float endValue, float duration)
        => AxisTween(TweenKind.ScaleAxis, 0, target, endValue, duration, false);

    /// <summary>Scales the local y only.</summary>
    public static Tweener DOScaleY(this Transform target, float endValue, float duration)
        => AxisTween(TweenKind.ScaleAxis, 1, target, endValue, duration, false);

    /// <summary>Scales the local z only.</summary>
    public static Tweener DOScaleZ(this Transform target, float endValue, float duration)
        => AxisTween(TweenKind.ScaleAxis, 2, target, endValue, duration, false);

    // ---- Punch --------------------------------------------------------------------------------

    /// <summary>
    /// Punches the local position by <paramref name="punch"/> and springs back: <paramref name="vibrato"/> swings per second
    /// (at least two in all), each smaller than the last; <paramref name="elasticity"/> (0..1) is how far the back swings go
    /// past the start (0: never). Ends exactly on the start position.
    /// </summary>
    public static Tweener DOPunchPosition(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => Punch(TweenKind.PunchPosition, target, punch, duration, vibrato, elasticity, snapping);

    /// <summary>Punches the local scale by <paramref name="punch"/> and springs back to the start scale.</summary>
    public static Tweener DOPunchScale(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(TweenKind.PunchScale, target, punch, duration, vibrato, elasticity, false);

    /// <summary>Punches the local rotation by the Euler angles <paramref name="punch"/> (degrees, about the object's own axes) and springs back.</summary>
    public static Tweener DOPunchRotation(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(TweenKind.PunchRotation, target, punch, duration, vibrato, elasticity, false);

    // ---- Shake --------------------------------------------------------------------------------

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> units on each axis: <paramref name="vibrato"/> moves per
    /// second (at least two in all) between random points, each turned up to <paramref name="randomness"/> degrees (0..180)
    /// away from the opposite of the last; with <paramref name="fadeOut"/> the moves shrink towards the end. Ends on the start.
    /// </summary>
    public static Tweener DOShakePosition(this Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Shake(TweenKind.ShakePosition, target, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (0 keeps that axis still).</summary>
    public static Tweener DOShakePosition(this Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Shake(TweenKind.ShakePosition, target, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about each axis; ends on the start rotation.</summary>
    public static Tweener DOShakeRotation(this Transform target, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(TweenKind.ShakeRotation, target, duration, new Vector3(strength), vibrato, randomness, false, fadeOut);

    /// <summary>Shakes the local rotation with a strength in degrees per axis.</summary>
    public static Tweener DOShakeRotation(this Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(TweenKind.ShakeRotation, target, duration, strength, vibrato, randomness, false, fadeOut);

    // ---- Control ------------------------------------------------------------------------------

    /// <summary>Kills every tween of this component (as target), without callbacks unless <paramref name="complete"/>. Returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>Jumps every tween of this component to its end. Returns how many.</summary>
    public static int DOComplete(this Component target) => Tweens.Complete(target);

    // ---- Building -----------------------------------------------------------------------------

    static Tweener Vector(TweenKind kind, Transform target, Vector3 end, float duration, bool snapping)
    {
        var t = Tweens.System.RentTweener(kind, target, duration);
        t.Tr = target;
        t.EndV = Tweener.V4(end);
        t.Snapping = snapping;
        if (!Tweens.IsFinite(t.EndV)) Tweens.Reject(t);
        return t;
    }

    static Tweener AxisTween(TweenKind kind, int axis, Transform target, float end, float duration, bool snapping)
    {
        var t = Vector(kind, target, new Vector3(end, 0f, 0f), duration, snapping);
        t.Axis = axis;
        return t;
    }

    static Tweener Jump(TweenKind kind, Transform target, Vector3 end, float power, int jumps, float duration, bool snapping)
    {
        var t = Vector(kind, target, end, duration, snapping);
        t.Power = power;
        t.Count = Math.Max(1, jumps);
        if (!float.IsFinite(power)) Tweens.Reject(t);
        return t;
    }

    static Tweener Rotate(TweenKind kind, Transform target, Vector3 end, float duration, RotateMode mode)
    {
        var t = Vector(kind, target, end, duration, false);
        t.Mode = mode;
        return t;
    }

    static Tweener RotateQuaternion(TweenKind kind, Transform target, Quaternion end, float duration)
    {
        var t = Tweens.System.RentTweener(kind, target, duration);
        t.Tr = target;
        if (!Tweens.IsFinite(end) || end.LengthSquared() < 1e-12f) Tweens.Reject(t);
        else t.EndQ = Tweens.Unit(end);
        return t;
    }

    static Tweener Punch(TweenKind kind, Transform target, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        var t = Vector(kind, target, punch, duration, snapping);
        t.Count = Swings(vibrato, t.DurationValue);
        t.Power = float.IsFinite(elasticity) ? Mathf.Clamp01(elasticity) : 1f;
        return t;
    }

    static Tweener Shake(TweenKind kind, Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var t = Vector(kind, target, strength, duration, snapping);
        t.Count = Swings(vibrato, t.DurationValue);
        t.Power = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        t.FadeOut = fadeOut;
        return t;
    }

    // Vibrato is per second, so a longer punch swings more often; two swings at least, so it always springs back.
    static int Swings(int vibrato, float duration)
    {
        float n = MathF.Round(Math.Max(0, vibrato) * duration);
        return n < 2f ? 2 : n > 10_000f ? 10_000 : (int)n;
    }
}
