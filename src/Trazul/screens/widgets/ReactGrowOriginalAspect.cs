/*
 * Drives the height of the scale and of the rectangle from the inherited clock. Start, Grow and
 * SetBaseScale reach this TakeBase through the virtual call, and it records the bases without
 * squashing. Update replaces the inherited one, leaves the position alone, and damps both heights
 * once growing is set.
 */
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A grow reaction without the initial squash that also springs its rectangle's height, keeping the aspect of its row.</summary>
public class ReactGrowOriginalAspect : ReactGrow
{
    public new const string LOG_TAG = "[ReactGrowOriginalAspect] ";

    [NonSerialized] public Vector2 baseRectSize;
    [NonSerialized] public RectTransform? rectTrans;
    [NonSerialized] public float growRectVel;
    /// <summary>
    /// SmoothDamp keeps its speed here between frames; scale and rectangle differ in units, so each
    /// needs its own.
    /// </summary>
    [NonSerialized] float _growHeightVel;

    protected override void TakeBase()
    {
        if (_hasBase) return;
        _hasBase = true;
        baseScale = transform.localScale;
        baseLocalPosition = transform.localPosition;
        rectTrans = GetComponent<RectTransform>();
        if (rectTrans != null) baseRectSize = rectTrans.sizeDelta;
    }

    protected override void Update()
    {
        // The inherited Update is not called, as it would spend the clock twice a frame.
        if (reactAnimTime > 0f)
        {
            float k = Reaction(reactAnimTime);
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X, k * baseScale.Y, s.Z);
            if (rectTrans != null) rectTrans.sizeDelta = k * baseRectSize;
            reactAnimTime -= Time.deltaTime * animSpeed;
        }
        else reactAnimTime = 0f;
        // Damping also runs on frames where the reaction has just written, pulling the elastic
        // value towards the base.
        if (!growing) return;
        float dt = Time.deltaTime;
        var cur = transform.localScale;
        float y = Mathf.SmoothDamp(cur.Y, baseScale.Y, ref _growHeightVel, SETTLE_TIME, float.PositiveInfinity, dt);
        transform.localScale = new Vector3(cur.X, y, cur.Z);
        if (rectTrans != null)
        {
            var size = rectTrans.sizeDelta;
            float h = Mathf.SmoothDamp(size.Y, baseRectSize.Y, ref growRectVel, SETTLE_TIME, float.PositiveInfinity, dt);
            rectTrans.sizeDelta = new Vector2(size.X, h);
        }
    }
}
