namespace Trazul.Engine.Rendering;

/// <summary>
/// The frame's screen-space drawing: an <see cref="ICanvasRenderer"/> that records calls in order, so canvases and the
/// immediate-mode interface can draw from any system of the render phase; the back end replays the list over the
/// 3D views, and tests read it. Storage is reused from frame to frame.
/// </summary>
public sealed class CanvasCommandList : ICanvasRenderer
{
    readonly RefList<CanvasCommand> _commands = new(256);
    readonly RenderSystem _system;
    int _depth;

    readonly bool _world;

    internal CanvasCommandList(RenderSystem system, bool world = false)
    {
        _system = system;
        _world = world;
    }

    /// <summary>
    /// Starts a world-space canvas placed by <paramref name="world"/> (see <see cref="RenderSystem.BeginWorldCanvas"/>) and
    /// returns the renderer its drawing goes to; on the world list itself it only returns this list.
    /// </summary>
    public ICanvasRenderer BeginWorld(in Matrix4x4 world, int layer) => _world ? this : _system.BeginWorldCanvas(world, layer);

    /// <summary>Ends the world-space canvas begun by <see cref="BeginWorld"/>.</summary>
    public void EndWorld()
    {
        if (!_world) _system.EndWorldCanvas();
    }

    internal void CloseScissors()
    {
        while (_depth > 0) PopScissor();
    }

    public int Width => _system.Display.Width;
    public int Height => _system.Display.Height;

    /// <summary>Commands recorded this frame.</summary>
    public int Count => _commands.Count;

    /// <summary>The command at an index.</summary>
    public ref CanvasCommand this[int index] => ref _commands[index];

    /// <summary>Current scissor nesting depth.</summary>
    public int ScissorDepth => _depth;

    ref CanvasCommand Add(CanvasCommandKind kind)
    {
        ref var c = ref _commands.Add();
        c.Kind = kind;
        return ref c;
    }

    public void FillRect(Rect rect, Color color) { ref var c = ref Add(CanvasCommandKind.FillRect); c.Rect = rect; c.Color = color; }
    public void StrokeRect(Rect rect, float thickness, Color color) { ref var c = ref Add(CanvasCommandKind.StrokeRect); c.Rect = rect; c.B = thickness; c.Color = color; }
    public void FillRoundedRect(Rect rect, float radius, Color color) { ref var c = ref Add(CanvasCommandKind.FillRoundedRect); c.Rect = rect; c.A = radius; c.Color = color; }
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { ref var c = ref Add(CanvasCommandKind.StrokeRoundedRect); c.Rect = rect; c.A = radius; c.B = thickness; c.Color = color; }

    public void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ref var c = ref Add(CanvasCommandKind.Texture); c.Texture = texture; c.Rect = rect; c.Extra = new Vector4(uv.x, uv.y, uv.width, uv.height); c.Color = tint;
    }

    public void DrawSlicedTexture(Texture2D texture, Rect rect, Vector4 border, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ref var c = ref Add(CanvasCommandKind.SlicedTexture); c.Texture = texture; c.Rect = rect; c.Extra = border; c.Color = tint;
    }

    public void DrawSprite(Sprite sprite, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ref var c = ref Add(CanvasCommandKind.Sprite); c.Sprite = sprite; c.Rect = rect; c.Color = tint;
    }

    public void DrawText(Font? font, string text, Vector2 position, float size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        ref var c = ref Add(CanvasCommandKind.Text); c.Font = font; c.Text = text; c.Rect = new Rect(position.X, position.Y, 0, 0); c.A = size; c.Color = color;
    }

    public Vector2 MeasureText(Font? font, string text, float size) => _system.Fonts.MeasureText(font, text, size);

    public void PushScissor(Rect rect) { _depth++; ref var c = ref Add(CanvasCommandKind.PushScissor); c.Rect = rect; }

    public void PopScissor()
    {
        if (_depth == 0) return;
        _depth--;
        Add(CanvasCommandKind.PopScissor);
    }

    /// <summary>
    /// Appends commands this list's own calls recorded in an earlier frame (a kept interface drawing), in order; their
    /// clips are balanced, so the nesting depth is left as it was.
    /// </summary>
    internal void AddRange(ReadOnlySpan<CanvasCommand> commands)
    {
        int count = _commands.Count;
        _commands.SetCountUncleared(count + commands.Length);
        commands.CopyTo(_commands.AsSpan(count, commands.Length));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { ref var c = ref Add(CanvasCommandKind.Line); c.Rect = new Rect(from, to); c.B = thickness; c.Color = color; }
    public void FillCircle(Vector2 center, float radius, Color color) { ref var c = ref Add(CanvasCommandKind.FillCircle); c.Rect = new Rect(center, Vector2.Zero); c.A = radius; c.Color = color; }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { ref var c = ref Add(CanvasCommandKind.StrokeCircle); c.Rect = new Rect(center, Vector2.Zero); c.A = radius; c.B = thickness; c.Color = color; }
    public void DrawArc(Vector2 center, float radius, float startAngle, float endAngle, float thickness, Color color) { ref var c = ref Add(CanvasCommandKind.Arc); c.Rect = new Rect(center, Vector2.Zero); c.A = radius; c.B = thickness; c.C = startAngle; c.Extra = new Vector4(endAngle, 0, 0, 0); c.Color = color; }
    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) { ref var c = ref Add(CanvasCommandKind.FillSector); c.Rect = new Rect(center, Vector2.Zero); c.A = radius; c.C = startAngle; c.Extra = new Vector4(endAngle, 0, 0, 0); c.Color = color; }

    /// <summary>Plays every recorded command into another renderer, in order, closing scissors left open.</summary>
    public void Replay(ICanvasRenderer target) => Replay(target, 0, _commands.Count, scissors: true);

    /// <summary>
    /// Plays a range of commands into another renderer. Without <paramref name="scissors"/> clip commands are left out
    /// (a canvas drawn in a plane of the 3D view has no screen rectangle to clip to).
    /// </summary>
    public void Replay(ICanvasRenderer target, int start, int count, bool scissors)
    {
        int open = 0;
        int end = Math.Min(_commands.Count, start + count);
        for (int i = Math.Max(0, start); i < end; i++)
        {
            ref var c = ref _commands[i];
            var r = c.Rect;
            switch (c.Kind)
            {
                case CanvasCommandKind.FillRect: target.FillRect(r, c.Color); break;
                case CanvasCommandKind.StrokeRect: target.StrokeRect(r, c.B, c.Color); break;
                case CanvasCommandKind.FillRoundedRect: target.FillRoundedRect(r, c.A, c.Color); break;
                case CanvasCommandKind.StrokeRoundedRect: target.StrokeRoundedRect(r, c.A, c.B, c.Color); break;
                case CanvasCommandKind.Texture: target.DrawTexture(c.Texture!, r, new Rect(c.Extra.X, c.Extra.Y, c.Extra.Z, c.Extra.W), c.Color); break;
                case CanvasCommandKind.SlicedTexture: target.DrawSlicedTexture(c.Texture!, r, c.Extra, c.Color); break;
                case CanvasCommandKind.Sprite: target.DrawSprite(c.Sprite!, r, c.Color); break;
                case CanvasCommandKind.Text: target.DrawText(c.Font, c.Text!, r.position, c.A, c.Color); break;
                case CanvasCommandKind.PushScissor: if (scissors) { open++; target.PushScissor(r); } break;
                case CanvasCommandKind.PopScissor: if (scissors && open > 0) { open--; target.PopScissor(); } break;
                case CanvasCommandKind.Line: target.DrawLine(r.position, r.size, c.B, c.Color); break;
                case CanvasCommandKind.FillCircle: target.FillCircle(r.position, c.A, c.Color); break;
                case CanvasCommandKind.StrokeCircle: target.StrokeCircle(r.position, c.A, c.B, c.Color); break;
                case CanvasCommandKind.Arc: target.DrawArc(r.position, c.A, c.C, c.Extra.X, c.B, c.Color); break;
                case CanvasCommandKind.FillSector: target.FillSector(r.position, c.A, c.C, c.Extra.X, c.Color); break;
            }
        }
        for (; open > 0; open--) target.PopScissor();
    }

    /// <summary>Forgets the commands (after the frame is drawn).</summary>
    public void Clear()
    {
        _commands.Clear();
        _depth = 0;
    }
}
