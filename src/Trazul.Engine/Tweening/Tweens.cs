namespace Trazul.Engine.Tweening;

/// <summary>
/// The tweening facade of the current runtime: plain values through a getter and a setter, sequences, and control of
/// running tweens by target or id. Transform, fade and colour tweens are extension methods
/// (<see cref="TransformTweenExtensions"/>, <see cref="TargetTweenExtensions"/>).
/// </summary>
public static class Tweens
{
    static TweenSystem S => EngineRuntime.Current.GetSystem<TweenSystem>();

    /// <summary>The tween system of the current runtime.</summary>
    public static TweenSystem System => S;

    /// <summary>The ease of new single-value tweens (out-quad unless changed).</summary>
    public static Ease DefaultEase { get => S.DefaultEase; set => S.DefaultEase = value == Ease.Unset ? Ease.OutQuad : value; }

    /// <summary>Creates the pools up front: room for this many single-value tweens and sequences at once.</summary>
    public static void SetTweensCapacity(int tweenersCapacity, int sequencesCapacity) => S.SetCapacity(tweenersCapacity, sequencesCapacity);

    /// <summary>A new empty sequence, playing from the next update.</summary>
    public static Sequence Sequence() => S.RentSequence();

    /// <summary>Tweens a float from the getter's value (read at the start) to <paramref name="endValue"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Custom(TweenKind.CustomFloat, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens an integer (rounded to the nearest whole number at each step).</summary>
    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => Custom(TweenKind.CustomInt, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens a 2D vector.</summary>
    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Custom(TweenKind.CustomVector2, getter, setter, new Vector4(endValue.X, endValue.Y, 0f, 0f), duration);

    /// <summary>Tweens a 3D vector.</summary>
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Custom(TweenKind.CustomVector3, getter, setter, Tweener.V4(endValue), duration);

    /// <summary>Tweens a colour, alpha included.</summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Custom(TweenKind.CustomColor, getter, setter, endValue, duration);

    /// <summary>Tweens a rotation along the shortest arc (relative: the end is applied after the start rotation).</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        var t = Custom(TweenKind.CustomQuaternion, getter, setter, Vector4.Zero, duration);
        if (!IsFinite(endValue) || endValue.LengthSquared() < 1e-12f) Reject(t);
        else t.EndQ = Unit(endValue);
        return t;
    }

    static Tweener Custom(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // Plain-value tweens have no target until SetTarget gives one.
        var t = S.RentTweener(kind, null, duration, targetRequired: false);
        t.Getter = getter;
        t.Setter = setter;
        t.EndV = end;
        if (!IsFinite(end)) Reject(t);
        return t;
    }

    // A rotation that is already of unit length is kept bit for bit, so the tween lands exactly on it.
    internal static Quaternion Unit(Quaternion q) => MathF.Abs(q.LengthSquared() - 1f) < 1e-5f ? q : Quaternion.Normalize(q);

    internal static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Ends a tween whose values cannot be used (not a number or infinite), with a warning.</summary>
    internal static void Reject(Tween t)
    {
        if (!t.IsActive()) return;
        Debug.LogWarning("Tweens: a tween was given a value that is not a finite number; it is dropped");
        t.Die(false);
    }

    /// <summary>Kills every tween whose target is, or whose id equals, <paramref name="targetOrId"/>, and every sequence holding one: without callbacks, or jumping to the end first when <paramref name="complete"/>. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => S.Kill(targetOrId, complete);

    /// <summary>Kills every tween whose target is <paramref name="root"/>, one of its components or anything below it (and every sequence holding one). Returns how many.</summary>
    public static int KillUnder(GameObject? root, bool complete = false) => S.KillUnder(root, complete);

    /// <summary>Jumps every tween of that target or id to its end, running its completion callback. Returns how many.</summary>
    public static int Complete(object targetOrId) => S.Complete(targetOrId);

    /// <summary>True while a tween of that target or id (or a sequence holding one) is alive, playing or paused.</summary>
    public static bool IsTweening(object targetOrId) => S.IsTweening(targetOrId);

    /// <summary>Pauses every tween of that target or id. Returns how many.</summary>
    public static int Pause(object targetOrId) => S.SetPlaying(targetOrId, false);

    /// <summary>Resumes every paused tween of that target or id. Returns how many.</summary>
    public static int Play(object targetOrId) => S.SetPlaying(targetOrId, true);

    /// <summary>Kills every tween (without callbacks unless <paramref name="complete"/>). Returns how many.</summary>
    public static int KillAll(bool complete = false) => S.KillAll(complete);

    /// <summary>Jumps every tween to its end. Returns how many.</summary>
    public static int CompleteAll() => S.KillAll(complete: true);

    /// <summary>The number of live top-level tweens and sequences.</summary>
    public static int TotalActiveTweens() => S.ActiveCount;
}
