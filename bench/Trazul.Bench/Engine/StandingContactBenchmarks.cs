using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step of a market floor in steady play: 40 station volumes with kinematic bodies (so neighbours
/// overlapping each other pair too), 90 figures with kinematic bodies standing in them and 10 walking between them.
/// Nearly every contact goes on untouched from step to step. <see cref="StaysHeard"/> is the island's case: the
/// stations' scripts hear every stay and look at the other's tag, as the tills, displays and stock rooms do. The
/// reference, <see cref="StaysUnheard"/>, is the same floor with scripts that hear only arrivals and departures, so
/// the difference is the stays' delivery. Steady steps allocate nothing in either.
/// </summary>
[MemoryDiagnoser]
public class StandingContactBenchmarks
{
    sealed class Counter : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Player")) Count++;
        }
        protected override void OnTriggerExit(Collider other) => Count--;
    }

    MarketFloor _floor = null!;

    [GlobalSetup(Target = nameof(StaysHeard))]
    public void SetupHeard() => _floor = MarketFloor.Build<Counter>();

    [GlobalSetup(Target = nameof(StaysUnheard))]
    public void SetupUnheard() => _floor = MarketFloor.Build<StationContactBenchmarks.Arrivals>();

    [GlobalCleanup]
    public void Cleanup() => _floor.Dispose();

    [Benchmark]
    public void StaysHeard() => _floor.FixedStep();

    [Benchmark(Baseline = true)]
    public void StaysUnheard() => _floor.FixedStep();
}
