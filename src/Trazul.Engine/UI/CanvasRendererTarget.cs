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
        KeptRunCount = 0;
        if (commands.IsEmpty) return;
        var screen = _renderer();
        for (int i = 0; i < commands.Length; i++) Draw(in commands[i], screen);
    }

    /// <summary>
    /// For checking: every kept translation handed over is compared with the commands translated afresh beside it,
    /// and a difference counted in <see cref="KeptMismatches"/>. Off by default.
    /// </summary>
    internal bool CheckKept;

    /// <summary>How many kept translations differed from a fresh one (see <see cref="CheckKept"/>).</summary>
    internal int KeptMismatches;

    /// <summary>How many runs of kept commands the last replay handed over as the canvas commands they were replayed as before.</summary>
    internal int KeptRunCount;

    /// <summary>Whether kept runs hand over their kept translations (on unless a measurement compares against translating every command).</summary>
    internal bool KeepTranslations = true;

    // The runs kept drawings handed over are appended as they were replayed before while nothing they were
    // translated from changed; the commands between the runs are translated one by one.
    internal void Draw(UIDrawList list)
    {
        KeptRunCount = 0;
        if (list.Count == 0) return;
        var screen = _renderer();
        var runs = list.Runs;
        int next = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var before = list.Items(next, run.Start - next);
            for (int i = 0; i < before.Length; i++) Draw(in before[i], screen);
            DrawKept(list.CommandsOf(in run), run.Drawing, screen);
            next = run.Start + run.Count;
        }
        var rest = list.Items(next, list.Count - next);
        for (int i = 0; i < rest.Length; i++) Draw(in rest[i], screen);
    }

    // A world canvas's range is begun and ended as always (the render system notes its plane and its commands' span);
    // what it draws in its plane, or what a screen canvas draws, is the part that is kept.
    void DrawKept(ReadOnlySpan<UIDrawCommand> run, KeptDrawing kept, ICanvasRenderer screen)
    {
        int ends = run.Length >= 2 && run[0].Kind == UIDrawCommandKind.BeginWorld && run[^1].Kind == UIDrawCommandKind.EndWorld ? 1 : 0;
        if (ends == 1) Draw(in run[0], screen);
        var inner = run.Slice(ends, run.Length - 2 * ends);
        if (KeepTranslations && (_world ?? screen) is CanvasCommandList to)
        {
            if (kept.Translation is { } t && t.Holds(kept, to, EngineRuntime.Current.DestroyedVersion))
            {
                to.AddRange(t.Commands);
                KeptRunCount++;
                if (CheckKept) Check(inner, t);
            }
            else
            {
                int from = to.Count;
                for (int i = 0; i < inner.Length; i++) Draw(in inner[i], screen);
                if (KeptTranslation.Translatable(inner)) (kept.Translation ??= new KeptTranslation()).Keep(kept, to, from, inner, EngineRuntime.Current.DestroyedVersion);
                else kept.Translation?.Forget();
            }
        }
        else
        {
            for (int i = 0; i < inner.Length; i++) Draw(in inner[i], screen);
        }
        if (ends == 1) Draw(in run[^1], screen);
    }

    CanvasCommandList? _checkList;

    void Check(ReadOnlySpan<UIDrawCommand> inner, KeptTranslation kept)
    {
        // A list of its own (as a world canvas's list, it places nothing in the scene) to translate into afresh.
        var fresh = _checkList ??= new CanvasCommandList(EngineRuntime.Current.GetSystem<RenderSystem>(), world: true);
        fresh.Clear();
        var world = _world;
        _world = null;
        try { for (int i = 0; i < inner.Length; i++) Draw(in inner[i], fresh); }
        finally { _world = world; }
        var held = kept.Commands;
        bool same = fresh.Count == held.Length;
        for (int i = 0; same && i < held.Length; i++) same = SameCommand(in fresh[i], in held[i]);
        if (same) return;
        KeptMismatches++;
        Debug.LogError($"A kept canvas drawing handed over {held.Length} canvas commands that differ from its {fresh.Count} translated afresh");
    }

    static bool SameCommand(in CanvasCommand a, in CanvasCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Extra == b.Extra && a.Color == b.Color && a.A == b.A && a.B == b.B && a.C == b.C &&
        ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Sprite, b.Sprite) && ReferenceEquals(a.Font, b.Font) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal);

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
