using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>
/// Radial fills for images: the canvas renderer draws no textured sectors, so the filled part of the sprite is
/// written into a texture owned by the image, rewritten only when the fill (in hundredths) or the sprite changes.
/// </summary>
internal sealed class RadialFill
{
    const int Steps = 100;
    const int PlainSize = 64;

    Texture2D? _texture;
    Color[] _pixels = [];
    Sprite? _sprite;
    int _key = int.MinValue;
    int _spriteVersion = -1;

    /// <summary>The texture showing the filled part (sprite-sized; 64 × 64 white for a plain-colour image).</summary>
    public Texture2D Get(Sprite? sprite, Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        int step = (int)MathF.Round(Math.Clamp(amount, 0f, 1f) * Steps);
        int key = ((step * 8 + (int)method) * 8 + (origin & 7)) * 2 + (clockwise ? 1 : 0);
        int w = sprite is not null ? Math.Max(1, (int)sprite.rect.width) : PlainSize;
        int h = sprite is not null ? Math.Max(1, (int)sprite.rect.height) : PlainSize;
        int version = sprite is not null ? sprite.texture.version : 0;
        if (_texture is not null && key == _key && ReferenceEquals(sprite, _sprite) && version == _spriteVersion && _texture.width == w && _texture.height == h)
            return _texture;
        if (_texture is null || _texture.width != w || _texture.height != h)
        {
            _texture = new Texture2D(w, h) { name = "Radial fill", wrapMode = TextureWrapMode.Clamp };
            _pixels = new Color[w * h];
        }
        _key = key; _sprite = sprite; _spriteVersion = version;
        float fill = step / (float)Steps;
        int sx = sprite is not null ? (int)sprite.rect.x : 0, sy = sprite is not null ? (int)sprite.rect.y : 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = sprite is not null ? sprite.texture.GetPixel(sx + x, sy + y) : Color.white;
                if (!Inside((x + 0.5f) / w, (y + 0.5f) / h, method, origin, clockwise, fill)) c.a = 0f;
                _pixels[y * w + x] = c;
            }
        _texture.SetPixels(_pixels);
        _texture.Apply();
        return _texture;
    }

    /// <summary>True when the point (0..1 across the image, y up) lies in the filled sector.</summary>
    internal static bool Inside(float u, float v, Image.FillMethod method, int origin, bool clockwise, float fill)
    {
        if (fill >= 1f) return true;
        if (fill <= 0f) return false;
        Vector2 centre, start;
        float sweep;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                // Corners: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; the sweep starts along the edge clockwise of the corner.
                (centre, start) = (origin & 3) switch
                {
                    1 => (new Vector2(0f, 1f), new Vector2(1f, 0f)),
                    2 => (new Vector2(1f, 1f), new Vector2(0f, -1f)),
                    3 => (new Vector2(1f, 0f), new Vector2(-1f, 0f)),
                    _ => (new Vector2(0f, 0f), new Vector2(0f, 1f)),
                };
                sweep = 90f;
                break;
            case Image.FillMethod.Radial180:
                // Edges: 0 bottom, 1 left, 2 top, 3 right; the sweep covers the half above that edge.
                (centre, start) = (origin & 3) switch
                {
                    1 => (new Vector2(0f, 0.5f), new Vector2(0f, -1f)),
                    2 => (new Vector2(0.5f, 1f), new Vector2(1f, 0f)),
                    3 => (new Vector2(1f, 0.5f), new Vector2(0f, 1f)),
                    _ => (new Vector2(0.5f, 0f), new Vector2(-1f, 0f)),
                };
                sweep = 180f;
                break;
            default:
                // Start directions: 0 bottom, 1 right, 2 top, 3 left.
                centre = new Vector2(0.5f, 0.5f);
                start = (origin & 3) switch
                {
                    1 => new Vector2(1f, 0f),
                    2 => new Vector2(0f, 1f),
                    3 => new Vector2(-1f, 0f),
                    _ => new Vector2(0f, -1f),
                };
                sweep = 360f;
                break;
        }
        var d = new Vector2(u, v) - centre;
        if (d.LengthSquared() < 1e-12f) return true;
        // Clockwise on screen (y up) is the negative angle direction.
        float a = MathF.Atan2(d.Y, d.X) - MathF.Atan2(start.Y, start.X);
        float degrees = a * (180f / MathF.PI);
        if (clockwise) degrees = -degrees;
        degrees = ((degrees % 360f) + 360f) % 360f;
        // Counter-clockwise partial sweeps start from the far edge of the same quarter or half.
        if (sweep < 360f && method == Image.FillMethod.Radial90 && !clockwise) degrees = (degrees + 90f) % 360f;
        if (sweep < 360f && method == Image.FillMethod.Radial180 && !clockwise) degrees = (degrees + 180f) % 360f;
        return degrees <= fill * sweep;
    }
}
