using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Alpha fades of canvas groups as tweens whose target is the group, so <c>Tweens.Kill(group)</c> stops them and a
/// destroyed group ends them silently. (The tweening library has no fade on interface components of its own.)
/// </summary>
public static class UIFade
{
    /// <summary>Fades the group's alpha to endAlpha over duration seconds with the library's default ease.</summary>
    public static Tweener Fade(CanvasGroup group, float endAlpha, float duration)
        => Tweens.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);
}
