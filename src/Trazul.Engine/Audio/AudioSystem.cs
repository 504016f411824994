namespace Trazul.Engine.Audio;

/// <summary>
/// The audio of one runtime: every voice, the listener, and the output back end. Each frame (after LateUpdate and the
/// cameras, on unscaled time) it advances the voices, computes each one's gain (source volume × one-shot scale ×
/// mixer chain × listener volume × distance attenuation blended by spatial blend) and pan (the source's stereo pan
/// blended with its side of the listener's right vector), and hands them to the back end. Without a listener nothing
/// is audible. The default back end is silent; the window host installs a device back end.
/// </summary>
public sealed class AudioSystem : EngineSystem, IMemberSystem
{
    readonly List<AudioVoice> _voices = new();
    readonly Stack<AudioVoice> _pool = new();
    readonly List<AudioListener> _listeners = new();
    IAudioBackend _backend = new SilentAudioBackend();
    int _nextId;
    int _warnedListenerCount = 1;
    float _listenerVolume = 1f;

    public override int Order => SystemOrder.Audio;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case AudioListener l: AddListener(l); break;
            default: throw new InvalidOperationException($"AudioSystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case AudioListener l: RemoveListener(l); break;
        }
    }

    /// <summary>The output. Replacing it moves the playing voices to the new back end; the old one is not disposed.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            var old = _backend;
            _backend = value;
            foreach (var v in _voices)
            {
                if (!v.Started) continue;
                try { old.StopVoice(v.Id); } catch (Exception e) { Debug.LogException(e); }
                _backend.StartVoice(v.Id, v.Clip, v.Loop, (float)v.Time, v.Gain, v.Pan, v.Settings.Pitch);
                if (v.BackendPaused) _backend.PauseVoice(v.Id, true);
            }
        }
    }

    /// <summary>The silent back end when it is the one in use (tests read what would play from it), else null.</summary>
    public SilentAudioBackend? Recorder => _backend as SilentAudioBackend;

    /// <summary>Master volume 0..1 applied to every voice that does not ignore it.</summary>
    public float ListenerVolume { get => _listenerVolume; set => _listenerVolume = Mathf.Clamp01(float.IsFinite(value) ? value : 1f); }

    /// <summary>While true every voice that does not ignore the listener's pause holds still.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>The number of voices playing or waiting to start.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The listener in use: the first enabled one; null when there is none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- Voices ------------------------------------------------------------------------------

    internal AudioVoice Start(AudioClip clip, AudioSource? source, bool oneShot, bool loop, float delay, float volumeScale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextId;
        v.Clip = clip;
        v.Source = source;
        v.OneShot = oneShot;
        v.Loop = loop;
        v.Delay = MathF.Max(0f, float.IsFinite(delay) ? delay : 0f);
        v.VolumeScale = volumeScale;
        if (source is not null)
        {
            source.VoiceCount++;
            v.Settings = source.CurrentSettings;
            v.Position = source.transform.position;
        }
        _voices.Add(v);
        if (v.Delay <= 0f) Begin(v, ListenerPosition(out var right), right);
        return v;
    }

    /// <summary>Plays a clip once at a point, or following <paramref name="follow"/> while it lives; positional (spatial blend 1). Returns the voice id, or 0 when nothing plays.</summary>
    public int PlayAt(AudioClip? clip, Vector3 position, Transform? follow, float volume = 1f, AudioMixerGroup? group = null)
    {
        if (clip is null || !EngineObject.IsAlive(clip))
        {
            Debug.LogWarning("A sound was asked to play without a clip; nothing plays");
            return 0;
        }
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextId;
        v.Clip = clip;
        v.OneShot = true;
        v.Settings = VoiceSettings.Positional(volume, group);
        v.Follow = follow;
        v.Position = follow != null ? follow!.position : position;
        _voices.Add(v);
        Begin(v, ListenerPosition(out var right), right);
        return v.Id;
    }

    /// <summary>Stops a voice by id (from <see cref="PlayAt"/>); unknown ids are ignored.</summary>
    public void StopVoice(int voiceId)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voiceId) { Finish(i); return; }
    }

    /// <summary>True while the voice of that id plays or waits to start.</summary>
    public bool IsPlaying(int voiceId)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voiceId) return true;
        return false;
    }

    /// <summary>The gain and pan computed for a voice in the last frame; false for an unknown id.</summary>
    public bool TryGetMix(int voiceId, out float gain, out float pan)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voiceId) { gain = _voices[i].Gain; pan = _voices[i].Pan; return true; }
        gain = pan = 0f;
        return false;
    }

    internal void StopAll(AudioSource source, bool oneShotsToo)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (ReferenceEquals(v.Source, source) && (oneShotsToo || !v.OneShot)) Finish(i);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (ReferenceEquals(_voices[i].Source, source)) _voices[i].Paused = paused;
    }

    internal void Seek(AudioVoice v, double seconds)
    {
        double len = v.Clip.length;
        v.Time = len <= 0 ? 0 : Math.Clamp(seconds, 0, len);
        if (v.Started) _backend.SeekVoice(v.Id, (float)v.Time);
    }

    internal bool IsCurrent(AudioVoice? v, int id) => v is not null && v.Id == id && _voices.Contains(v);

    void Begin(AudioVoice v, Vector3 listenerPos, Vector3 listenerRight)
    {
        v.Started = true;
        Mix(v, listenerPos, listenerRight);
        try { _backend.StartVoice(v.Id, v.Clip, v.Loop, (float)v.Time, v.Gain, v.Pan, v.Settings.Pitch); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Finish(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.Started)
        {
            try { _backend.StopVoice(v.Id); } catch (Exception e) { Debug.LogException(e); }
        }
        v.Source?.VoiceEnded(v);
        v.Reset();
        _pool.Push(v);
    }

    Vector3 ListenerPosition(out Vector3 right)
    {
        var l = Listener;
        if (l is null) { right = Vector3.UnitX; return Vector3.Zero; }
        var t = l.transform;
        right = t.right;
        return t.position;
    }

    // ---- The frame ---------------------------------------------------------------------------

    protected internal override void AfterLateUpdate() => Step(Time.unscaledDeltaTime);

    /// <summary>Advances every voice by <paramref name="deltaTime"/> seconds and mixes it (the frame does this after LateUpdate).</summary>
    public void Step(float deltaTime)
    {
        if (_listeners.Count > 1 && _warnedListenerCount != _listeners.Count)
        {
            _warnedListenerCount = _listeners.Count;
            Debug.LogWarning($"There are {_listeners.Count} audio listeners; the first enabled one is used. Keep exactly one");
        }
        var lpos = ListenerPosition(out var lright);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            var src = v.Source;
            if (src is not null)
            {
                if (!EngineObject.IsAlive(src)) { Finish(i); continue; }
                v.Settings = src.CurrentSettings;
                v.Position = src.transform.position;
            }
            else if (v.Follow is not null)
            {
                if (EngineObject.IsAlive(v.Follow)) v.Position = v.Follow.position;
                else v.Follow = null; // a destroyed target leaves the sound where it last was
            }

            bool held = v.Paused || (ListenerPaused && !v.Settings.IgnoreListenerPause);
            if (!v.Started)
            {
                if (held) continue;
                v.Delay -= deltaTime;
                if (v.Delay > 0f) continue;
                Begin(v, lpos, lright);
                continue;
            }
            if (!held)
            {
                double len = v.Clip.length;
                v.Time += deltaTime * MathF.Abs(v.Settings.Pitch);
                if (v.Time >= len)
                {
                    if (!v.Loop || len <= 0) { Finish(i); continue; }
                    v.Time %= len;
                }
            }
            if (held != v.BackendPaused)
            {
                v.BackendPaused = held;
                _backend.PauseVoice(v.Id, held);
            }
            Mix(v, lpos, lright);
            _backend.UpdateVoice(v.Id, v.Gain, v.Pan, v.Settings.Pitch);
        }
        _backend.EndFrame();
    }

    void Mix(AudioVoice v, Vector3 listenerPos, Vector3 listenerRight)
    {
        ref readonly var s = ref v.Settings;
        if (_listeners.Count == 0 || s.Mute)
        {
            v.Gain = 0f;
            v.Pan = 0f;
            return;
        }
        float g = s.Volume * v.VolumeScale;
        if (s.Group is not null) g *= s.Group.EffectiveGain;
        if (!s.IgnoreListenerVolume) g *= _listenerVolume;
        float blend = Mathf.Clamp01(s.SpatialBlend);
        float pan = Math.Clamp(s.PanStereo, -1f, 1f);
        if (blend > 0f)
        {
            var to = v.Position - listenerPos;
            float d = to.Length();
            float atten = Attenuation(s.Rolloff, d, s.MinDistance, s.MaxDistance);
            g *= 1f + (atten - 1f) * blend;
            float side = d > 1e-4f ? Math.Clamp(Vector3.Dot(to / d, listenerRight), -1f, 1f) : 0f;
            pan += (side - pan) * blend;
        }
        v.Gain = Math.Clamp(float.IsFinite(g) ? g : 0f, 0f, 1f);
        v.Pan = pan;
    }

    /// <summary>The distance gain of a positional sound at <paramref name="distance"/> from the listener (see <see cref="AudioRolloffMode"/>).</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(0.0001f, minDistance);
        float max = MathF.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (mode == AudioRolloffMode.Logarithmic) return min / MathF.Min(distance, max);
        if (max <= min) return 0f;
        return Mathf.Clamp01((max - distance) / (max - min));
    }

    protected internal override void Shutdown()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) Finish(i);
        try { _backend.Dispose(); } catch (Exception e) { Debug.LogException(e); }
    }
}
