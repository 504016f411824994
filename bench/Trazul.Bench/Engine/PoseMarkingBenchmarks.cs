using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Engine;

/// <summary>
/// Marking moved figures, with more transforms than the caches hold (1 500 figures of a root and three limbs of three
/// parts each), as on the island where each moved part is the frame's first touch of it. Every move is followed by a
/// read of one hand, so the next move walks the figure again and meets the other limbs already marked.
/// <see cref="MoveWatchedFigures"/>: every part watched for the physics world and the render system, each already told
/// (the island's usual case: a part told once stays told until its watcher reads it); <see cref="MoveUnwatchedFigures"/>:
/// the same figures with no watcher at all; <see cref="ReadOnly"/>, the reference: the hands read, nothing moved.
/// </summary>
[MemoryDiagnoser]
public class PoseMarkingBenchmarks
{
    sealed class Watcher : IPoseWatcher
    {
        public int Told;
        public void PoseChanged(Transform transform) => Told++;
    }

    HeadlessHost _host = null!;
    readonly List<Transform> _watched = new(), _watchedHands = new(), _bare = new(), _bareHands = new();
    int _moves;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var watcher = new Watcher();
        Build(_watched, _watchedHands, watcher);
        Build(_bare, _bareHands, null);
        for (int i = 0; i < 4; i++)
        {
            MoveWatchedFigures();
            MoveUnwatchedFigures();
        }
    }

    static void Build(List<Transform> figures, List<Transform> hands, Watcher? watcher)
    {
        for (int i = 0; i < 1500; i++)
        {
            var root = new GameObject("figure" + i).transform;
            figures.Add(root);
            for (int limb = 0; limb < 3; limb++)
            {
                var t = root;
                for (int part = 0; part < 3; part++)
                {
                    var p = new GameObject("part").transform;
                    p.SetParent(t, false);
                    p.localPosition = new Vector3(0.1f * limb, 0.3f, 0f);
                    if (watcher is not null)
                    {
                        p.PoseWatcher = watcher;
                        p.RenderWatcher = watcher;
                    }
                    t = p;
                }
                if (limb == 0) hands.Add(t);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float MoveWatchedFigures() => Move(_watched, _watchedHands);

    [Benchmark]
    public float MoveUnwatchedFigures() => Move(_bare, _bareHands);

    [Benchmark(Baseline = true)]
    public float ReadOnly()
    {
        float sum = 0f;
        for (int i = 0; i < _watchedHands.Count; i++) sum += _watchedHands[i].position.X;
        return sum;
    }

    float Move(List<Transform> figures, List<Transform> hands)
    {
        float sum = 0f;
        var at = new Vector3(++_moves % 2, 0f, 0f);
        for (int i = 0; i < figures.Count; i++)
        {
            figures[i].position = at;
            sum += hands[i].position.X;
        }
        return sum;
    }
}
