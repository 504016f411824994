namespace Trazul.Engine.Audio;

/// <summary>A node of an <see cref="AudioMixer"/>: a volume in decibels; sources routed here are scaled by every group up to the root.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal readonly List<AudioMixerGroup> ChildList = new();
    internal float? ExposedOverride;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        Parent = parent;
        parent?.ChildList.Add(this);
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer audioMixer { get; }

    /// <summary>The parent group; null for the mixer's master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The child groups in creation order.</summary>
    public IReadOnlyList<AudioMixerGroup> Children => ChildList;

    /// <summary>The group's authored volume in decibels (-80 and below is silence); an exposed parameter set on the mixer overrides it.</summary>
    public float volume { get; set; }

    /// <summary>The level in decibels in effect: the exposed parameter's value while one is set, else <see cref="volume"/>.</summary>
    public float EffectiveVolumeDb => ExposedOverride ?? volume;

    /// <summary>The linear gain of this group alone.</summary>
    public float Gain => AudioMixer.DbToLinear(EffectiveVolumeDb);

    /// <summary>
    /// The product of the linear gains of this group and every ancestor up to the master group, continuing into the
    /// group the mixer itself outputs to (a mixer routed into a loop is cut off after 64 groups).
    /// </summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            var x = this;
            for (int depth = 0; x is not null && depth < 64; depth++)
            {
                g *= x.Gain;
                if (g == 0f) break;
                x = x.Parent ?? x.audioMixer.outputAudioMixerGroup;
            }
            return g;
        }
    }

    /// <summary>The path from the master group, names joined by "/".</summary>
    public string Path => Parent is null ? name : Parent.Path + "/" + name;
}
