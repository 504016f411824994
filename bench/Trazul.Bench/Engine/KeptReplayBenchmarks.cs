using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// The island's still interface replayed onto the render system's canvas lists: a HUD of 24 graphics and 12 world
/// counters (a panel, an icon, a bar and a number each), every canvas handing over its kept drawing. The replay of that
/// frame's list appends the kept canvas commands (<see cref="StillReplayed"/>) or translates every command again
/// (<see cref="StillTranslated"/>, the reference). Steady replays should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class KeptReplayBenchmarks
{
    HeadlessHost _host = null!;
    UISystem _ui = null!;
    RenderSystem _render = null!;
    CanvasRendererTarget _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = _host.Runtime.GetSystem<UISystem>();
        _render = _host.Runtime.GetSystem<RenderSystem>();
        _target = (CanvasRendererTarget)_ui.DrawTarget!;
        StillInterface.Build(_host);
        _ui.DrawList.Clear();
        _ui.RecordCanvases(_ui.DrawList);
        for (int i = 0; i < 4; i++) StillReplayed();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Every canvas handed over (recorded once, all of them kept) and replayed: the kept canvas commands appended in
    /// one copy each.
    /// </summary>
    [Benchmark]
    public int StillReplayed()
    {
        _render.Canvas.Clear();
        _render.WorldCanvas.Clear();
        _render.Frame.WorldCanvases.Clear();
        _ui.DrawList.Replay(_target);
        return _render.Canvas.Count + _render.WorldCanvas.Count;
    }

    /// <summary>The same with every command translated again: the reference for <see cref="StillReplayed"/>.</summary>
    [Benchmark(Baseline = true)]
    public int StillTranslated()
    {
        _target.KeepTranslations = false;
        try { return StillReplayed(); }
        finally { _target.KeepTranslations = true; }
    }
}
