using System.Globalization;

namespace Trazul.Engine;

/// <summary>A colour as four bytes (0..255), the compact form of <see cref="Color"/>.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>Channel-wise interpolation with t clamped to [0, 1], rounded to the nearest byte.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Channel-wise interpolation without clamping t; results saturate at 0 and 255.</summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t)
        => new(Mix(a.r, b.r, t), Mix(a.g, b.g, t), Mix(a.b, b.b, t), Mix(a.a, b.a, t));

    static byte Mix(byte x, byte y, float t) => ToByte((x + (y - x) * t) / 255f);

    // Channels outside 0..1 saturate, and NaN gives 0, so a bad float never wraps round.
    static byte ToByte(float f)
    {
        if (!(f > 0f)) return 0;
        if (f >= 1f) return 255;
        return (byte)MathF.Round(f * 255f);
    }

    /// <summary>Each channel scaled to 0..1.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    /// <summary>"RGBA(r, g, b, a)" with the byte values.</summary>
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}
