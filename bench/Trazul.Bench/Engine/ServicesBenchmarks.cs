using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Engine;

/// <summary>
/// The services' per-frame work. <see cref="AudioMix"/>: one audio frame with 64 looping positional sources routed
/// through a three-level mixer (gain chain, distance attenuation, pan, hand-off to the silent back end).
/// <see cref="CameraBlendFrames"/>: 10 000 headless frames of a brain blending between two virtual cameras (follow
/// and composer stages, Perlin noise on both) that swap priority every two seconds. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    HeadlessHost _audioHost = null!;
    AudioSystem _audio = null!;
    Transform _listener = null!;
    int _frame;

    HeadlessHost _cameraHost = null!;
    VirtualCamera _a = null!, _b = null!;
    Transform _target = null!;

    [GlobalSetup(Target = nameof(AudioMix))]
    public void SetupAudio()
    {
        _audioHost = new HeadlessHost();
        _audio = _audioHost.Runtime.GetSystem<AudioSystem>();
        _listener = new GameObject("Listener", typeof(AudioListener)).transform;
        var mixer = new AudioMixer("Bench");
        var sfx = mixer.CreateGroup("SFX");
        var game = mixer.CreateGroup("Game", sfx);
        mixer.ExposeParameter("SFXGameVolume", game);
        mixer.SetFloat("SFXGameVolume", -6f);
        var clip = ClipSynth.Tone("loop", 330f, 2f, new Envelope(0.01f, 0.1f, 0.8f, 0.1f));
        for (int i = 0; i < 64; i++)
        {
            var go = new GameObject("Source " + i);
            go.transform.position = new Vector3(MathF.Cos(i) * (5 + i), 0f, MathF.Sin(i) * (5 + i));
            go.SetActive(false);
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.spatialBlend = 1f;
            s.rolloffMode = i % 2 == 0 ? AudioRolloffMode.Logarithmic : AudioRolloffMode.Linear;
            s.maxDistance = 80f;
            s.outputAudioMixerGroup = game;
            go.SetActive(true);
        }
        _audioHost.Step(10);
        if (_audio.VoiceCount != 64) throw new InvalidOperationException("expected 64 voices, got " + _audio.VoiceCount);
    }

    [GlobalCleanup(Target = nameof(AudioMix))]
    public void CleanupAudio() => _audioHost.Dispose();

    [Benchmark]
    public void AudioMix()
    {
        // The listener turns, so every voice's pan and gain change.
        _listener.rotation = Quaternions.Euler(0f, (_frame++ % 360), 0f);
        _audio.Step(1f / 60f);
    }

    [GlobalSetup(Target = nameof(CameraBlendFrames))]
    public void SetupCameras()
    {
        _cameraHost = new HeadlessHost();
        new GameObject("Main Camera", typeof(CameraBrain)).GetComponent<CameraBrain>()!.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 1.5f);
        _target = new GameObject("Target").transform;
        var profile = NoiseSettings.CreateHandheld();
        _a = MakeCamera("A", new Vector3(0, 5, -12), profile);
        _b = MakeCamera("B", new Vector3(8, 10, -4), profile);
        _cameraHost.Step(300); // warm up: both cameras have been live and blended once
    }

    VirtualCamera MakeCamera(string name, Vector3 offset, NoiseSettings profile)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Follow = _target;
        v.LookAt = _target;
        v.AddStage<TransposerBody>().FollowOffset = offset;
        v.AddStage<ComposerAim>();
        var n = v.AddStage<PerlinNoise>();
        n.NoiseProfile = profile;
        n.AmplitudeGain = 1f;
        return v;
    }

    [GlobalCleanup(Target = nameof(CameraBlendFrames))]
    public void CleanupCameras() => _cameraHost.Dispose();

    [Benchmark(OperationsPerInvoke = 10_000)]
    public void CameraBlendFrames()
    {
        for (int i = 0; i < 10_000; i++)
        {
            bool aLive = (i / 120) % 2 == 0;
            _a.Priority = aLive ? 20 : 10;
            _b.Priority = aLive ? 10 : 20;
            _target.position = new Vector3(MathF.Sin(i * 0.01f) * 20f, 0f, i * 0.05f % 400f);
            _cameraHost.Step();
        }
    }
}
