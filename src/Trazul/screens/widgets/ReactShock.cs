/*
 * Plays a deeper squash on the clock and base scale kept by ReactScaleBase. OnTakeBase saves the
 * starting clock and, for a fade, the image's colour before making it transparent; Update then
 * runs the clock down, scales, raises the alpha and restarts if repeating.
 */
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A stronger squash reaction with an optional fade-in of the object's image; with repeat it loops.</summary>
public class ReactShock : ReactScaleBase
{
    public new const string LOG_TAG = "[ReactShock] ";

    public bool fadeImage;
    public bool repeat;
    [NonSerialized] public float baseAnimTime;
    [NonSerialized] Image? _img;
    [NonSerialized] Color _imgBaseColor;

    protected override void OnTakeBase()
    {
        // Bounce takes the base before it sets the clock, so this holds the earlier value and not
        // the bounce's fraction.
        baseAnimTime = reactAnimTime;
        if (!fadeImage) return;
        _img = GetComponent<Image>();
        if (_img == null) return;
        _imgBaseColor = _img.color;
        _img.color = new Color(_imgBaseColor.r, _imgBaseColor.g, _imgBaseColor.b, 0f);
    }

    public void ResetAnim()
    {
        fadeImage = false;
        reactAnimTime = baseAnimTime;
    }

    protected override void Update()
    {
        base.Update();
        float t = reactAnimTime;
        if (t > 0f)
        {
            float a = MathF.Max(Easing.Ease(Easing.EaseType.EaseInElastic, t, 1f, 1.182f, 0.18f),
                Easing.Ease(Easing.EaseType.EaseInBounce, t, 1f, 1f, 0f) * 1.182f);
            // At t = 1, a is 0.18 and the scale about 0.443; at t = 0, a is 1.182 and the scale
            // about 1.
            ApplyScale(MathF.Abs((a * 0.618f + 0.382f) * 0.8988457f));
            t -= Time.deltaTime * animSpeed;
            if (t < 0f) t = 0f;
        }
        else t = 0f;
        reactAnimTime = t;
        if (fadeImage && _img != null)
        {
            // A base alpha of 0.5 gives about 0.08 at t = 1 and 0.91 at t = 0; the clamp caps
            // higher ones.
            float alpha = (1f - 0.91f * t * t) * _imgBaseColor.a * 1.82f;
            _img.color = new Color(_imgBaseColor.r, _imgBaseColor.g, _imgBaseColor.b, Math.Clamp(alpha, 0f, 1f));
        }
        if (repeat && reactAnimTime == 0f)
        {
            // Later loops repeat only the squash.
            fadeImage = false;
            reactAnimTime = baseAnimTime;
        }
    }
}
