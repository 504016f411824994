using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A squash-and-spring reaction of the scale: a bounce of 1 starts squashed to 0.618 and springs back to the base
/// scale over 1 / <see cref="animSpeed"/> seconds.
/// </summary>
public class ReactBounce : Behaviour
{
    public const string LOG_TAG = "[ReactBounce] ";

    public float reactAnimTime;
    public float animSpeed = 1f;
    public bool bypassHorizontal;
    [NonSerialized] public Vector3 baseScale = Vector3.One;
    [NonSerialized] public Vector3 baseLocalPosition;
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
        baseScale = transform.localScale;
        baseLocalPosition = transform.localPosition;
    }

    /// <summary>Restarts the bounce from animFrac; with addHaptic a medium impact below 1, else a heavy one.</summary>
    public void Bounce(float animFrac, bool addHaptic)
    {
        // A bounce asked for before the first frame must spring back to the authored scale, not a squashed one.
        TakeBase();
        reactAnimTime = animFrac;
        if (addHaptic) HapticManager.DoHaptic(animFrac < 1f ? eHapticType.MEDIUM_IMPACT : eHapticType.HEAVY_IMPACT);
    }

    protected override void Update()
    {
        base.Update();
        if (reactAnimTime <= 0f)
        {
            reactAnimTime = 0f;
            return;
        }
        float a = Easing.Ease(Easing.EaseType.EaseInElastic, reactAnimTime, 1f, 1f, 0f);
        float k = MathF.Abs(a * 0.382f + 0.618f);
        if (bypassHorizontal)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X, k * baseScale.Y, s.Z);
        }
        else transform.localScale = k * baseScale;
        reactAnimTime -= Time.deltaTime * animSpeed;
    }
}
