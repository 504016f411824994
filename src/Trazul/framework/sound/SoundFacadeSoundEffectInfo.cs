using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>One authored sound group: its clips, output, pool priority and the source settings it plays with.</summary>
public class SoundFacadeSoundEffectInfo
{
    public string soundGroupName = "";
    public AudioClip?[]? audioClips;
    public AudioMixerGroup? mixer;
    /// <summary>Higher numbers are more important; a full pool gives up a lower one for a higher one.</summary>
    public int poolPriority;
    public float volume = 1f;
    public float pitch = 1f;
    public float pan;
    /// <summary>Spatial blend: 0 plain stereo, 1 fully positional.</summary>
    public float space;
    public float reverbZoneMix = 1f;
    public float dopplerLevel;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float spread;
    public float maxDistance = 500f;

    /// <summary>One clip picked uniformly at random, or null without clips.</summary>
    public AudioClip? GetClip() => audioClips is { Length: > 0 } ? audioClips[EngineRandom.Range(0, audioClips.Length)] : null;

    /// <summary>Puts the group's settings on a source (clip, output and looping are set elsewhere).</summary>
    public void ApplyTo(AudioSource source)
    {
        source.volume = volume;
        source.panStereo = pan;
        source.spatialBlend = space;
        source.dopplerLevel = dopplerLevel;
        source.spread = spread;
        source.reverbZoneMix = reverbZoneMix;
        source.rolloffMode = rolloffMode;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.pitch = pitch;
    }
}
