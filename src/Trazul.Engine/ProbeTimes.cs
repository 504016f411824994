/*
 * Sums elapsed time and counts per slot: read Now before the work, then pass that reading to Add.
 */
namespace Trazul.Engine;
// TEMPORARY probe counters (not committed).
internal static class ProbeTimes
{
    /// <summary>
    /// Raw Stopwatch ticks; divide by Stopwatch.Frequency for seconds.
    /// </summary>
    public static readonly long[] T = new long[32];
    public static readonly long[] N = new long[32];
    public static bool Log;
    public static long Now => System.Diagnostics.Stopwatch.GetTimestamp();
    public static void Add(int i, long start) { T[i] += System.Diagnostics.Stopwatch.GetTimestamp() - start; N[i]++; }
    /// <summary>
    /// Leaves T alone, so a slot's T/N is a mean only if fed through Add.
    /// </summary>
    public static void Count(int i, long n = 1) => N[i] += n;
}
