using Trazul.Engine.UI;

namespace Trazul.Engine.Rendering;

/// <summary>
/// Hands the interface's recorded drawing to an <see cref="ICanvasRenderer"/> (the frame's canvas list in the window):
/// images of sprites or textures (9-sliced when the command has a border), text with the engine's fonts, scissors.
/// An image with no (or an unknown) asset is drawn as its plain colour.
/// </summary>
public sealed class CanvasUIDrawTarget : IUIDrawTarget
{
    readonly ICanvasRenderer _canvas;

    public CanvasUIDrawTarget(ICanvasRenderer canvas) => _canvas = canvas ?? throw new ArgumentNullException(nameof(canvas));

    public void Draw(in UIDrawCommand c)
    {
        switch (c.Kind)
        {
            case UIDrawCommandKind.FillRect: _canvas.FillRect(c.Rect, c.Color); break;
            case UIDrawCommandKind.FillRoundedRect: _canvas.FillRoundedRect(c.Rect, c.Radius, c.Color); break;
            case UIDrawCommandKind.StrokeRect: _canvas.StrokeRect(c.Rect, c.Size, c.Color); break;
            case UIDrawCommandKind.Image: DrawImage(c); break;
            case UIDrawCommandKind.Text:
                if (!string.IsNullOrEmpty(c.Text)) _canvas.DrawText(c.Asset as Font, c.Text, c.Rect.position, c.Size, c.Color);
                break;
            case UIDrawCommandKind.PushScissor: _canvas.PushScissor(c.Rect); break;
            case UIDrawCommandKind.PopScissor: _canvas.PopScissor(); break;
        }
    }

    void DrawImage(in UIDrawCommand c)
    {
        bool sliced = c.Border != Vector4.Zero;
        switch (c.Asset)
        {
            case Sprite s when EngineObject.IsAlive(s):
                if (sliced) { _canvas.DrawSprite(s, c.Rect, c.Color); return; }
                _canvas.DrawTexture(s.texture, c.Rect, SpriteUv(s, c.Uv), c.Color);
                return;
            case Texture2D t when EngineObject.IsAlive(t):
                if (sliced) _canvas.DrawSlicedTexture(t, c.Rect, c.Border, c.Color);
                else _canvas.DrawTexture(t, c.Rect, c.Uv, c.Color);
                return;
            default:
                _canvas.FillRect(c.Rect, c.Color);
                return;
        }
    }

    /// <summary>A part (0..1, top-left origin) of a sprite as a part of its whole texture (top-left origin).</summary>
    public static Rect SpriteUv(Sprite s, Rect part)
    {
        float w = s.texture.width, h = s.texture.height;
        var r = s.rect;
        float x = r.x / w, y = (h - r.y - r.height) / h, sw = r.width / w, sh = r.height / h;
        if (part.width == 0 && part.height == 0) part = new Rect(0, 0, 1, 1);
        return new Rect(x + part.x * sw, y + part.y * sh, part.width * sw, part.height * sh);
    }
}
