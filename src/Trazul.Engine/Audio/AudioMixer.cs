namespace Trazul.Engine.Audio;

/// <summary>
/// A tree of <see cref="AudioMixerGroup"/>s under a master group, with exposed parameters: names bound to a group's
/// volume in decibels, set and read by name. The gain a source hears is the product of the groups' linear gains
/// down the chain; -80 dB and below is silence.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The level that counts as silence.</summary>
    public const float SilenceDb = -80f;

    readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    readonly List<AudioMixerGroup> _groups = new();

    /// <summary>Creates a mixer with a master group named "Master".</summary>
    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    /// <summary>The root group.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Where this mixer's master group sends its output (another mixer's group), or null for the listener.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Every group, master first, in creation order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The exposed parameter names.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parent is not null && !ReferenceEquals(parent.audioMixer, this)) throw new ArgumentException("The parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    /// <summary>Binds a parameter name to a group's volume. A name may be bound once; binding it again moves it.</summary>
    public void ExposeParameter(string parameterName, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        ArgumentNullException.ThrowIfNull(group);
        if (!ReferenceEquals(group.audioMixer, this)) throw new ArgumentException("The group belongs to another mixer", nameof(group));
        if (_exposed.TryGetValue(parameterName, out var old)) old.ExposedOverride = null;
        _exposed[parameterName] = group;
    }

    /// <summary>Sets an exposed parameter (decibels). False, with nothing changed, for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || !_exposed.TryGetValue(name, out var g) || !float.IsFinite(value)) return false;
        g.ExposedOverride = value;
        return true;
    }

    /// <summary>Reads an exposed parameter: the set value, or the group's authored volume while none is set. False for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is not null && _exposed.TryGetValue(name, out var g))
        {
            value = g.EffectiveVolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Returns an exposed parameter to the group's authored volume. False for an unknown name.</summary>
    public bool ClearFloat(string name)
    {
        if (name is null || !_exposed.TryGetValue(name, out var g)) return false;
        g.ExposedOverride = null;
        return true;
    }

    /// <summary>Groups whose path (from the master, names joined by "/") contains <paramref name="subPath"/>, in creation order; empty text matches all.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var list = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (string.IsNullOrEmpty(subPath) || g.Path.Contains(subPath, StringComparison.Ordinal)) list.Add(g);
        return list.ToArray();
    }

    /// <summary>Decibels to a linear gain; -80 dB and below give 0.</summary>
    public static float DbToLinear(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A linear gain to decibels; 0 and below give -80.</summary>
    public static float LinearToDb(float linear) => linear <= 0.0001f ? SilenceDb : 20f * MathF.Log10(linear);
}
