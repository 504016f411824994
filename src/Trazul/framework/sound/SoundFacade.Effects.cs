using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

// Pooled sound effects: requests by sound-group name through a spawn behaviour.
public partial class SoundFacade
{
    const string DEFAULT_SPAWN_BEHAVIOUR = "SoundSpawnBehaviourBase";

    /// <summary>Plays a one-shot of a sound group at the world origin; null when the group is unknown or the pool full.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Request(false, soundGroupID, Vector3.Zero, null, delay, onCompletedAction, tagName, spawnBehaviour);

    /// <summary>Plays a one-shot of a sound group at a world position.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Vector3 location, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Request(false, soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour);

    /// <summary>Plays a one-shot of a sound group that follows a transform.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Transform? followTarget, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Request(false, soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour);

    /// <summary>Plays a looping sound of a group at the world origin until stopped; a full pool logs "No free elements!".</summary>
    public AudioSource? PlayLoopingSFX(string soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Request(true, soundGroupID, Vector3.Zero, null, delay, onCompletedAction, tagName, spawnBehaviour);

    public AudioSource? PlayLoopingSFX(string soundGroupID, Vector3 location, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Request(true, soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour);

    public AudioSource? PlayLoopingSFX(string soundGroupID, Transform? followTarget, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null, string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Request(true, soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour);

    AudioSource? Request(bool looping, string soundGroupID, Vector3 position, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompleted, string? tagName, string spawnBehaviour)
    {
        if (soundGroupID is null || !_sfxLookup.TryGetValue(soundGroupID, out var group))
        {
            FrameworkLog.Error("No SFX with Group ID Key: " + soundGroupID);
            return null;
        }
        var pool = looping ? _loopingPool : _oneShotPool;
        if (pool is null) return null;
        var behaviour = SoundSpawnBehaviourBase.Get(spawnBehaviour);
        SoundFacadePooledElement? element;
        bool modified = false;
        switch (behaviour._pCreationBehaviour)
        {
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST:
                element = pool.GetExistingElementByGroupName(group.soundGroupName);
                if (element is not null) modified = true;
                else element = pool.GetFreeElement(group.poolPriority);
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.ALWAYS_MODIFY:
                element = pool.GetExistingElementByGroupName(group.soundGroupName);
                modified = true;
                break;
            default:
                element = pool.GetFreeElement(group.poolPriority);
                break;
        }
        if (element is null)
        {
            if (looping) FrameworkLog.Error("No free elements!");
            return null;
        }
        return element.LoadAudio(group, delay, looping ? _onLoopingCompleted : _onOneShotCompleted, onCompleted, tagName, behaviour,
            position, followTarget, modified, looping);
    }

    /// <summary>Returns a finished one-shot element to its pool.</summary>
    public void OnOneShotSFXCompleted(SoundFacadePooledElement element) => _oneShotPool?.ReturnToPool(element);

    /// <summary>Returns a finished looping element to its pool.</summary>
    public void OnLoopingSFXCompleted(SoundFacadePooledElement element) => _loopingPool?.ReturnToPool(element);

    public void StopAllLoopingAudio() => _loopingPool?.StopAll();
    public void StopAllLoopingAudioByGroupName(string soundGroupID) => _loopingPool?.StopAllByGroupName(soundGroupID);
    public void StopAllLoopingAudioByClipName(string clipName) => _loopingPool?.StopAllByClipName(clipName);
    public void StopAllLoopingAudioByTag(string tagName) => _loopingPool?.StopAllByTag(tagName);
    public void StopAllLoopingAudioByTrackedTransform(Transform? followTarget) => _loopingPool?.StopAllByTransform(followTarget);

    /// <summary>Stops the source itself (a request still waiting for its delay is not cancelled).</summary>
    public void StopLoopingAudioByAudioSource(AudioSource? audioSource)
    {
        if (audioSource != null) audioSource.Stop();
    }

    /// <summary>The first source playing with that tag, one-shots first, or null.</summary>
    public AudioSource? GetPlayingAudioSourceByTag(string tagName) =>
        _oneShotPool?.FindActiveAudioSourceByTag(tagName) ?? _loopingPool?.FindActiveAudioSourceByTag(tagName);

    /// <summary>The first source playing that clip, one-shots first, or null.</summary>
    public AudioSource? GetPlayingAudioSourceByClipName(string clipName) =>
        _oneShotPool?.FindActiveAudioSource(clipName) ?? _loopingPool?.FindActiveAudioSource(clipName);

    public void GetAllPlayingAudioSourcesByTag(string tagName, List<AudioSource> targetArray)
    {
        targetArray.Clear();
        _oneShotPool?.FindActiveAudioSourcesByTag(tagName, targetArray, false);
        _loopingPool?.FindActiveAudioSourcesByTag(tagName, targetArray, false);
    }

    public void GetAllPlayingAudioSourcesByClipName(string clipName, List<AudioSource> targetArray)
    {
        targetArray.Clear();
        _oneShotPool?.AppendActiveAudioSources(clipName, targetArray);
        _loopingPool?.AppendActiveAudioSources(clipName, targetArray);
    }
}
