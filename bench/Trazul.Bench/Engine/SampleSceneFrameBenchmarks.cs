using BenchmarkDotNet.Attributes;
using Trazul.Content.Sample;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Bench.Engine;

/// <summary>
/// Whole headless frames of the sample scene: every engine service at work (physics, navigation, tweens,
/// animation, cameras, audio model, interface layout and the draw list into the recording back end).
/// </summary>
[MemoryDiagnoser]
public class SampleSceneFrameBenchmarks
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SampleScene.Register();
        SceneManager.LoadScene(SampleScene.Name);
        _host.Step(300); // past start-up and the first pool growth
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
