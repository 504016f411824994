using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>One audio source of a sound-effect pool and the request it currently plays.</summary>
public class SoundFacadePooledElement : Behaviour
{
    [NonSerialized] public AudioSource? _audioSource;
    [NonSerialized] SoundFacadeSoundEffectInfo? _soundEffectInfo;
    [NonSerialized] Action<SoundFacadePooledElement>? _onCompleted;
    [NonSerialized] Action<SoundFacadeSoundEffectInfo>? _onCompletedBespoke;
    [NonSerialized] string? _tag;
    [NonSerialized] float _startTime;
    [NonSerialized] bool _startedPlaying;
    [NonSerialized] Transform? _trackableTransform;
    [NonSerialized] SoundSpawnBehaviourBase? _spawnBehaviour;
    [NonSerialized] internal int _poolIndex;

    public AudioSource? _pAudioSource { get => _audioSource; set => _audioSource = value; }
    public string? _pTag { get => _tag; set => _tag = value; }
    /// <summary>The current group's pool priority (0 without a group).</summary>
    public int _pPriority => _soundEffectInfo?.poolPriority ?? 0;
    public SoundFacadeSoundEffectInfo? _pSoundEffectInfo => _soundEffectInfo;
    public Transform? _pTrackableTransform => _trackableTransform;
    /// <summary>True once the current request's sound has started.</summary>
    public bool _pStartedPlaying => _startedPlaying;

    static float Now => Time.unscaledTime;

    /// <summary>Takes a request: sets the source up, then plays it now, after the delay, or modifies the playing sound.</summary>
    public AudioSource? LoadAudio(SoundFacadeSoundEffectInfo src, float delay, Action<SoundFacadePooledElement>? onCompleted,
        Action<SoundFacadeSoundEffectInfo>? onCompletedBespoke, string? tagName, SoundSpawnBehaviourBase soundSpawnBehaviour,
        Vector3 position, Transform? tf, bool isModified, bool isLoop)
    {
        var source = _audioSource!;
        source.clip = src.GetClip();
        source.outputAudioMixerGroup = src.mixer;
        source.loop = isLoop;

        _spawnBehaviour = soundSpawnBehaviour;
        _tag = tagName;
        _onCompletedBespoke = onCompletedBespoke;
        _onCompleted = onCompleted;
        _soundEffectInfo = src;

        transform.position = position;
        _trackableTransform = tf;
        if (tf != null) transform.position = tf.position;

        bool restart = !isModified || soundSpawnBehaviour._pRetrigger;
        if (restart)
        {
            _startTime = Now + delay;
            _startedPlaying = false;
        }
        if (!restart) soundSpawnBehaviour.OnSoundContinue(source);
        else if (delay == 0f) StartPlaying();
        return source;
    }

    void StartPlaying()
    {
        var source = _audioSource!;
        _startedPlaying = true;
        _soundEffectInfo!.ApplyTo(source);
        source.time = 0f;
        source.Play();
        _spawnBehaviour?.OnSoundPlay(source);
    }

    /// <summary>One step: start a waiting request when due, or finish one whose sound has ended.</summary>
    public void UpdateElement()
    {
        if (Now < _startTime) return;
        if (!_startedPlaying && _startTime >= 0f)
        {
            StartPlaying();
            return;
        }
        if (_audioSource != null && _audioSource.isPlaying) return;
        var bespoke = _onCompletedBespoke;
        _onCompletedBespoke = null;
        if (bespoke is not null && _soundEffectInfo is not null)
        {
            try { bespoke(_soundEffectInfo); }
            catch (Exception e) { FrameworkLog.Exception(e); }
        }
        _onCompleted?.Invoke(this);
    }

    /// <summary>Keeps the source on its tracked transform.</summary>
    public void LateUpdateElement()
    {
        if (_trackableTransform != null) transform.position = _trackableTransform.position;
    }

    /// <summary>Stops the sound; a request that had not started never starts.</summary>
    public void Stop()
    {
        if (_audioSource != null) _audioSource.Stop();
        if (!_startedPlaying) _startTime = -1f;
    }

    /// <summary>Taken over by a more important request: stop, drop the caller's callback, mark not started.</summary>
    public void OnHijack()
    {
        if (_audioSource != null) _audioSource.Stop();
        _onCompletedBespoke = null;
        _startedPlaying = false;
    }

    /// <summary>The name of the clip on the source, or null.</summary>
    internal string? ClipName => _audioSource != null && _audioSource.clip != null ? _audioSource.clip.name : null;
}
