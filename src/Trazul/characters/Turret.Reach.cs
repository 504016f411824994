using Trazul.Engine;

namespace KelvoEngine;

// Where the turret's fire reaches. A turret does not aim at anything: its shots fan out between the two ends of its
// sight's sweep, turned by the barrel's limited swing. Enemies standing at their last stop ask this, so none of them
// waits for ever where no shot passes.
public partial class Turret
{
    // Points sampled over one period of the sweep when its ends are first asked for.
    const int SWEEP_SAMPLES = 720;

    [NonSerialized] bool _sweepEndsKnown;
    [NonSerialized] float _sweepMinX, _sweepMaxX;

    /// <summary>
    /// The band of x its shots cross at depth z (world), from the sight's sweep at its present depth and the barrel's
    /// swing; false when the turret has no sight or barrel, has not started, or z is not in front of the barrel.
    /// </summary>
    public bool TryGetFireSpan(float z, out float left, out float right)
    {
        left = right = 0f;
        if (_aimSight == null || _barrelObj == null || !_sweepEndsKnown) return false;
        var pivot = _barrelObj.transform.position;
        float depth = z - pivot.Z;
        if (depth <= 0f) return false;
        var sight = _aimSight.transform.position;
        // The barrel's swing grows with the sight's x, so the sweep's ends are the fan's edges. Shots leave the muzzle,
        // which lies on the barrel's line through its pivot.
        if (!TryBarrelX(new Vector3(_sweepMinX, sight.Y, sight.Z), out float cl)
            || !TryBarrelX(new Vector3(_sweepMaxX, sight.Y, sight.Z), out float cr)) return false;
        left = pivot.X + depth * cl / MathF.Max(cl, BARREL_MIN_Z);
        right = pivot.X + depth * cr / MathF.Max(cr, BARREL_MIN_Z);
        return true;
    }

    /// <summary>True when its shots cross x at depth z.</summary>
    public bool Reaches(float x, float z) => TryGetFireSpan(z, out float left, out float right) && x >= left && x <= right;

    // The sweep's ends for this ID around the base point; the pattern repeats every 2 pi of phase.
    void LearnSweepEnds()
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < SWEEP_SAMPLES; i++)
        {
            float x = SightX(i * (MathF.Tau / SWEEP_SAMPLES));
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        _sweepMinX = min;
        _sweepMaxX = max;
        _sweepEndsKnown = _aimSight != null;
    }
}
