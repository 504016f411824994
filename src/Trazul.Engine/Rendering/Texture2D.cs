namespace Trazul.Engine.Rendering;

/// <summary>
/// An image made by code: pixels as <see cref="Color32"/>, row 0 at the bottom. Edits become visible after
/// <see cref="Apply"/>, which increases <see cref="version"/> so the back end uploads it again.
/// </summary>
public sealed class Texture2D : EngineObject
{
    readonly Color32[] _pixels;

    /// <summary>Creates a texture of the given size (at least 1×1), filled with transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
        name = "Texture2D";
        Assets.AssetRegistry.Loaded.Add(this);
    }

    /// <summary>
    /// A texture a camera draws into (see <see cref="Camera.targetTexture"/>), shown on the canvas like any other
    /// (a <c>RawImage</c>). Its image lives with the back end: the pixels kept here are not what the camera drew.
    /// </summary>
    public static Texture2D CreateRenderTarget(int width, int height)
    {
        var t = new Texture2D(width, height) { name = "RenderTarget", isRenderTarget = true, wrapMode = TextureWrapMode.Clamp };
        return t;
    }

    /// <summary>True for a texture made by <see cref="CreateRenderTarget"/>: a camera may draw into it.</summary>
    public bool isRenderTarget { get; private init; }

    /// <summary>How the pixels are stored: always 8-bit red, green, blue and alpha.</summary>
    public TextureFormat format => TextureFormat.RGBA32;

    internal override long RuntimeMemorySize => (long)_pixels.Length * 4;

    /// <summary>Width in pixels.</summary>
    public int width { get; }
    /// <summary>Height in pixels.</summary>
    public int height { get; }
    /// <summary>Sampling between texels (bilinear by default).</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Addressing outside 0..1 (repeat by default).</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    /// <summary>Increases at each <see cref="Apply"/>.</summary>
    public int version { get; private set; }

    /// <summary>The pixel at (x, y), y from the bottom; outside the image the nearest edge pixel (clamp) or the wrapped one (repeat).</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Sets one pixel; coordinates outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = color;
    }

    /// <summary>Replaces every pixel (row by row from the bottom); the array must hold width × height values.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels needs {_pixels.Length} colours, got {colors.Length}");
        for (int i = 0; i < _pixels.Length; i++) _pixels[i] = colors[i];
    }

    /// <summary>Replaces every pixel; the array must hold width × height values.</summary>
    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"SetPixels32 needs {_pixels.Length} colours, got {colors.Length}");
        colors.CopyTo(_pixels, 0);
    }

    /// <summary>Every pixel, row by row from the bottom (a copy).</summary>
    public Color[] GetPixels()
    {
        var c = new Color[_pixels.Length];
        for (int i = 0; i < c.Length; i++) c[i] = _pixels[i];
        return c;
    }

    /// <summary>Every pixel as bytes (a copy).</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        Color32 c = color;
        Array.Fill(_pixels, c);
    }

    /// <summary>Makes the edits visible to the renderer.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => version++;

    /// <summary>The pixels without a copy, for back ends (row 0 at the bottom).</summary>
    public ReadOnlySpan<Color32> RawPixels => _pixels;

    int Index(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % width) + width) % width;
            y = ((y % height) + height) % height;
        }
        else
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
        }
        return y * width + x;
    }

    static Texture2D? _white;

    /// <summary>A shared 4×4 white texture.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (IsAlive(_white)) return _white;
            _white = new Texture2D(4, 4) { name = "White" };
            _white.Fill(Color.white);
            _white.Apply();
            return _white;
        }
    }
}
