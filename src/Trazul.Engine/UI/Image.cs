using Trazul.Engine.Rendering;
namespace Trazul.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when it has none) drawn over the rectangle: stretched, 9-sliced, or filled to a
/// fraction horizontally, vertically or radially (a radial fill keeps its own texture of the filled part, rewritten
/// when the fill changes by a hundredth).
/// </summary>
public class Image : Graphic
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    /// <summary>The direction a filled image grows in.</summary>
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    /// <summary>Start of a horizontal fill.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }

    /// <summary>Start of a vertical fill.</summary>
    public enum OriginVertical { Bottom = 0, Top = 1 }

    [SerializeField] Sprite? _sprite;
    [SerializeField] Type _type = Type.Simple;
    [SerializeField] float _fillAmount = 1f;
    [SerializeField] FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] int _fillOrigin;
    [SerializeField] bool _fillClockwise = true;
    [SerializeField] bool _preserveAspect;
    [SerializeField] bool _fillCenter = true;
    [NonSerialized] bool _warnedSprite;
    [NonSerialized] RadialFill? _radial;

    /// <summary>The sprite; null (or destroyed) draws the plain colour.</summary>
    public Sprite? sprite { get => _sprite; set { _sprite = value; _warnedSprite = false; SetLayoutDirty(); DrawChanged(); } }

    /// <summary>Simple, sliced, tiled (drawn as sliced) or filled.</summary>
    public Type type { get => _type; set { _type = value; SetLayoutDirty(); DrawChanged(); } }

    /// <summary>The visible fraction of a filled image, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            float amount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (amount == _fillAmount) return;
            _fillAmount = amount;
            DrawChanged();
        }
    }

    /// <summary>The direction a filled image grows in.</summary>
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; DrawChanged(); } }

    /// <summary>Where the fill starts: 0 is left or bottom, 1 is right or top.</summary>
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; DrawChanged(); } }

    /// <summary>Direction of radial fills (kept for authoring).</summary>
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; DrawChanged(); } }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetLayoutDirty(); DrawChanged(); } }

    /// <summary>Whether the centre of a sliced image is drawn.</summary>
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; DrawChanged(); } }

    /// <summary>The sprite's pixel size, or zero without a sprite.</summary>
    public Vector2 SpritePixelSize() => IsAlive(_sprite) ? _sprite.rect.size : Vector2.Zero;

    /// <summary>The sprite's 9-slice border (left, bottom, right, top), or zero.</summary>
    public Vector4 SpriteBorder() => IsAlive(_sprite) ? _sprite.border : Vector4.Zero;

    /// <summary>The sprite's size in pixels; its own rectangle decides without a sprite.</summary>
    public float preferredWidth => SpritePixelSize().X;
    /// <summary>The sprite's height in pixels, or 0.</summary>
    public float preferredHeight => SpritePixelSize().Y;

    Sprite? LiveSprite()
    {
        if (_sprite is null) return null;
        if (IsAlive(_sprite)) return _sprite;
        if (!_warnedSprite)
        {
            _warnedSprite = true;
            Debug.LogWarning($"Image {name} has a missing sprite; drawing its colour instead", this);
        }
        return null;
    }

    internal override void Populate(UIDrawContext ctx, Rect worldRect)
    {
        var c = TintedColor(ctx);
        c.a *= ctx.Alpha;
        var sprite = LiveSprite();
        var r = worldRect;
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (_preserveAspect && _type is Type.Simple or Type.Filled) r = FitAspect(r, SpritePixelSize());
        if (_type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (_fillMethod >= FillMethod.Radial90 && _fillAmount < 1f)
            {
                // Its texture is rewritten from the sprite's pixels as they are when drawn: never kept.
                ctx.KeepsNothing = true;
                _radial ??= new RadialFill();
                var tex = _radial.Get(sprite, _fillMethod, _fillOrigin, _fillClockwise, _fillAmount);
                ctx.List.Image(tex, ctx.ToScreen(r), new Rect(0f, 0f, 1f, 1f), c, Vector4.Zero);
                return;
            }
            bool horizontal = _fillMethod == FillMethod.Horizontal;
            if (horizontal)
            {
                float w = r.width * _fillAmount;
                if (_fillOrigin == 1) { r.x = r.xMax - w; uv.x = 1f - _fillAmount; }
                r.width = w; uv.width = _fillAmount;
            }
            else
            {
                float h = r.height * _fillAmount;
                // Images are drawn y-down, so the bottom of the picture is its last rows.
                if (_fillOrigin == 1) { r.y = r.yMax - h; uv.y = 0f; }
                else uv.y = 1f - _fillAmount;
                r.height = h; uv.height = _fillAmount;
            }
        }
        var screen = ctx.ToScreen(r);
        var border = _type is Type.Sliced or Type.Tiled ? SpriteBorder() : Vector4.Zero;
        if (sprite is null) ctx.List.FillRect(screen, c);
        else ctx.List.Image(sprite, screen, uv, c, border);
    }

    internal static Rect FitAspect(Rect r, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float aspect = size.X / size.Y;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
