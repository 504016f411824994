using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// 256 walkers' turns of one step at a walker's reach (120 degrees a second at 60 frames): nine in ten a hair off the
/// way they face (walking a straight leg), one in ten a corner of 10 to 90 degrees. <see cref="TurnsInFull"/>, the
/// reference, works out each turn's angle (<see cref="Quaternions.RotateTowards"/>); <see cref="TurnsKept"/> turns
/// through the agents' limit, which lands on the way to face without the angle when it is plainly within reach.
/// </summary>
[MemoryDiagnoser]
public class WalkerTurnBenchmarks
{
    const int Turns = 256;
    const float Reach = 120f / 60f;
    readonly Quaternion[] _from = new Quaternion[Turns], _to = new Quaternion[Turns];
    NavTurnLimit _limit;

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(7);
        for (int i = 0; i < Turns; i++)
        {
            float heading = (float)random.NextDouble() * 360f;
            float off = i % 10 == 9 ? 10f + 80f * (float)random.NextDouble() : 0.05f * ((float)random.NextDouble() - 0.5f);
            _from[i] = Quaternions.AngleAxis(heading, Vector3.UnitY);
            _to[i] = Quaternions.LookRotation(Vector3.Transform(Vector3.UnitZ, Quaternions.AngleAxis(heading + off, Vector3.UnitY)));
        }
    }

    [Benchmark(Baseline = true)]
    public Quaternion TurnsInFull()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++) sum += Quaternions.RotateTowards(_from[i], _to[i], Reach);
        return sum;
    }

    [Benchmark]
    public Quaternion TurnsKept()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++) sum += _limit.Turn(_from[i], _to[i], Reach);
        return sum;
    }
}
