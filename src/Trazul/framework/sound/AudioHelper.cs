/*
 * Forwards sound requests by group name to the current SoundFacade, choosing the spawn behaviour
 * by string and the facade overload by argument type: none, a Vector3 or a Transform. The facade
 * is looked up on each call, so before it initialises or after it is destroyed requests return
 * null and stops do nothing. Only PlaySfxIncreasePitch keeps state here, in a per-run RunState.
 */
using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>Static shortcuts through which game code plays effects by sound-group name; null without a sound facade.</summary>
public static class AudioHelper
{
    const string DEBUG_LOG_PREFIX = "[AudioHelper] ";
    const string BASE = "SoundSpawnBehaviourBase";

    // State of one run; see RunScope.
    sealed class RunState
    {
        /// <summary>
        /// Pitch the next successful request will get; one counter shared by all groups passed to
        /// PlaySfxIncreasePitch.
        /// </summary>
        public float _currentPitch = 1f;
        public float _lastPitchIncreaseTime;
    }

    static RunState S => RunScope.Get<RunState>();

    static SoundFacade? Facade
    {
        get => SoundFacade._pInstance;
    }

    public static AudioSource? PlaySfx(string audioGroup) => Facade?.PlayOneShotSFX(audioGroup, 0f, null, null, BASE);
    public static AudioSource? PlaySfxAtPosition(string audioGroup, Vector3 position) => Facade?.PlayOneShotSFX(audioGroup, position, 0f, null, null, BASE);
    public static AudioSource? PlaySfxFollowTarget(string audioGroup, Transform target) => Facade?.PlayOneShotSFX(audioGroup, target, 0f, null, null, BASE);
    public static AudioSource? PlaySfxRetrigger(string audioGroup) => Facade?.PlayOneShotSFX(audioGroup, 0f, null, null, "SoundSpawnBehaviourRetrigger");
    /// <summary>
    /// Leaves the pitch work to the named spawn behaviour; the counter in RunState is neither read
    /// nor advanced.
    /// </summary>
    public static AudioSource? PlaySfxAtPositionIncreasePitch(string audioGroup, Vector3 position) => Facade?.PlayOneShotSFX(audioGroup, position, 0f, null, null, "SoundSpawnBehaviourIncreasePitch");

    /// <summary>Plays the group at a pitch that rises by 0.01 per request less than 1 s (game time) after the last; 1 again after a pause.</summary>
    public static AudioSource? PlaySfxIncreasePitch(string audioGroup) => PlaySfxIncreasePitch(audioGroup, Time.time);

    internal static AudioSource? PlaySfxIncreasePitch(string audioGroup, float now)
    {
        var facade = Facade;
        if (facade == null) return null;
        // A gap of exactly 1 s already resets: requests at 10, 10.5, 11.25 and 12.25 play at 1,
        // 1.01, 1.02 and 1.
        if (S._lastPitchIncreaseTime <= now - 1f) S._currentPitch = 1f;
        var source = facade.PlayOneShotSFX(audioGroup, 0f, null, null, BASE);
        // An unknown group or a full pool returns before pitch and time change, so a failed
        // request neither raises the pitch nor prolongs the run.
        if (source == null) return null;
        source.pitch = S._currentPitch;
        S._currentPitch += 0.01f;
        S._lastPitchIncreaseTime = now;
        return source;
    }

    public static AudioSource? PlayLoopingSfx(string audioGroup, float delay) => Facade?.PlayLoopingSFX(audioGroup, delay, null, null, BASE);
    public static AudioSource? PlayLoopingSfxFollowTarget(string audioGroup, Transform target, float delay) => Facade?.PlayLoopingSFX(audioGroup, target, delay, null, null, BASE);
    public static void StopLoopingSfx(string audioGroup) => Facade?.StopAllLoopingAudioByGroupName(audioGroup);
    public static void StopLoopingSfxByAudioSource(AudioSource audioSource) => Facade?.StopLoopingAudioByAudioSource(audioSource);
}
