namespace Trazul.Engine.Rendering;

/// <summary>How a texture stores its pixels.</summary>
public enum TextureFormat
{
    /// <summary>8 bits each of red, green, blue and alpha.</summary>
    RGBA32 = 4,
}
