namespace Trazul.Engine.Cameras;

/// <summary>One layer of a noise profile: an amplitude and a frequency (Hz) for each of the three axes.</summary>
[Serializable]
public struct NoiseChannel
{
    /// <summary>Peak displacement per axis (world units for position, degrees for rotation).</summary>
    public Vector3 Amplitude;
    /// <summary>Frequency per axis, in cycles per second.</summary>
    public Vector3 Frequency;

    public NoiseChannel(Vector3 amplitude, Vector3 frequency)
    {
        Amplitude = amplitude;
        Frequency = frequency;
    }
}
