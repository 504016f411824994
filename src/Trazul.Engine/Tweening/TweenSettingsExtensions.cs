namespace Trazul.Engine.Tweening;

/// <summary>
/// Chainable settings of a tween; each returns the same tween. Settings that shape the timing (delay, loops, ease,
/// relative) take effect when given before the tween starts, and before it is added to a sequence. Calls on a tween
/// that is no longer alive do nothing.
/// </summary>
public static class TweenSettingsExtensions
{
    /// <summary>Sets the ease (see <see cref="Ease"/>); <see cref="Ease.Unset"/> gives the default ease.</summary>
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (!t.IsActive()) return t;
        t.EaseType = ease == Ease.Unset ? t.System.DefaultEase : ease;
        t.CustomEase = null;
        t.CurveEase = null;
        return t;
    }

    /// <summary>Sets the ease with the overshoot of the back eases.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        SetEase(t, ease);
        if (t.IsActive() && float.IsFinite(overshoot)) t.Overshoot = overshoot;
        return t;
    }

    /// <summary>Sets the ease with the overshoot of the back eases and the period of the elastic ones (a fraction of the duration).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot, float period) where T : Tween
    {
        SetEase(t, ease, overshoot);
        if (t.IsActive() && float.IsFinite(period) && period > 0f) t.Period = period;
        return t;
    }

    /// <summary>Eases by a curve that maps progress 0..1 to the eased fraction (for example an animation curve's evaluation).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (!t.IsActive()) return t;
        t.EaseType = Ease.INTERNAL_Custom;
        t.CustomEase = curve;
        t.CurveEase = null;
        return t;
    }

    /// <summary>Eases by an animation curve evaluated at progress 0..1 (no delegate is made for it).</summary>
    public static T SetEase<T>(this T t, Animation.AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (!t.IsActive()) return t;
        t.EaseType = Ease.INTERNAL_Custom;
        t.CustomEase = null;
        t.CurveEase = curve;
        return t;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before starting (once, not before every loop).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.IsActive() || t.Started || t.Parent is not null) return t;
        t.Delay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; 0 counts as 1) with the given kind of loop.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!t.IsActive() || t.Parent is not null) return t;
        t.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        t.Loop = loopType;
        return t;
    }

    /// <summary>With true the tween runs on unscaled time (it keeps moving while the time scale is 0).</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        if (t.IsActive()) t.Unscaled = isIndependentUpdate;
        return t;
    }

    /// <summary>With true the end value is read as an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (t.IsActive() && !t.Started) t.Relative = isRelative;
        return t;
    }

    /// <summary>Sets the target that <see cref="Tweens.Kill(object, bool)"/>, <see cref="Tweens.Complete(object)"/> and <see cref="Tweens.IsTweening(object)"/> find it by. An engine object target that is destroyed ends the tween silently.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        if (!t.IsActive()) return t;
        t.Target = target;
        t.EngineTarget = target as EngineObject;
        return t;
    }

    /// <summary>Sets an id that the facade's calls also find the tween by (compared with <see cref="object.Equals(object)"/>).</summary>
    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        if (t.IsActive()) t.Id = id;
        return t;
    }

    /// <summary>Runs once when the tween starts (after its delay, when the start values are read).</summary>
    public static T OnStart<T>(this T t, Action? callback) where T : Tween
    {
        if (t.IsActive()) t.StartCallback = callback;
        return t;
    }

    /// <summary>Runs every time the tween writes its values.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        if (t.IsActive()) t.UpdateCallback = callback;
        return t;
    }

    /// <summary>Runs at the end of each loop except the last.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween
    {
        if (t.IsActive()) t.StepCompleteCallback = callback;
        return t;
    }

    /// <summary>Runs when the tween reaches its end (also through <c>Complete</c>); not when it is killed.</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        if (t.IsActive()) t.CompleteCallback = callback;
        return t;
    }

    /// <summary>Runs when the tween ends after completing or through its own <see cref="Tween.Kill"/>; the silent kills of the facade (by target, all, destroyed target) skip it.</summary>
    public static T OnKill<T>(this T t, Action? callback) where T : Tween
    {
        if (t.IsActive()) t.KillCallback = callback;
        return t;
    }
}
