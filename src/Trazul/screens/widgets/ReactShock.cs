using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A stronger squash reaction with an optional fade-in of the object's image; with repeat it loops.</summary>
public class ReactShock : Behaviour
{
    public const string LOG_TAG = "[ReactShock] ";

    public float reactAnimTime;
    public float animSpeed = 1f;
    public bool bypassHorizontal;
    public bool fadeImage;
    public bool repeat;
    [NonSerialized] public float baseAnimTime;
    [NonSerialized] public Vector3 baseScale = Vector3.One;
    [NonSerialized] public Vector3 baseLocalPosition;
    [NonSerialized] Image? _img;
    [NonSerialized] Color _imgBaseColor;
    [NonSerialized] bool _hasBase;

    protected override void Start()
    {
        base.Start();
        TakeBase();
    }

    void TakeBase()
    {
        if (_hasBase) return;
        _hasBase = true;
        baseAnimTime = reactAnimTime;
        baseScale = transform.localScale;
        baseLocalPosition = transform.localPosition;
        if (!fadeImage) return;
        _img = GetComponent<Image>();
        if (_img == null) return;
        _imgBaseColor = _img.color;
        _img.color = new Color(_imgBaseColor.r, _imgBaseColor.g, _imgBaseColor.b, 0f);
    }

    public void Bounce(float animFrac, bool addHaptic)
    {
        TakeBase();
        reactAnimTime = animFrac;
        if (addHaptic) HapticManager.DoHaptic(animFrac < 1f ? eHapticType.MEDIUM_IMPACT : eHapticType.HEAVY_IMPACT);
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
            float k = MathF.Abs((a * 0.618f + 0.382f) * 0.8988457f);
            if (bypassHorizontal)
            {
                var s = transform.localScale;
                transform.localScale = new Vector3(s.X, k * baseScale.Y, s.Z);
            }
            else transform.localScale = k * baseScale;
            t -= Time.deltaTime * animSpeed;
            if (t < 0f) t = 0f;
        }
        else t = 0f;
        reactAnimTime = t;
        if (fadeImage && _img != null)
        {
            float alpha = (1f - 0.91f * t * t) * _imgBaseColor.a * 1.82f;
            _img.color = new Color(_imgBaseColor.r, _imgBaseColor.g, _imgBaseColor.b, Math.Clamp(alpha, 0f, 1f));
        }
        if (repeat && reactAnimTime == 0f)
        {
            fadeImage = false;
            reactAnimTime = baseAnimTime;
        }
    }
}
