/*
 * Times the Easing calls for a float, a Vector3 and a wave on fixed inputs, once for each of the
 * three curves in Params.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;

namespace Trazul.Bench.Core;

/// <summary>Eased fractions as fades and blends use them every frame. None should allocate.</summary>
[MemoryDiagnoser]
public class CoreEasingBenchmarks
{
    [Params(Easing.EaseType.EaseInOut, Easing.EaseType.EaseOutElastic, Easing.EaseType.EaseInOutBounce)]
    public Easing.EaseType Curve;

    /// <summary>
    /// A writable field is read at run time, so the result cannot be folded into a constant.
    /// </summary>
    float _time = 0.37f;

    [Benchmark] public float EaseFloat() => Easing.Ease(Curve, _time, 1f, 0f, 10f);
    [Benchmark] public Vector3 EaseVector3() => Easing.Ease(Curve, _time, 1f, Vector3.Zero, Vector3.One);
    [Benchmark] public float Wave() => Easing.Wave(Curve, _time * 7f, 4f, 0f, 1f, 3, Easing.FadeType.InOut);
}
