using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The common part of the squash reactions: the base scale and position taken once (on the first frame or the first
/// bounce, whichever comes first), the bounce that restarts the reaction with an optional haptic, and the scale
/// write that can leave the horizontal axes alone.
/// </summary>
public abstract class ReactScaleBase : Behaviour
{
    public const string LOG_TAG = "[ReactScaleBase] ";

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

    protected void TakeBase()
    {
        if (_hasBase) return;
        _hasBase = true;
        baseScale = transform.localScale;
        baseLocalPosition = transform.localPosition;
        OnTakeBase();
    }

    /// <summary>Called once, right after the base scale and position were taken.</summary>
    protected virtual void OnTakeBase() { }

    /// <summary>Restarts the reaction from animFrac; with addHaptic a medium impact below 1, else a heavy one.</summary>
    public void Bounce(float animFrac, bool addHaptic)
    {
        // A bounce asked for before the first frame must spring back to the authored scale, not a squashed one.
        TakeBase();
        // The reaction's curve runs from 1 down to 0; a larger fraction would start it beyond its squash.
        animFrac = float.IsNaN(animFrac) ? 0f : Math.Clamp(animFrac, 0f, 1f);
        reactAnimTime = animFrac;
        if (addHaptic) HapticManager.DoHaptic(animFrac < 1f ? eHapticType.MEDIUM_IMPACT : eHapticType.HEAVY_IMPACT);
    }

    /// <summary>Sets the scale to k times the base scale; with bypassHorizontal only the height.</summary>
    protected void ApplyScale(float k)
    {
        if (bypassHorizontal)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X, k * baseScale.Y, s.Z);
        }
        else transform.localScale = k * baseScale;
    }
}
