using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step of the <see cref="MarketFloor"/> (40 station volumes with
/// kinematic bodies, neighbours overlapping, 90 figures standing and 10 walking, a third of them tagged "Player"),
/// whose station scripts act on a stay only from a "Player". <see cref="StaysMarked"/> is this build's island: the
/// stay hook says so with <see cref="StayTagsAttribute"/>, and the stays from untagged figures and from neighbouring
/// stations are left out. The reference, <see cref="StaysGuarded"/>, is the same script testing the tag itself, as
/// every stay hook did before. Steady steps allocate nothing in either.
/// </summary>
[MemoryDiagnoser]
public class TaggedStayBenchmarks
{
    sealed class Guarded : Behaviour
    {
        public int Count;
        protected override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Player")) Count++;
        }
    }

    sealed class Marked : Behaviour
    {
        public int Count;
        [StayTags("Player")]
        protected override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Player")) Count++;
        }
    }

    MarketFloor _floor = null!;

    [GlobalSetup(Target = nameof(StaysMarked))]
    public void SetupMarked() => _floor = MarketFloor.Build<Marked>();

    [GlobalSetup(Target = nameof(StaysGuarded))]
    public void SetupGuarded() => _floor = MarketFloor.Build<Guarded>();

    [GlobalCleanup]
    public void Cleanup() => _floor.Dispose();

    [Benchmark]
    public void StaysMarked() => _floor.FixedStep();

    [Benchmark(Baseline = true)]
    public void StaysGuarded() => _floor.FixedStep();
}
