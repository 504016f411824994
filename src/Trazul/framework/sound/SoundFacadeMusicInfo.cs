using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>One authored music group: its clips (or clip resource names), volume and stereo pan.</summary>
public class SoundFacadeMusicInfo
{
    public string musicGroupName = "";
    public AudioClip?[]? audioClips;
    public string[]? resourceLoadedAudioClips;
    public float volume = 1f;
    public float pan;

    /// <summary>A clip picked uniformly at random from the clips, else from the resource names (loaded), else null.</summary>
    public AudioClip? GetClip()
    {
        if (audioClips is { Length: > 0 }) return audioClips[EngineRandom.Range(0, audioClips.Length)];
        if (resourceLoadedAudioClips is { Length: > 0 })
        {
            var name = resourceLoadedAudioClips[EngineRandom.Range(0, resourceLoadedAudioClips.Length)];
            return string.IsNullOrEmpty(name) ? null : Resources.Load(name) as AudioClip;
        }
        return null;
    }
}
