using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Tweening;

namespace Trazul.Bench.Engine;

/// <summary>
/// 5 000 running transform tweens (moves, jumps, spins, scales, punches and shakes on endless loops, plus sequences):
/// the tween phase alone, a whole headless frame, and a burst of 100 tweens created and finished per step.
/// Steady steps should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int Count = 5_000;

    HeadlessHost _host = null!;
    TweenSystem _system = null!;
    Transform[] _cubes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Tweens.SetTweensCapacity(Count + 500, 200);
        _system = Tweens.System;
        _cubes = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject("cube" + i).transform;
            t.position = new Vector3(i % 100, 0f, i / 100);
            _cubes[i] = t;
            float d = 0.5f + (i % 7) * 0.25f;
            switch (i % 6)
            {
                case 0: t.DOMove(t.position + new Vector3(0f, 0f, 3f), d).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DOJump(t.position + Vector3.UnitX, 1.5f, 2, d).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.DORotate(new Vector3(0f, 360f, 0f), d, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1); break;
                case 3: t.DOScale(1.5f, d).SetEase(Ease.InOutElastic).SetLoops(-1, LoopType.Yoyo); break;
                case 4: t.DOPunchScale(new Vector3(0.3f), d, 10, 1f).SetLoops(-1); break;
                default: t.DOShakePosition(d, 0.2f, 12).SetLoops(-1); break;
            }
        }
        // A few sequences among them, as the game's fly-ins and pops use.
        for (int i = 0; i < 100; i++)
        {
            var t = _cubes[i * 50];
            Tweens.Sequence()
                .Append(t.DOLocalMoveY(2f, 0.4f))
                .Append(t.DOPunchRotation(new Vector3(0f, 0f, 20f), 0.3f))
                .AppendInterval(0.2f)
                .SetLoops(-1);
        }
        _host.Step(120); // warm up: every tween started, lists at their final size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The tween phase alone: 5 000 tweens advanced by one 60 Hz step.</summary>
    [Benchmark]
    public void TweenStep() => _system.Step(1f / 60f, 1f / 60f);

    /// <summary>A whole headless frame with the 5 000 tweens.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>100 tweens started and finished in one step (taken from and returned to the pool).</summary>
    [Benchmark]
    public void CreateAndFinish100()
    {
        for (int i = 0; i < 100; i++) _cubes[i].DOMoveX(i, 0f);
        _system.Step(1f / 60f, 1f / 60f);
    }
}
