namespace Trazul.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over time. Each family comes in, out and in-out: "in" starts slowly,
/// "out" ends slowly, "in-out" does both. <see cref="Unset"/> means the default ease (out-quad).
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>A caller-supplied curve (set through <c>SetEase(Func&lt;float, float&gt;)</c>).</summary>
    INTERNAL_Custom,
}
