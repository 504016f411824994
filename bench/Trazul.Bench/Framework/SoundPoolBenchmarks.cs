using System.Numerics;
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Framework;

/// <summary>
/// 48 sources through the sound pools (32 one-shots, 16 loops, on the silent back end): a steady frame with all 48
/// playing, and a burst that requests all 48 (following moving targets), steps a frame, stops them and steps until
/// every element is back.
/// </summary>
[MemoryDiagnoser]
public class SoundPoolBenchmarks
{
    HeadlessHost _host = null!;
    SoundFacade _facade = null!;
    readonly Transform[] _targets = new Transform[48];

    [GlobalSetup(Targets = new[] { nameof(EmptyFrame), nameof(RequestFrameAndStop48) })]
    public void Setup()
    {
        _host = new HeadlessHost();
        var go = new GameObject("SoundFacade");
        go.SetActive(false);
        _facade = go.AddComponent<SoundFacade>();
        SoundMixerLayout.Create().ApplyTo(_facade);
        // An hour at a low sample rate: no sound ends during a run, and the clip stays small.
        var longClip = AudioClip.Create("Long", new float[1000 * 3600], 1, 1000);
        _facade._soundEffectGroups = new[]
        {
            new SoundFacadeSoundEffectInfo { soundGroupName = "SHOT", audioClips = new AudioClip?[] { longClip }, space = 1f },
            new SoundFacadeSoundEffectInfo { soundGroupName = "LOOP", audioClips = new AudioClip?[] { longClip } },
        };
        go.SetActive(true);
        _facade.startInitialising();
        for (int i = 0; i < _targets.Length; i++) _targets[i] = new GameObject("Target" + i).transform;
        _host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [GlobalSetup(Target = nameof(SteadyFrameWith48Playing))]
    public void SetupPlaying()
    {
        Setup();
        for (int i = 0; i < 32; i++) _facade.PlayOneShotSFX("SHOT", _targets[i]);
        for (int i = 0; i < 16; i++) _facade.PlayLoopingSFX("LOOP", _targets[32 + i]);
        _host.Step(3);
    }

    void StopAndDrain()
    {
        _facade.StopAllLoopingAudio();
        _facade._pOneShotPool!.StopAll();
        while (_facade._pOneShotPool._pUsedCount + _facade._pLoopingPool!._pUsedCount > 0) _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.Step();

    [Benchmark]
    public void SteadyFrameWith48Playing()
    {
        for (int i = 0; i < _targets.Length; i++) _targets[i].position = new Vector3(i, 0, Time.frameCount % 10);
        _host.Step();
    }

    [Benchmark]
    public void RequestFrameAndStop48()
    {
        for (int i = 0; i < 32; i++) _facade.PlayOneShotSFX("SHOT", _targets[i]);
        for (int i = 0; i < 16; i++) _facade.PlayLoopingSFX("LOOP", _targets[32 + i]);
        _host.Step();
        // A pass steps an element that moved into a returned one's place in the next frame, so 48 finishing at once
        // take a few frames to be back.
        StopAndDrain();
    }
}
