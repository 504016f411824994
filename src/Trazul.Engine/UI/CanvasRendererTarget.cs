using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>Replays interface drawing onto a screen-space canvas renderer (the render system's per-frame canvas list by default).</summary>
public sealed class CanvasRendererTarget : IUIDrawTarget
{
    readonly Func<ICanvasRenderer> _renderer;

    /// <summary>Draws onto a fixed renderer.</summary>
    public CanvasRendererTarget(ICanvasRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _renderer = () => renderer;
    }

    /// <summary>Draws onto whatever renderer the function gives at each call (e.g. the current runtime's canvas list).</summary>
    public CanvasRendererTarget(Func<ICanvasRenderer> renderer) => _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));

    // The renderer of the world-space canvas being replayed, if any.
    ICanvasRenderer? _world;
    CanvasCommandList? _worldOwner;

    public void Draw(in UIDrawCommand c) => Draw(in c, _renderer());

    // The renderer is asked for once per run of commands: it is the same for a whole replay.
    public void Draw(ReadOnlySpan<UIDrawCommand> commands)
    {
        if (commands.IsEmpty) return;
        var screen = _renderer();
        for (int i = 0; i < commands.Length; i++) Draw(in commands[i], screen);
    }

    void Draw(in UIDrawCommand c, ICanvasRenderer screen)
    {
        switch (c.Kind)
        {
            case UIDrawCommandKind.BeginWorld:
                EndWorld();
                // Only the render system's lists can place a canvas in the scene; other renderers get its drawing flat.
                if (screen is CanvasCommandList list)
                {
                    _worldOwner = list;
                    _world = list.BeginWorld(c.World, (int)c.Size);
                }
                return;
            case UIDrawCommandKind.EndWorld:
                EndWorld();
                return;
        }
        var r = _world ?? screen;
        switch (c.Kind)
        {
            case UIDrawCommandKind.FillRect: r.FillRect(c.Rect, c.Color); break;
            case UIDrawCommandKind.FillRoundedRect: r.FillRoundedRect(c.Rect, c.Radius, c.Color); break;
            case UIDrawCommandKind.StrokeRect: r.StrokeRect(c.Rect, c.Size, c.Color); break;
            case UIDrawCommandKind.Text: r.DrawText(c.Asset as Font, c.Text ?? "", c.Rect.position, c.Size, c.Color); break;
            case UIDrawCommandKind.PushScissor: r.PushScissor(c.Rect); break;
            case UIDrawCommandKind.PopScissor: r.PopScissor(); break;
            case UIDrawCommandKind.Image: DrawImage(r, c); break;
        }
    }

    void EndWorld()
    {
        _worldOwner?.EndWorld();
        _worldOwner = null;
        _world = null;
    }

    static bool FullUv(Rect uv) => uv.x == 0f && uv.y == 0f && uv.width == 1f && uv.height == 1f;

    static void DrawImage(ICanvasRenderer r, in UIDrawCommand c)
    {
        switch (c.Asset)
        {
            case Sprite s when EngineObject.IsAlive(s) && EngineObject.IsAlive(s.texture):
                if (FullUv(c.Uv) && (c.Border != Vector4.Zero || s.border == Vector4.Zero)) { r.DrawSprite(s, c.Rect, c.Color); return; }
                // A part of the sprite (filled images): map the part into the texture, whose rows start at the bottom.
                var t = s.texture;
                var sr = s.rect;
                var uv = new Rect(
                    (sr.x + c.Uv.x * sr.width) / t.width,
                    (t.height - sr.yMax + c.Uv.y * sr.height) / t.height,
                    c.Uv.width * sr.width / t.width,
                    c.Uv.height * sr.height / t.height);
                r.DrawTexture(t, c.Rect, uv, c.Color);
                return;
            case Texture2D tex when EngineObject.IsAlive(tex):
                if (c.Border != Vector4.Zero) r.DrawSlicedTexture(tex, c.Rect, c.Border, c.Color);
                else r.DrawTexture(tex, c.Rect, c.Uv, c.Color);
                return;
            default:
                r.FillRect(c.Rect, c.Color);
                return;
        }
    }
}
