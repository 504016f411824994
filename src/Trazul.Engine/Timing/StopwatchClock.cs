/*
 * Gives seconds elapsed since this object was constructed, so each instance counts from near zero.
 */
using System.Diagnostics;

namespace Trazul.Engine.Timing;

/// <summary>The machine's monotonic clock.</summary>
public sealed class StopwatchClock : IClock
{
    readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}
