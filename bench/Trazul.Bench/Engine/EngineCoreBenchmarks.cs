using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Audio;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Engine.Logging;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace Trazul.Bench.Engine;

/// <summary>
/// The engine's own part of a frame. <see cref="Frame"/>: a headless frame with the island's systems, 100 behaviours
/// whose update asks for three services and the time, and 20 with a late update; <see cref="Lookups"/>: 1 000 service
/// lookups by type, against <see cref="LookupsByDictionary"/>, the same through the table of made systems.
/// <see cref="FourLinesInAFrame"/>: a frame in which a behaviour logs four information lines to a console-like stream
/// that writes through at every call (as the console does), against <see cref="FourLinesBetweenFrames"/>, the same lines
/// logged outside the frame, each written at once. <see cref="MoveFigures"/>: 60 figures of ten parts moved and one part
/// of each read, against <see cref="MoveFiguresInPlace"/>, the same with nothing moved. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineCoreBenchmarks
{
    sealed class Asker : Behaviour
    {
        public float Sum;
        protected override void Update()
        {
            var rt = EngineRuntime.Current;
            if (rt.GetSystem<CameraSystem>() is not null && rt.GetSystem<RenderSystem>() is not null && rt.GetSystem<UISystem>() is not null)
                Sum += Time.deltaTime;
        }
    }

    sealed class Follower : Behaviour
    {
        public int Frames;
        protected override void LateUpdate() => Frames++;
    }

    sealed class Talker : Behaviour
    {
        public bool Speaks;
        protected override void Update()
        {
            if (!Speaks) return;
            Trazul.Engine.Debug.Log("pool grown");
            Trazul.Engine.Debug.Log("crate made");
            Trazul.Engine.Debug.Log("crate placed on the stand");
            Trazul.Engine.Debug.Log("shell placed on the stand");
        }
    }

    HeadlessHost _host = null!;
    Talker _talker = null!;
    readonly List<Transform> _figures = new(), _hands = new();
    int _moves;
    ILogSink _previousSink = null!;
    StreamWriter _nullOut = null!, _nullErr = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rt = _host.Runtime;
        rt.GetSystem<PhysicsWorld>();
        rt.GetSystem<NavigationSystem>();
        rt.GetSystem<AnimationSystem>();
        rt.GetSystem<RigSystem>();
        rt.GetSystem<TweenSystem>();
        rt.GetSystem<CameraSystem>();
        rt.GetSystem<AudioSystem>();
        rt.GetSystem<RenderSystem>();
        rt.GetSystem<UISystem>();
        for (int i = 0; i < 100; i++) new GameObject("asker" + i).AddComponent<Asker>();
        for (int i = 0; i < 20; i++) new GameObject("follower" + i).AddComponent<Follower>();
        _talker = new GameObject("talker").AddComponent<Talker>();
        // Writes through at every call, as the console's stream does.
        _nullOut = new StreamWriter(new FileStream("/dev/null", FileMode.Open, FileAccess.Write), bufferSize: 256) { AutoFlush = true };
        _nullErr = new StreamWriter(new FileStream("/dev/null", FileMode.Open, FileAccess.Write), bufferSize: 256) { AutoFlush = true };
        _previousSink = Trazul.Engine.Debug.Sink;
        Trazul.Engine.Debug.Sink = new ConsoleLogSink(_nullOut, _nullErr);
        // 60 figures of a root and three limbs of three parts each, out of any system's sight.
        for (int i = 0; i < 60; i++)
        {
            var root = new GameObject("figure" + i).transform;
            _figures.Add(root);
            for (int limb = 0; limb < 3; limb++)
            {
                var t = root;
                for (int part = 0; part < 3; part++)
                {
                    var p = new GameObject("part").transform;
                    p.SetParent(t, false);
                    p.localPosition = new System.Numerics.Vector3(0.1f * limb, 0.3f, 0f);
                    t = p;
                }
                if (limb == 0) _hands.Add(t);
            }
        }
        _host.Step(100); // warm up: starts, list growth
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Trazul.Engine.Debug.Sink = _previousSink;
        _host.Dispose();
        _nullOut.Dispose();
        _nullErr.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _talker.Speaks = false;
        _host.Step();
    }

    /// <summary>Moves every figure and reads one hand's world position each, so every move marks its figure again.</summary>
    [Benchmark]
    public float MoveFigures()
    {
        float sum = 0f;
        var at = new System.Numerics.Vector3(++_moves % 2, 0f, 0f);
        for (int i = 0; i < _figures.Count; i++)
        {
            _figures[i].position = at;
            sum += _hands[i].position.X;
        }
        return sum;
    }

    /// <summary>The same reads with each figure written where it stands: no marking at all.</summary>
    [Benchmark]
    public float MoveFiguresInPlace()
    {
        float sum = 0f;
        for (int i = 0; i < _figures.Count; i++)
        {
            _figures[i].position = _figures[i].position;
            sum += _hands[i].position.X;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int Lookups()
    {
        var rt = _host.Runtime;
        int n = 0;
        for (int i = 0; i < 1000; i++) n += rt.GetSystem<CameraSystem>().Order;
        return n;
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int LookupsByDictionary()
    {
        var rt = _host.Runtime;
        int n = 0;
        for (int i = 0; i < 1000; i++) n += rt.FindSystem<CameraSystem>()!.Order;
        return n;
    }

    [Benchmark]
    public void FourLinesInAFrame()
    {
        _talker.Speaks = true;
        _host.Step();
    }

    [Benchmark]
    public void FourLinesBetweenFrames()
    {
        _talker.Speaks = false;
        _host.Step();
        Trazul.Engine.Debug.Log("pool grown");
        Trazul.Engine.Debug.Log("crate made");
        Trazul.Engine.Debug.Log("crate placed on the stand");
        Trazul.Engine.Debug.Log("shell placed on the stand");
    }
}
