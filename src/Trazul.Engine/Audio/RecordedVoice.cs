namespace Trazul.Engine.Audio;

/// <summary>What the silent back end knows of one voice: what would be audible, for tests and diagnostics.</summary>
public sealed class RecordedVoice
{
    /// <summary>The voice id.</summary>
    public int Id { get; internal set; }
    /// <summary>The clip.</summary>
    public AudioClip Clip { get; internal set; } = null!;
    /// <summary>The clip's name when it started.</summary>
    public string ClipName { get; internal set; } = "";
    /// <summary>True for a looping voice.</summary>
    public bool Loop { get; internal set; }
    /// <summary>The last gain, 0..1.</summary>
    public float Gain { get; internal set; }
    /// <summary>The last pan, -1..1.</summary>
    public float Pan { get; internal set; }
    /// <summary>The last pitch.</summary>
    public float Pitch { get; internal set; }
    /// <summary>True while paused.</summary>
    public bool Paused { get; internal set; }
    /// <summary>Seconds into the clip where it started or was last moved to.</summary>
    public float StartSeconds { get; internal set; }
    /// <summary>False once stopped.</summary>
    public bool Playing { get; internal set; }
    /// <summary>Number of frames in which it was updated.</summary>
    public int Updates { get; internal set; }
}
