using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Persistence;
using Trazul.Engine.Scenes;

namespace KelvoEngine;

/// <summary>
/// The one owner of the game's audio output: the mixer's five volume channels (stored levels and user mutes, mute
/// requests), two cross-fading music sources, the listener and the one-shot and looping effect pools. A start-up job
/// that finishes in the call that starts it; it survives scene loads. Times are unscaled seconds, levels decibels.
/// </summary>
public partial class SoundFacade : InitialisationObject
{
    const string LOG_TAG = "[SoundFacade] ";

    /// <summary>The mixer volume channels.</summary>
    public enum eVolumeChannels
    {
        MASTER = 0,
        MUSIC_MASTER = 1,
        SFX_MASTER = 2,
        SFX_GUI = 3,
        SFX_GAME = 4,
        NUM_CHANNELS = 5,
    }

    /// <summary>Which music track is the wanted one.</summary>
    public enum eMusicState
    {
        /// <summary>No track wanted (also during a fade-out).</summary>
        NONE = 0,
        TRACK1 = 1,
        TRACK2 = 2,
    }

    public const string MIXER_PARAM_VOL_MASTER = "MasterVolume";
    public const string MIXER_PARAM_VOL_MUSIC_MASTER = "MusicMasterVolume";
    public const string MIXER_PARAM_VOL_SFX_MASTER = "SFXMaster";
    public const string MIXER_PARAM_VOL_SFX_GUI = "SFXGUIVolume";
    public const string MIXER_PARAM_VOL_SFX_GAME = "SFXGameVolume";
    public const string MIXER_PARAM_VOL_MUSIC1 = "Music1Volume";
    public const string MIXER_PARAM_VOL_MUSIC2 = "Music2Volume";
    public const string PREFS_KEY_PREFIX_VOLUME = "sfv_";
    public const string PREFS_KEY_PREFIX_MUTE = "sfm_";
    public const float VOLUME_DB_MIN = -80f;
    public const float VOLUME_DB_MAX = 0f;
    public const float VOLUME_SCALAR_MIN = 0.0001f;
    public const float VOLUME_SCALAR_MAX = 1f;

    static readonly string[] VolumeKeys = { "sfv_0", "sfv_1", "sfv_2", "sfv_3", "sfv_4" };
    static readonly string[] MuteKeys = { "sfm_0", "sfm_1", "sfm_2", "sfm_3", "sfm_4" };

    /// <summary>One channel's stored level, user mute and mute requests.</summary>
    public class MixerGroupVolume
    {
        public bool _userMute;
        public float _volume = 1f;
        public bool _requestedMute;
        public readonly BooleanStateRequests _muteRequests;

        public MixerGroupVolume()
        {
            _muteRequests = new BooleanStateRequests(v => _requestedMute = v, () => _requestedMute, false, BooleanStateRequests.ERequestField.SOURCE);
        }

        /// <summary>Muted by a request or by the player.</summary>
        public bool _pMute => _requestedMute || _userMute;

        /// <summary>Adds (true) or withdraws (false) the requester's request for the muted state at that priority.</summary>
        public void RequestMute(bool wantMute, object requester, int priority) => _muteRequests.RequestState(wantMute, requester, priority, true);

        /// <summary>Resolves the requests again (dropping destroyed requesters); true when the requested mute changed.</summary>
        public bool RefreshRequests()
        {
            bool before = _requestedMute;
            _muteRequests.RefreshState();
            return before != _requestedMute;
        }
    }

    // ---- Authored -----------------------------------------------------------------------------
    /// <summary>Keep channel volumes and user mutes in the preference store.</summary>
    public bool _saveLevels;
    public AudioMixer? _mixerProject;
    public AudioMixerGroup? _mixerGroupMusicTrack1;
    public AudioMixerGroup? _mixerGroupMusicTrack2;
    public int _oneShotPoolSize = 32;
    public int _loopingPoolSize = 16;
    public SoundFacadeMusicInfo?[]? _music;
    public SoundFacadeSoundEffectInfo?[]? _soundEffectGroups;
    public bool _debugReportPoolStatus;

    // ---- Run time -----------------------------------------------------------------------------
    readonly Dictionary<string, SoundFacadeMusicInfo> _musicLookup = new(StringComparer.Ordinal);
    readonly Dictionary<string, SoundFacadeSoundEffectInfo> _sfxLookup = new(StringComparer.Ordinal);
    readonly Dictionary<eVolumeChannels, MixerGroupVolume> _volumes = new();
    eMusicState _currentMusicState;
    AudioSource? _asMusic1, _asMusic2;
    SoundFacadeMusicInfo? _currentMusicGroup;
    AudioListener? _listener;
    bool _isMusicFading;
    float _musicFadeStartTime, _musicFadeDuration, _music1FadeStartDB, _music2FadeStartDB;
    bool _isGameSfxFading;
    float _gameSfxFadeStartTime, _gameSfxFadeDuration, _gameSfxFadeStartDB;
    bool _initialised;
    SoundFacadePool? _oneShotPool, _loopingPool;
    Action<SoundFacadePooledElement>? _onOneShotCompleted, _onLoopingCompleted;
    bool _resetFadeOnSceneChange;
    bool _loadingLevels;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public SoundFacade? _instance;
        public Transform? _audioListenerFollowTransform;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The facade once it has initialised (null before, and after it was destroyed).</summary>
    public static SoundFacade? _pInstance
    {
        get => EngineObject.IsAlive(S._instance) ? S._instance : null;
    }

    public static bool _pExists => _pInstance != null;

    /// <summary>The transform the listener follows, or null.</summary>
    public static Transform? _pAudioListenerFollowTransform
    {
        get => S._audioListenerFollowTransform;
    }

    /// <summary>The engine's unscaled time since start-up: fades and delays go on while the game is paused.</summary>
    public float _pRealTime => Time.unscaledTime;

    /// <summary>True once the facade initialised.</summary>
    public bool _pIsInitialised => _initialised;
    public eMusicState _pMusicState => _currentMusicState;
    public SoundFacadeMusicInfo? _pCurrentMusicGroup => _currentMusicGroup;
    public AudioSource? _pMusicSource1 => _asMusic1;
    public AudioSource? _pMusicSource2 => _asMusic2;
    public AudioListener? _pListener => _listener;
    public SoundFacadePool? _pOneShotPool => _oneShotPool;
    public SoundFacadePool? _pLoopingPool => _loopingPool;

    // ---- Lifecycle ----------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        _volumes.Clear();
        for (int i = 0; i < (int)eVolumeChannels.NUM_CHANNELS; i++) _volumes[(eVolumeChannels)i] = new MixerGroupVolume();
        DontDestroyOnLoad(gameObject);
        StartCoroutine(ListenerFollowRoutine());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SceneManager.activeSceneChanged -= OnActiveSceneChanged;
        if (_saveLevels && _initialised) SaveData();
    }

    public override void startInitialising()
    {
        if (_currentState == InitialisationState.INITIALISING) return;
        _currentState = InitialisationState.INITIALISING;
        Initialise();
        _currentState = InitialisationState.FINISHED;
    }

    /// <summary>Sets the facade up once: pools, music sources, listener, lookups, stored levels.</summary>
    public void Initialise()
    {
        if (_initialised) return;
        FrameworkLog.Info("Initialising Sound Facade");
        S._instance = this;
        SoundSpawnBehaviourRegistrar.Register();
        _oneShotPool = new SoundFacadePool(_oneShotPoolSize, "OneShot", transform);
        _loopingPool = new SoundFacadePool(_loopingPoolSize, "Looping", transform);
        _onOneShotCompleted = OnOneShotSFXCompleted;
        _onLoopingCompleted = OnLoopingSFXCompleted;

        _asMusic1 = MakeMusicSource("Music1", _mixerGroupMusicTrack1);
        _asMusic2 = MakeMusicSource("Music2", _mixerGroupMusicTrack2);

        var listenerTf = transform.Find("Listener");
        GameObject listenerGo;
        if (listenerTf != null) listenerGo = listenerTf.gameObject;
        else
        {
            listenerGo = new GameObject("Listener");
            listenerGo.transform.SetParent(transform, false);
        }
        _listener = listenerGo.EnsureComponent<AudioListener>();

        if (_mixerGroupMusicTrack1 == null) FrameworkLog.Error("mixerMusicTrack1 has not been set on SoundFacade");
        if (_mixerGroupMusicTrack2 == null) FrameworkLog.Error("mixerMusicTrack2 has not been set on SoundFacade");

        _musicLookup.Clear();
        if (_music is not null)
            foreach (var m in _music)
                if (m is not null) _musicLookup[m.musicGroupName ?? ""] = m;
        _sfxLookup.Clear();
        if (_soundEffectGroups is not null)
            foreach (var s in _soundEffectGroups)
                if (s is not null) _sfxLookup[s.soundGroupName ?? ""] = s;

        SetParam(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        SetParam(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        if (_saveLevels) LoadData();
        _initialised = true;
    }

    AudioSource MakeMusicSource(string name, AudioMixerGroup? output)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        source.loop = true;
        source.outputAudioMixerGroup = output;
        return source;
    }

    protected override void Update()
    {
        if (!_initialised) return;
        RefreshMuteRequests();
        if (_isMusicFading) UpdateMusicFade();
        if (_isGameSfxFading) UpdateGameSFXFade();
        _oneShotPool!.UpdateUsedElements();
        _loopingPool!.UpdateUsedElements();
        if (_debugReportPoolStatus && _oneShotPool is not null)
        {
            FrameworkLog.Info(_oneShotPool.ReportPools());
            _debugReportPoolStatus = false;
        }
    }

    protected override void LateUpdate()
    {
        _oneShotPool?.LateUpdateUsedElements();
        _loopingPool?.LateUpdateUsedElements();
        FollowListener();
    }

    void FollowListener()
    {
        var follow = _pAudioListenerFollowTransform;
        if (follow == null || _listener == null) return;
        _listener.transform.SetPositionAndRotation(follow.position, follow.rotation);
    }

    static readonly WaitForEndOfFrame EndOfFrame = new();

    IEnumerator ListenerFollowRoutine()
    {
        while (true)
        {
            yield return EndOfFrame;
            FollowListener();
        }
    }

    // ---- Channels -----------------------------------------------------------------------------

    static bool TryGetChannel(eVolumeChannels channel, out SoundFacade facade, out MixerGroupVolume volume)
    {
        var f = _pInstance;
        if (f == null || f._mixerProject == null || !f._volumes.TryGetValue(channel, out var v))
        {
            facade = null!;
            volume = null!;
            return false;
        }
        facade = f;
        volume = v;
        return true;
    }

    /// <summary>Stores a channel's linear volume (clamped to [0.0001, 1]) and applies it.</summary>
    public static void SetVolumeLevel(eVolumeChannels channel, float volume)
    {
        if (!TryGetChannel(channel, out var f, out var v)) return;
        // A value that is not a number (say, a damaged stored level) would poison the mixer; treat it as full volume.
        if (!float.IsFinite(volume)) volume = VOLUME_SCALAR_MAX;
        v._volume = Math.Clamp(volume, VOLUME_SCALAR_MIN, VOLUME_SCALAR_MAX);
        f.ApplyChannelVolume(channel);
        f.StoreChannel(channel);
    }

    /// <summary>The stored linear volume (a mute does not change it); 0 without a facade or mixer.</summary>
    public static float GetVolumeLevel(eVolumeChannels channel) => TryGetChannel(channel, out _, out var v) ? v._volume : 0f;

    /// <summary>Adds or withdraws a requester's mute request on a channel, then applies it.</summary>
    public static void RequestMuteChannel(eVolumeChannels channel, bool mute, object requester, int priority)
    {
        if (!TryGetChannel(channel, out var f, out var v)) return;
        v.RequestMute(mute, requester, priority);
        f.ApplyChannelVolume(channel);
    }

    /// <summary>Sets the player's mute switch of a channel and applies it.</summary>
    public static void UserMuteChannel(eVolumeChannels channel, bool mute)
    {
        if (!TryGetChannel(channel, out var f, out var v)) return;
        v._userMute = mute;
        f.ApplyChannelVolume(channel);
        f.StoreChannel(channel);
    }

    public static bool IsChannelMutedByUser(eVolumeChannels channel) => TryGetChannel(channel, out _, out var v) && v._userMute;

    /// <summary>Makes the listener follow <paramref name="followTarget"/>; null stops the following.</summary>
    public static void MakeAudioListenerTrackTransform(Transform? followTarget)
    {
        S._audioListenerFollowTransform = followTarget;
    }

    /// <summary>The exposed parameter of a channel, or the empty text.</summary>
    public static string GetMizerGroupNameFromChannelType(eVolumeChannels type) => type switch
    {
        eVolumeChannels.MASTER => MIXER_PARAM_VOL_MASTER,
        eVolumeChannels.MUSIC_MASTER => MIXER_PARAM_VOL_MUSIC_MASTER,
        eVolumeChannels.SFX_MASTER => MIXER_PARAM_VOL_SFX_MASTER,
        eVolumeChannels.SFX_GUI => MIXER_PARAM_VOL_SFX_GUI,
        eVolumeChannels.SFX_GAME => MIXER_PARAM_VOL_SFX_GAME,
        _ => "",
    };

    /// <summary>20 · log10(scalar), not clamped.</summary>
    public static float ConvertLinearScalarToLogarithmicValue(float scalar) => 20f * MathF.Log10(scalar);

    // Requesters are often components; one destroyed without withdrawing its mute must not keep the channel silent.
    void RefreshMuteRequests()
    {
        for (int i = 0; i < (int)eVolumeChannels.NUM_CHANNELS; i++)
        {
            var channel = (eVolumeChannels)i;
            if (_volumes.TryGetValue(channel, out var v) && v.RefreshRequests()) ApplyChannelVolume(channel);
        }
    }

    void ApplyChannelVolume(eVolumeChannels channel)
    {
        var v = _volumes[channel];
        SetParam(GetMizerGroupNameFromChannelType(channel), v._pMute ? VOLUME_DB_MIN : ConvertLinearScalarToLogarithmicValue(v._volume));
    }

    void SetParam(string name, float db)
    {
        if (_mixerProject != null) _mixerProject.SetFloat(name, db);
    }

    float GetParam(string name) => _mixerProject != null && _mixerProject.GetFloat(name, out var v) ? v : 0f;

    // ---- Stored levels ------------------------------------------------------------------------

    /// <summary>Reads stored mutes and volumes (only with <see cref="_saveLevels"/>).</summary>
    public void LoadData()
    {
        if (!_saveLevels) return;
        _loadingLevels = true;
        try
        {
            for (int n = 0; n < (int)eVolumeChannels.NUM_CHANNELS; n++)
            {
                var channel = (eVolumeChannels)n;
                if (PlayerPrefs.HasKey(MuteKeys[n]))
                {
                    _volumes[channel]._userMute = PlayerPrefs.GetInt(MuteKeys[n]) > 0;
                    UserMuteChannel(channel, _volumes[channel]._userMute);
                }
                if (PlayerPrefs.HasKey(VolumeKeys[n])) SetVolumeLevel(channel, PlayerPrefs.GetFloat(VolumeKeys[n]));
            }
        }
        finally { _loadingLevels = false; }
    }

    /// <summary>Writes every channel's volume and user mute (only with <see cref="_saveLevels"/>); not flushed here.</summary>
    public void SaveData()
    {
        if (!_saveLevels) return;
        for (int n = 0; n < (int)eVolumeChannels.NUM_CHANNELS; n++) WriteChannel(n);
    }

    // A level the player sets is written to the store at once (not flushed), so the next save of the store keeps it
    // even if the game is killed before the facade is destroyed.
    void StoreChannel(eVolumeChannels channel)
    {
        if (!_saveLevels || _loadingLevels || !_initialised) return;
        WriteChannel((int)channel);
    }

    void WriteChannel(int n)
    {
        var v = _volumes[(eVolumeChannels)n];
        PlayerPrefs.SetFloat(VolumeKeys[n], v._volume);
        PlayerPrefs.SetInt(MuteKeys[n], v._userMute ? 1 : 0);
    }

    // ---- Music --------------------------------------------------------------------------------

    /// <summary>Starts a music group on the other track, cross-fading over <paramref name="crossFadeTime"/> seconds (0: at once).</summary>
    public void PlayMusic(string soundGroupID, float crossFadeTime, bool allowRetrigger)
    {
        if (soundGroupID is null || !_musicLookup.TryGetValue(soundGroupID, out var group))
        {
            FrameworkLog.Error("No Music with Group ID Key: " + soundGroupID);
            return;
        }
        if (ReferenceEquals(group, _currentMusicGroup) && !allowRetrigger) return;
        _currentMusicGroup = group;
        bool toTrack2 = _currentMusicState == eMusicState.TRACK1;
        var target = toTrack2 ? _asMusic2! : _asMusic1!;
        var other = toTrack2 ? _asMusic1! : _asMusic2!;
        var targetState = toTrack2 ? eMusicState.TRACK2 : eMusicState.TRACK1;

        if (crossFadeTime != 0f)
        {
            _music1FadeStartDB = GetParam(MIXER_PARAM_VOL_MUSIC1);
            _music2FadeStartDB = GetParam(MIXER_PARAM_VOL_MUSIC2);
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = crossFadeTime;
            _currentMusicState = targetState;
            target.clip = group.GetClip();
            target.volume = group.volume;
            target.panStereo = group.pan;
            target.Play();
            _isMusicFading = true;
            return;
        }
        target.clip = group.GetClip();
        target.volume = group.volume;
        other.volume = 0f;
        other.Stop();
        SetParam(toTrack2 ? MIXER_PARAM_VOL_MUSIC2 : MIXER_PARAM_VOL_MUSIC1, 0f);
        SetParam(toTrack2 ? MIXER_PARAM_VOL_MUSIC1 : MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        _currentMusicState = targetState;
        target.panStereo = group.pan;
        target.Play();
    }

    /// <summary>Fades the music out over <paramref name="fadeTime"/> seconds (0: stops at once and clears the group).</summary>
    public void FadeMusicOut(float fadeTime)
    {
        if (fadeTime != 0f)
        {
            _isMusicFading = true;
            _currentMusicState = eMusicState.NONE;
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = fadeTime;
            _music1FadeStartDB = GetParam(MIXER_PARAM_VOL_MUSIC1);
            _music2FadeStartDB = GetParam(MIXER_PARAM_VOL_MUSIC2);
            return;
        }
        if (_asMusic1 != null) { _asMusic1.volume = 0f; _asMusic1.Stop(); }
        if (_asMusic2 != null) { _asMusic2.volume = 0f; _asMusic2.Stop(); }
        SetParam(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        SetParam(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        _currentMusicGroup = null;
        _currentMusicState = eMusicState.NONE;
    }

    static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    void UpdateMusicFade()
    {
        float t = _pRealTime - _musicFadeStartTime, d = _musicFadeDuration;
        if (t / d < 1f)
        {
            float fin = Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f);
            float fout = Easing.Ease(Easing.EaseType.EaseOutCircle, t, d, 0f, 1f);
            switch (_currentMusicState)
            {
                case eMusicState.TRACK1:
                    SetParam(MIXER_PARAM_VOL_MUSIC1, Lerp(_music1FadeStartDB, VOLUME_DB_MAX, fout));
                    SetParam(MIXER_PARAM_VOL_MUSIC2, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fin));
                    break;
                case eMusicState.TRACK2:
                    SetParam(MIXER_PARAM_VOL_MUSIC1, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fin));
                    SetParam(MIXER_PARAM_VOL_MUSIC2, Lerp(_music2FadeStartDB, VOLUME_DB_MAX, fout));
                    break;
                default:
                    SetParam(MIXER_PARAM_VOL_MUSIC1, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fin));
                    SetParam(MIXER_PARAM_VOL_MUSIC2, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fin));
                    break;
            }
            return;
        }
        switch (_currentMusicState)
        {
            case eMusicState.TRACK1:
                SetParam(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
                SetParam(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MAX);
                _asMusic2!.Stop();
                break;
            case eMusicState.TRACK2:
                SetParam(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
                SetParam(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MAX);
                _asMusic1!.Stop();
                break;
            default:
                SetParam(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
                SetParam(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
                _asMusic1!.Stop();
                _asMusic2!.Stop();
                _currentMusicGroup = null;
                break;
        }
        _isMusicFading = false;
    }

    // ---- Game effects fade --------------------------------------------------------------------

    /// <summary>Fades the game effects out over <paramref name="fadeTime"/> (0: at once); optionally back at the next active-scene change.</summary>
    public void FadeGameSFXOut(float fadeTime, bool resetFadeOnActiveSceneChange)
    {
        DropSceneChangeReset();
        if (fadeTime != 0f)
        {
            _isGameSfxFading = true;
            _gameSfxFadeStartTime = _pRealTime;
            _gameSfxFadeDuration = fadeTime;
            _gameSfxFadeStartDB = GetParam(MIXER_PARAM_VOL_SFX_GAME);
        }
        else SetParam(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
        if (resetFadeOnActiveSceneChange)
        {
            _resetFadeOnSceneChange = true;
            SceneManager.activeSceneChanged += OnActiveSceneChanged;
        }
    }

    void DropSceneChangeReset()
    {
        if (!_resetFadeOnSceneChange) return;
        _resetFadeOnSceneChange = false;
        SceneManager.activeSceneChanged -= OnActiveSceneChanged;
    }

    void OnActiveSceneChanged(Scene from, Scene to) => ResetGameSFXFade();

    void UpdateGameSFXFade()
    {
        float t = _pRealTime - _gameSfxFadeStartTime, d = _gameSfxFadeDuration;
        if (t / d < 1f)
        {
            SetParam(MIXER_PARAM_VOL_SFX_GAME, Lerp(_gameSfxFadeStartDB, VOLUME_DB_MIN, Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f)));
            return;
        }
        SetParam(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
        _isGameSfxFading = false;
    }

    /// <summary>Ends a game-effects fade: "SFXGameVolume" back to 0 dB.</summary>
    public void ResetGameSFXFade()
    {
        DropSceneChangeReset();
        _isGameSfxFading = false;
        SetParam(MIXER_PARAM_VOL_SFX_GAME, 0f);
    }
}
