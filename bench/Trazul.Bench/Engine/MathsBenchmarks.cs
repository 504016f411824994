/*
 * Times rotation and smoothing maths over 1024 random inputs and reports the cost per call. Setup
 * fills the input arrays once, then each benchmark walks them and returns a sum, which keeps the
 * results in use so the calls can't be dropped as dead code. The two SmoothDamp benchmarks write
 * their values and velocities back, so each invocation goes on from where the last one stopped;
 * the others only read.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;

namespace Trazul.Bench.Engine;

/// <summary>The rotation and smoothing helpers that run per object per frame.</summary>
[MemoryDiagnoser]
public class MathsBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, by which BenchmarkDotNet divides the measured time, so a
    /// loop's length and this number belong together.
    /// </summary>
    const int Count = 1024;
    readonly Vector3[] _angles = new Vector3[Count];
    readonly Vector3[] _directions = new Vector3[Count];
    readonly Quaternion[] _rotations = new Quaternion[Count];
    readonly float[] _targets = new float[Count];
    /// <summary>
    /// Setup leaves this and both velocity arrays at zero, so smoothing starts from rest.
    /// </summary>
    readonly float[] _values = new float[Count];
    readonly float[] _velocities = new float[Count];
    readonly Vector3[] _points = new Vector3[Count];
    readonly Vector3[] _pointVelocities = new Vector3[Count];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed must come before the draws; adding or reordering draws changes the inputs
        // that follow.
        EngineRandom.InitState(2024);
        for (int i = 0; i < Count; i++)
        {
            _angles[i] = new Vector3(EngineRandom.Range(-90f, 90f), EngineRandom.Range(0f, 360f), EngineRandom.Range(0f, 360f));
            _directions[i] = EngineRandom.onUnitSphere;
            _rotations[i] = EngineRandom.rotationUniform;
            _targets[i] = EngineRandom.Range(-100f, 100f);
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "Euler -> quaternion -> Euler")]
    public float EulerRoundTrip()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++) sum += Quaternions.ToEulerAngles(Quaternions.Euler(_angles[i])).Y;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "ToEulerAngles")]
    public float ToEuler()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++) sum += Quaternions.ToEulerAngles(_rotations[i]).X;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "LookRotation(forward, up)")]
    public float LookRotation()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++) sum += Quaternions.LookRotation(_directions[i], Vector3.UnitY).W;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "Mathf.SmoothDamp")]
    public float SmoothDampFloat()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            _values[i] = Mathf.SmoothDamp(_values[i], _targets[i], ref _velocities[i], 0.3f, 50f, 1f / 60f);
            sum += _values[i];
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "Vectors.SmoothDamp (Vector3)")]
    public float SmoothDampVector()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            // Scaling the unit direction by 10 puts each fixed target 10 units from the origin,
            // where its point starts.
            _points[i] = Vectors.SmoothDamp(_points[i], _directions[i] * 10f, ref _pointVelocities[i], 0.3f, 50f, 1f / 60f);
            sum += _points[i].X;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "Quaternions.Slerp")]
    public float Slerp()
    {
        float sum = 0f;
        // Starts at 1 because each rotation is blended from its predecessor: 1024 rotations make
        // 1023 pairs.
        for (int i = 1; i < Count; i++) sum += Quaternions.Slerp(_rotations[i - 1], _rotations[i], 0.3f).W;
        return sum;
    }
}
