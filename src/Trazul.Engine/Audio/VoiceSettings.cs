namespace Trazul.Engine.Audio;

/// <summary>The settings a voice is mixed with: taken from its source each frame, or fixed for a voice at a point.</summary>
internal struct VoiceSettings
{
    public float Volume;
    public float Pitch;
    public float PanStereo;
    public float SpatialBlend;
    public float MinDistance;
    public float MaxDistance;
    public AudioRolloffMode Rolloff;
    public AudioMixerGroup? Group;
    public bool Mute;
    public bool IgnoreListenerVolume;
    public bool IgnoreListenerPause;

    public static VoiceSettings Positional(float volume, AudioMixerGroup? group) => new()
    {
        Volume = volume,
        Pitch = 1f,
        SpatialBlend = 1f,
        MinDistance = 1f,
        MaxDistance = 500f,
        Rolloff = AudioRolloffMode.Logarithmic,
        Group = group,
    };
}
