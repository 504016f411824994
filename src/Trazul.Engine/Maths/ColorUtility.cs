using System.Globalization;

namespace Trazul.Engine;

/// <summary>Hex colour text ("#RRGGBB", "#RRGGBBAA", the short "#RGB" and "#RGBA", each with or without '#') to and from <see cref="Color"/>.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Parses hex colour text. Missing alpha is opaque; a short form repeats each digit ("#F80" is "#FF8800").
    /// Anything else (no text, a wrong length, a non-hex digit, a blank) gives false with <paramref name="color"/> set to
    /// opaque black, a visible default.
    /// </summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        color = Color.black;
        if (string.IsNullOrEmpty(htmlString)) return false;
        ReadOnlySpan<char> s = htmlString.AsSpan();
        if (s[0] == '#') s = s[1..];
        int digitsPerChannel;
        bool hasAlpha;
        switch (s.Length)
        {
            case 3: digitsPerChannel = 1; hasAlpha = false; break;
            case 4: digitsPerChannel = 1; hasAlpha = true; break;
            case 6: digitsPerChannel = 2; hasAlpha = false; break;
            case 8: digitsPerChannel = 2; hasAlpha = true; break;
            default: return false;
        }
        Span<byte> channels = stackalloc byte[4];
        channels[3] = 255;
        int count = hasAlpha ? 4 : 3;
        for (int i = 0; i < count; i++)
        {
            int value = 0;
            for (int d = 0; d < digitsPerChannel; d++)
            {
                int digit = HexDigit(s[i * digitsPerChannel + d]);
                if (digit < 0) return false;
                value = value * 16 + digit;
            }
            channels[i] = (byte)(digitsPerChannel == 1 ? value * 17 : value);
        }
        color = new Color32(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>"RRGGBB" in upper-case hex without '#'; channels are clamped to 0..1 and rounded to bytes.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>"RRGGBBAA" in upper-case hex without '#'; channels are clamped to 0..1 and rounded to bytes.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    static int HexDigit(char ch)
    {
        if (ch >= '0' && ch <= '9') return ch - '0';
        if (ch >= 'a' && ch <= 'f') return ch - 'a' + 10;
        if (ch >= 'A' && ch <= 'F') return ch - 'A' + 10;
        return -1;
    }
}
