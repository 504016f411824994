namespace Trazul.Engine.Audio;

/// <summary>How an audio clip's sample data is held.</summary>
public enum AudioClipLoadType
{
    /// <summary>Decoded into memory when made.</summary>
    DecompressOnLoad = 0,
    /// <summary>Kept compressed in memory and decoded while playing.</summary>
    CompressedInMemory = 1,
    /// <summary>Read as it plays.</summary>
    Streaming = 2,
}
