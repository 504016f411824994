/*
 * Springs an object's height up from a squash, then damps its whole scale to the base. TakeBase
 * records the authored scale and position once, Grow sets the reaction clock to 1, and Update runs
 * it down to 0 while writing height and local Y. After that SmoothDamp takes over, for as long as
 * growing is set.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A grow-in: squashed to 0.382 of its height at first, it springs up on <see cref="Grow"/> and settles on its base scale.</summary>
public class ReactGrow : Behaviour
{
    public const string LOG_TAG = "[ReactGrow] ";
    protected const float SETTLE_TIME = 0.161f;

    public float reactAnimTime;
    public float animSpeed = 1f;
    [NonSerialized] public Vector3 baseScale = Vector3.One;
    [NonSerialized] public Vector3 baseLocalPosition;
    [NonSerialized] public Vector3 growVel;
    [NonSerialized] public bool growing;
    [NonSerialized] protected bool _hasBase;

    protected override void Start()
    {
        base.Start();
        TakeBase();
    }

    protected virtual void TakeBase()
    {
        // The squash goes into the same localScale that is read as the base, so a second pass
        // would record 0.382 of the true height.
        if (_hasBase) return;
        _hasBase = true;
        baseScale = transform.localScale;
        var s = baseScale;
        transform.localScale = new Vector3(s.X, s.Y * 0.382f, s.Z);
        baseLocalPosition = transform.localPosition;
    }

    public void Grow()
    {
        TakeBase();
        reactAnimTime = 1f;
        growing = true;
    }

    public void SetBaseScale(Vector3 scale)
    {
        // Taking the base first keeps a later Start from overwriting the scale given here.
        TakeBase();
        baseScale = scale;
    }

    /// <summary>
    /// At t = 1 the ease is 0 and the result 0.618; at t = 0 it is 1 and the result 1. Abs keeps an
    /// elastic swing from turning the height negative.
    /// </summary>
    protected static float Reaction(float t) => MathF.Abs(Easing.Ease(Easing.EaseType.EaseInElastic, t, 1f, 1f, 0f) * 0.382f + 0.618f);

    protected override void Update()
    {
        base.Update();
        if (reactAnimTime > 0f)
        {
            float k = Reaction(reactAnimTime);
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X, k * baseScale.Y, s.Z);
            var p = transform.localPosition;
            // The offset follows k alone: with a base Y of 2, k = 0.618 gives 1.618 and k = 1
            // gives 2 again.
            transform.localPosition = new Vector3(p.X, k + (baseLocalPosition.Y - 1f), p.Z);
            reactAnimTime -= Time.deltaTime * animSpeed;
            return;
        }
        reactAnimTime = 0f;
        if (growing) transform.localScale = SmoothDamp(transform.localScale, baseScale, ref growVel, SETTLE_TIME);
    }

    protected static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 vel, float time)
    {
        float dt = Time.deltaTime;
        float vx = vel.X, vy = vel.Y, vz = vel.Z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, time, float.PositiveInfinity, dt),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, time, float.PositiveInfinity, dt),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, time, float.PositiveInfinity, dt));
        vel = new Vector3(vx, vy, vz);
        return r;
    }
}
