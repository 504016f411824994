/*
 * Times the smoothing, spring, wrapping and rounding helpers one call at a time, on inputs held in
 * fields. Each benchmark returns its result, so the call cannot be dropped as unused. The inputs
 * stay constant between calls, except the spring's position and velocity.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Trazul.Bench.Core;

/// <summary>The per-frame maths helpers: half-life smoothing, springs, angle wrapping and rounding. None should allocate.</summary>
[MemoryDiagnoser]
public class CoreMathBenchmarks
{
    float _value = 1.2345f, _target = 10f, _angle = 725.5f;
    Vector3 _v = new(1f, 2f, 3f), _vt = new(-4f, 5f, 9f);
    Quaternion _q = Quaternion.Identity, _qt = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0.2f);
    float _pos = 1f, _vel, _dt = 1f / 60f, _lambda = 0.2f, _inRange = 95.5f;

    [Benchmark] public float LambdaApproachFloat() => MathHelper.LambdaApproach(_value, _target, _lambda, _dt);
    [Benchmark] public Vector3 LambdaApproachVector3() => MathHelper.LambdaApproach(_v, _vt, _lambda, _dt);
    [Benchmark] public Quaternion LambdaApproachQuaternion() => MathHelper.LambdaApproach(_q, _qt, _lambda, _dt);
    [Benchmark] public float EaseTowards() => MathHelper.EaseTowards(_value, _target, _lambda, _dt);
    /// <summary>
    /// Position and velocity go in by ref and are not reset here, so each call starts from the
    /// state the previous one left.
    /// </summary>
    [Benchmark] public float StepSpring() => MathHelper.StepSpring(ref _pos, ref _vel, 40f, 4f, 0f, 1f, _dt);
    /// <summary>
    /// 725.5 lies two full turns above 5.5, so this input needs wrapping, while the 95.5 used below
    /// is already within -180 to 180.
    /// </summary>
    [Benchmark] public float WrapFloat() => MathHelper.Wrap(_angle, -180f, 180f);
    [Benchmark] public float WrapFloatInRange() => MathHelper.Wrap(_inRange, -180f, 180f);
    [Benchmark] public Vector3 WrapAngles() => MathHelper.WrapAngles(new Vector3(_angle, -_angle, _value));
    [Benchmark] public Vector3 WrapAnglesInRange() => MathHelper.WrapAngles(new Vector3(_inRange, -_inRange, _value));
    [Benchmark] public float SmoothAngular() => SmoothedTransform.SmoothAngular(_angle, _target, SmoothedTransform.ESmoothingType.LAMBDA, _lambda, _dt);
    [Benchmark] public float RoundToPrecision() => MathHelper.RoundToPrecision(_value, 2);
    [Benchmark] public Vector3 RoundVector3() => MathHelper.RoundVector3ToPrecision(_v, 3);
}
