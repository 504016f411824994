using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>Static shortcuts through which game code plays effects by sound-group name; null without a sound facade.</summary>
public static class AudioHelper
{
    const string DEBUG_LOG_PREFIX = "[AudioHelper] ";
    const string BASE = "SoundSpawnBehaviourBase";

    static float _currentPitch = 1f;
    static float _lastPitchIncreaseTime;
    static EngineRuntime? _sRuntime;

    static SoundFacade? Facade
    {
        get
        {
            if (RuntimeScope.Renew(ref _sRuntime))
            {
                _currentPitch = 1f;
                _lastPitchIncreaseTime = 0f;
            }
            return SoundFacade._pInstance;
        }
    }

    public static AudioSource? PlaySfx(string audioGroup) => Facade?.PlayOneShotSFX(audioGroup, 0f, null, null, BASE);
    public static AudioSource? PlaySfxAtPosition(string audioGroup, Vector3 position) => Facade?.PlayOneShotSFX(audioGroup, position, 0f, null, null, BASE);
    public static AudioSource? PlaySfxFollowTarget(string audioGroup, Transform target) => Facade?.PlayOneShotSFX(audioGroup, target, 0f, null, null, BASE);
    public static AudioSource? PlaySfxRetrigger(string audioGroup) => Facade?.PlayOneShotSFX(audioGroup, 0f, null, null, "SoundSpawnBehaviourRetrigger");
    public static AudioSource? PlaySfxAtPositionIncreasePitch(string audioGroup, Vector3 position) => Facade?.PlayOneShotSFX(audioGroup, position, 0f, null, null, "SoundSpawnBehaviourIncreasePitch");

    /// <summary>Plays the group at a pitch that rises by 0.01 per request less than 1 s (game time) after the last; 1 again after a pause.</summary>
    public static AudioSource? PlaySfxIncreasePitch(string audioGroup) => PlaySfxIncreasePitch(audioGroup, Time.time);

    internal static AudioSource? PlaySfxIncreasePitch(string audioGroup, float now)
    {
        var facade = Facade;
        if (facade == null) return null;
        if (_lastPitchIncreaseTime <= now - 1f) _currentPitch = 1f;
        var source = facade.PlayOneShotSFX(audioGroup, 0f, null, null, BASE);
        if (source == null) return null;
        source.pitch = _currentPitch;
        _currentPitch += 0.01f;
        _lastPitchIncreaseTime = now;
        return source;
    }

    public static AudioSource? PlayLoopingSfx(string audioGroup, float delay) => Facade?.PlayLoopingSFX(audioGroup, delay, null, null, BASE);
    public static AudioSource? PlayLoopingSfxFollowTarget(string audioGroup, Transform target, float delay) => Facade?.PlayLoopingSFX(audioGroup, target, delay, null, null, BASE);
    public static void StopLoopingSfx(string audioGroup) => Facade?.StopAllLoopingAudioByGroupName(audioGroup);
    public static void StopLoopingSfxByAudioSource(AudioSource audioSource) => Facade?.StopLoopingAudioByAudioSource(audioSource);
}
