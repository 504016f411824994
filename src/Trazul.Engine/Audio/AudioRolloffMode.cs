namespace Trazul.Engine.Audio;

/// <summary>How a positional sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minDistance / distance (real-world inverse distance), held at its value at the maximum distance beyond it.</summary>
    Logarithmic = 0,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear = 1,
    /// <summary>Kept for authored data; behaves as <see cref="Linear"/> (no custom curves are authored here).</summary>
    Custom = 2,
}
