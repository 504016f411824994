namespace Trazul.Engine.Tweening;

/// <summary>
/// Fades and colour tweens of anything with an alpha or a colour (canvas groups, images, text). The object itself is
/// the tween's target; when it is an engine object that gets destroyed, the tween dies silently.
/// </summary>
public static class TargetTweenExtensions
{
    /// <summary>Fades the alpha to <paramref name="endValue"/>.</summary>
    public static Tweener DOFade(this IAlphaTarget target, float endValue, float duration)
    {
        var t = Tweens.System.RentTweener(TweenKind.Alpha, target, duration);
        t.AlphaTarget = target;
        t.EndV = new Vector4(endValue, 0f, 0f, 0f);
        if (!float.IsFinite(endValue)) Tweens.Reject(t);
        return t;
    }

    /// <summary>Changes the colour (alpha included) to <paramref name="endValue"/>.</summary>
    public static Tweener DOColor(this IColorTarget target, Color endValue, float duration)
    {
        var t = Tweens.System.RentTweener(TweenKind.Color, target, duration);
        t.ColorTarget = target;
        t.EndV = endValue;
        if (!Tweens.IsFinite(t.EndV)) Tweens.Reject(t);
        return t;
    }
}
