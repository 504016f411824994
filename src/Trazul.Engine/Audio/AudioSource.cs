namespace Trazul.Engine.Audio;

/// <summary>
/// Plays clips from its object's position: a main clip (<see cref="Play"/>, looping or not) and any number of
/// one-shots (<see cref="PlayOneShot(AudioClip, float)"/>) that move with the object. Spatial blend 0 is plain stereo
/// (pan by <see cref="panStereo"/>); 1 is fully positional (distance attenuation and pan from the listener's side).
/// Disabling or destroying the source stops its sounds. Changing the clip stops the main clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] AudioClip? _clip;
    [SerializeField] AudioMixerGroup? _output;
    [SerializeField] float _volume = 1f;
    [SerializeField] float _pitch = 1f;
    [SerializeField] bool _loop;
    [SerializeField] bool _playOnAwake = true;
    [SerializeField] bool _mute;
    [SerializeField] float _panStereo;
    [SerializeField] float _spatialBlend;
    [SerializeField] float _minDistance = 1f;
    [SerializeField] float _maxDistance = 500f;
    [SerializeField] AudioRolloffMode _rolloffMode = AudioRolloffMode.Logarithmic;
    [SerializeField] float _dopplerLevel = 1f;
    [SerializeField] float _spread;
    [SerializeField] float _reverbZoneMix = 1f;
    [SerializeField] int _priority = 128;
    [SerializeField] bool _ignoreListenerVolume;
    [SerializeField] bool _ignoreListenerPause;

    [NonSerialized] AudioVoice? _main;
    [NonSerialized] int _mainId;
    [NonSerialized] bool _paused;
    [NonSerialized] internal int VoiceCount;

    static AudioSystem System => EngineRuntime.Current.GetSystem<AudioSystem>();

    /// <summary>The main clip. Setting another clip stops the main clip.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>The mixer group the sound goes through (null: straight to the listener).</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get => _output; set => _output = value; }
    /// <summary>0..1.</summary>
    public float volume { get => _volume; set => _volume = Mathf.Clamp01(float.IsFinite(value) ? value : 0f); }
    /// <summary>Playback rate, -3..3 (negative rates play forward at their size: reverse play is not supported).</summary>
    public float pitch { get => _pitch; set => _pitch = Mathf.Clamp(float.IsFinite(value) ? value : 1f, -3f, 3f); }
    /// <summary>The main clip starts again when it ends.</summary>
    public bool loop { get => _loop; set => _loop = value; }
    /// <summary>The main clip plays whenever the source becomes enabled.</summary>
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    /// <summary>Muted sounds keep playing silently.</summary>
    public bool mute { get => _mute; set => _mute = value; }
    /// <summary>-1 (left)..1 (right), for the plain-stereo part of the mix.</summary>
    public float panStereo { get => _panStereo; set => _panStereo = Mathf.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f); }
    /// <summary>0 (plain stereo)..1 (fully positional).</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Mathf.Clamp01(float.IsFinite(value) ? value : 0f); }
    /// <summary>Distance within which a positional sound is at full volume.</summary>
    public float minDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }
    /// <summary>Distance where linear roll-off reaches silence and logarithmic roll-off stops falling.</summary>
    public float maxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(_minDistance, value); }
    /// <summary>The distance curve.</summary>
    public AudioRolloffMode rolloffMode { get => _rolloffMode; set => _rolloffMode = value; }
    /// <summary>Kept for authored data; no Doppler shift is applied.</summary>
    public float dopplerLevel { get => _dopplerLevel; set => _dopplerLevel = value; }
    /// <summary>Kept for authored data; sounds are point sources.</summary>
    public float spread { get => _spread; set => _spread = value; }
    /// <summary>Kept for authored data; there are no reverb zones.</summary>
    public float reverbZoneMix { get => _reverbZoneMix; set => _reverbZoneMix = value; }
    /// <summary>0 (most important)..256; kept for authored data (there is no voice limit to arbitrate).</summary>
    public int priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }
    /// <summary>The listener's volume does not apply.</summary>
    public bool ignoreListenerVolume { get => _ignoreListenerVolume; set => _ignoreListenerVolume = value; }
    /// <summary>The listener's pause does not hold this source.</summary>
    public bool ignoreListenerPause { get => _ignoreListenerPause; set => _ignoreListenerPause = value; }

    internal VoiceSettings CurrentSettings => new()
    {
        Volume = _volume,
        Pitch = _pitch,
        PanStereo = _panStereo,
        SpatialBlend = _spatialBlend,
        MinDistance = _minDistance,
        MaxDistance = _maxDistance,
        Rolloff = _rolloffMode,
        Group = _output,
        Mute = _mute,
        IgnoreListenerVolume = _ignoreListenerVolume,
        IgnoreListenerPause = _ignoreListenerPause,
    };

    AudioVoice? Main => _main is not null && _main.Id == _mainId ? _main : null;

    /// <summary>True while the main clip or a one-shot plays (or waits for its delay); false while paused.</summary>
    public bool isPlaying => !_paused && VoiceCount > 0 && isActiveAndEnabled;

    /// <summary>Seconds into the main clip; setting it moves the playback (clamped to the clip).</summary>
    public float time
    {
        get => Main is { } m ? (float)m.Time : 0f;
        set { if (Main is { } m) System.Seek(m, value); }
    }

    /// <summary>Frames into the main clip.</summary>
    public int timeSamples
    {
        get => Main is { } m ? (int)(m.Time * m.Clip.frequency) : 0;
        set { if (Main is { } m) System.Seek(m, (double)value / m.Clip.frequency); }
    }

    /// <summary>Plays the main clip from the start (restarting it when it plays). Nothing without a clip or while disabled.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the main clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip is null || !EngineObject.IsAlive(_clip) || !isActiveAndEnabled) return;
        StopMain();
        _paused = false;
        var sys = System;
        sys.SetPaused(this, false);
        _main = sys.Start(_clip, this, false, _loop, delay, 1f);
        _mainId = _main.Id;
    }

    /// <summary>Plays a clip once on top of anything playing, scaled by <paramref name="volumeScale"/>; it follows this object. A missing clip logs a warning.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !EngineObject.IsAlive(clip))
        {
            Debug.LogWarning("PlayOneShot was called without a clip; nothing plays", this);
            return;
        }
        if (!isActiveAndEnabled) return;
        System.Start(clip, this, true, false, 0f, MathF.Max(0f, volumeScale));
    }

    /// <summary>Plays the clip registered under <paramref name="clipName"/> once. An unknown name logs a warning and plays nothing.</summary>
    public void PlayOneShot(string clipName, float volumeScale = 1f)
    {
        var c = FindClip(clipName);
        if (c is not null) PlayOneShot(c, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        EngineRuntime.Current.FindSystem<AudioSystem>()?.StopAll(this, true);
        _main = null;
    }

    /// <summary>Holds every sound of this source where it is.</summary>
    public void Pause()
    {
        _paused = true;
        EngineRuntime.Current.FindSystem<AudioSystem>()?.SetPaused(this, true);
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        _paused = false;
        EngineRuntime.Current.FindSystem<AudioSystem>()?.SetPaused(this, false);
    }

    /// <summary>Plays a clip once at a world point, positional. Returns the voice id (0 when nothing plays).</summary>
    public static int PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) =>
        EngineRuntime.Current.GetSystem<AudioSystem>().PlayAt(clip, position, null, volume);

    /// <summary>Plays a registered clip once at a world point. An unknown name logs a warning and plays nothing.</summary>
    public static int PlayClipAtPoint(string clipName, Vector3 position, float volume = 1f)
    {
        var c = FindClip(clipName);
        return c is null ? 0 : PlayClipAtPoint(c, position, volume);
    }

    /// <summary>Plays a clip once, positional, following <paramref name="target"/> while it lives (then staying where it was last).</summary>
    public static int PlayClipFollowing(AudioClip? clip, Transform target, float volume = 1f, AudioMixerGroup? group = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        return EngineRuntime.Current.GetSystem<AudioSystem>().PlayAt(clip, target.position, target, volume, group);
    }

    static AudioClip? FindClip(string clipName)
    {
        var c = string.IsNullOrEmpty(clipName) ? null : Resources.Load<AudioClip>(clipName);
        if (c is null) Debug.LogWarning($"Unknown sound '{clipName}'; nothing plays");
        return c;
    }

    void StopMain()
    {
        if (Main is { } m) EngineRuntime.Current.FindSystem<AudioSystem>()?.StopVoice(m.Id);
        _main = null;
    }

    internal void VoiceEnded(AudioVoice v)
    {
        VoiceCount--;
        if (ReferenceEquals(v, _main)) _main = null;
    }

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        if (_playOnAwake && _clip is not null) Play();
    }

    internal override void OnEngineDisable()
    {
        Stop();
        base.OnEngineDisable();
    }
}
