using Trazul.Engine.Rendering;

namespace Trazul.Engine.Web;

/// <summary>A decoded picture: 8-bit RGBA pixels, rows from the top, left to right.</summary>
public sealed class WebImage
{
    public WebImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Width × height × 4 bytes: red, green, blue, alpha.</summary>
    public byte[] Rgba { get; }

    /// <summary>The colour at (x, y), y from the top.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>A texture of this picture (textures count rows from the bottom, so the rows are flipped). Main thread only.</summary>
    public Texture2D ToTexture(string name = "Texture2D")
    {
        var tex = new Texture2D(Width, Height) { name = name };
        var pixels = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            int src = (Height - 1 - y) * Width * 4, dst = y * Width;
            for (int x = 0; x < Width; x++, src += 4) pixels[dst + x] = new Color32(Rgba[src], Rgba[src + 1], Rgba[src + 2], Rgba[src + 3]);
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Decodes PNG bytes; null with <paramref name="error"/> set when they are not a PNG this decoder reads.</summary>
    public static WebImage? DecodePng(ReadOnlySpan<byte> png, out string? error) => PngDecoder.Decode(png, out error);
}
