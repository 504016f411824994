namespace Trazul.Engine.Audio;

/// <summary>
/// Sound data: interleaved float PCM (-1..1) with a channel count and a sample rate. Clips are made in code
/// (<see cref="Create(string,int,int,int,bool)"/>, <see cref="ClipSynth"/>) and registered as named resources.
/// </summary>
public sealed class AudioClip : EngineObject
{
    float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency, bool stream)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        IsStream = stream;
        Assets.AssetRegistry.Loaded.Add(this);
    }

    /// <summary>How the clip's data is held: streamed clips as <see cref="AudioClipLoadType.Streaming"/>, others decompressed on load.</summary>
    public AudioClipLoadType loadType => IsStream ? AudioClipLoadType.Streaming : AudioClipLoadType.DecompressOnLoad;

    internal override long RuntimeMemorySize => _data.Length * 4L;

    /// <summary>Creates a silent clip of <paramref name="lengthSamples"/> frames (samples per channel).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1000 || frequency > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name ?? "", new float[lengthSamples * channels], channels, frequency, stream);
    }

    /// <summary>Creates a clip holding <paramref name="data"/> (interleaved; its length must be a multiple of the channel count). The array is copied.</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency, bool stream = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = Create(name, data.Length / Math.Max(1, channels), channels, frequency, stream);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// Creates a clip that holds <paramref name="data"/> itself, not a copy: for samples made for this clip alone and
    /// kept by nothing else (a long music loop is megabytes that a copy would only write twice). The samples are made
    /// finite and kept within -1..1 in place, as <see cref="SetData"/> keeps them.
    /// </summary>
    internal static AudioClip Adopt(string name, float[] data, int channels, int frequency, bool stream)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1000 || frequency > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (data.Length % channels != 0) throw new ArgumentException("The data is not a whole number of frames", nameof(data));
        Sanitise(data);
        return new AudioClip(name ?? "", data, channels, frequency, stream) { Version = 1 };
    }

    /// <summary>Makes every sample finite (else 0) and within -1..1, in place; any thread.</summary>
    internal static void Sanitise(float[] data)
    {
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            if (!(v >= -1f && v <= 1f)) data[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
    }

    /// <summary>Length in frames (samples per channel).</summary>
    public int samples => _data.Length / channels;
    /// <summary>Number of interleaved channels.</summary>
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;
    /// <summary>True when the clip was made for streaming (long music); back ends may stream it instead of loading it whole.</summary>
    public bool IsStream { get; }
    /// <summary>Always true: clips made in code are ready at once.</summary>
    public bool preloadAudioData => true;

    /// <summary>Bumped whenever the data changes, so back ends know to upload it again.</summary>
    public int Version { get; private set; }

    internal float[] Data => _data;

    /// <summary>The interleaved data (read-only view).</summary>
    public ReadOnlySpan<float> Samples => _data;

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="data"/>; false when the offset is outside the clip.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>Writes samples from frame <paramref name="offsetSamples"/> on (values are clamped to -1..1); false when the offset is outside the clip.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float v = data[i];
            _data[start + i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        Version++;
        return true;
    }
}
