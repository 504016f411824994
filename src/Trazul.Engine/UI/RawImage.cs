using Trazul.Engine.Rendering;
namespace Trazul.Engine.UI;

/// <summary>A texture drawn over the rectangle, part <see cref="uvRect"/> of it; a plain colour without a texture.</summary>
public class RawImage : Graphic
{
    [SerializeField] Texture2D? _texture;
    [SerializeField] Rect _uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture; null draws the colour.</summary>
    public Texture2D? texture { get => _texture; set { _texture = value; DrawChanged(); } }

    /// <summary>The part of the texture shown (0..1, origin top left).</summary>
    public Rect uvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; DrawChanged(); } }

    internal override void Populate(UIDrawContext ctx, Rect worldRect)
    {
        var c = TintedColor(ctx);
        c.a *= ctx.Alpha;
        var screen = ctx.ToScreen(worldRect);
        if (IsAlive(_texture)) ctx.List.Image(_texture, screen, _uvRect, c, Vector4.Zero);
        else ctx.List.FillRect(screen, c);
    }
}
