using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// The island's still interface recorded and replayed onto the render system's canvas lists: a HUD of 24 graphics and
/// 12 world counters (a panel, an icon, a bar and a number each), every canvas handing over its kept drawing and its
/// kept translation. With nothing destroyed since they were kept (<see cref="NothingDestroyed"/>, steady play) no
/// hand-over looks at its sprites, textures and fonts; with something destroyed before every frame
/// (<see cref="SomethingDestroyedEachFrame"/>, the reference) each one looks at all of them, as every frame did
/// before. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class KeptLivenessBenchmarks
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
        for (int i = 0; i < 4; i++) NothingDestroyed();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every canvas handed over and replayed from its kept translation, nothing destroyed since they were kept.</summary>
    [Benchmark]
    public int NothingDestroyed()
    {
        _ui.DrawList.Clear();
        _ui.RecordCanvases(_ui.DrawList);
        _render.Canvas.Clear();
        _render.WorldCanvas.Clear();
        _render.Frame.WorldCanvases.Clear();
        _ui.DrawList.Replay(_target);
        return _render.Canvas.Count + _render.WorldCanvas.Count;
    }

    /// <summary>
    /// The same after the runtime counted a destroy (of nothing the interface draws with), so every hand-over and
    /// translation looks at its assets: the reference for <see cref="NothingDestroyed"/>.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SomethingDestroyedEachFrame()
    {
        _host.Runtime.DestroyedVersion++;
        return NothingDestroyed();
    }
}
