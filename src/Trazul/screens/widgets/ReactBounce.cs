using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A squash-and-spring reaction of the scale: a bounce of 1 starts squashed to 0.618 and springs back to the base
/// scale over 1 / <see cref="ReactScaleBase.animSpeed"/> seconds.
/// </summary>
public class ReactBounce : ReactScaleBase
{
    public new const string LOG_TAG = "[ReactBounce] ";

    protected override void Update()
    {
        base.Update();
        if (reactAnimTime <= 0f)
        {
            reactAnimTime = 0f;
            return;
        }
        float a = Easing.Ease(Easing.EaseType.EaseInElastic, reactAnimTime, 1f, 1f, 0f);
        ApplyScale(MathF.Abs(a * 0.382f + 0.618f));
        reactAnimTime -= Time.deltaTime * animSpeed;
    }
}
