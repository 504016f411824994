using System.Numerics;
using Trazul.Engine;

namespace Trazul.Bench.World;

/// <summary>An analogue stick a benchmark steers: a NaN reads as "not held", so the other sources decide.</summary>
internal sealed class StickInput : IInputSource
{
    public Vector2 Axes = new(float.NaN, float.NaN);

    public void Poll(InputState state)
    {
        if (!float.IsNaN(Axes.X)) state.StickAxes = Axes;
    }
}
