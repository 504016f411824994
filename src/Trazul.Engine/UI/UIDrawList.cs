namespace Trazul.Engine.UI;

/// <summary>
/// The interface drawing of one frame, recorded in draw order (canvases by sorting order, then the immediate-mode
/// passes) and replayed onto the drawing back end. Reused every frame: steady drawing allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    UIDrawCommand[] _items = new UIDrawCommand[256];
    int _count, _scissorDepth;

    /// <summary>A run of commands handed over by a kept drawing: where it starts, how many, and whose.</summary>
    internal struct KeptRun
    {
        public int Start, Count;
        public KeptDrawing Drawing;
    }

    // The kept drawings' runs in order, so a replay can hand over their translations too.
    readonly List<KeptRun> _runs = new();

    /// <summary>The number of commands recorded.</summary>
    public int Count => _count;

    /// <summary>The command at <paramref name="index"/>.</summary>
    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>Forgets every command.</summary>
    public void Clear() { _count = 0; _scissorDepth = 0; _runs.Clear(); }

    /// <summary>Forgets the commands from <paramref name="count"/> on (a range recorded for nothing).</summary>
    internal void Truncate(int count)
    {
        if ((uint)count > (uint)_count) throw new ArgumentOutOfRangeException(nameof(count));
        _count = count;
        while (_runs.Count > 0 && _runs[^1].Start + _runs[^1].Count > count) _runs.RemoveAt(_runs.Count - 1);
    }

    /// <summary>Adds a command.</summary>
    public void Add(in UIDrawCommand command)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = command;
    }

    /// <summary>Adds the commands a kept drawing hands over, noting their run for the replay.</summary>
    internal void AddKept(ReadOnlySpan<UIDrawCommand> commands, KeptDrawing from)
    {
        _runs.Add(new KeptRun { Start = _count, Count = commands.Length, Drawing = from });
        AddRange(commands);
    }

    /// <summary>Adds commands in order (a canvas's drawing kept from an earlier frame).</summary>
    internal void AddRange(ReadOnlySpan<UIDrawCommand> commands)
    {
        if (_count + commands.Length > _items.Length) Array.Resize(ref _items, Math.Max(_count + commands.Length, _items.Length * 2));
        commands.CopyTo(_items.AsSpan(_count));
        _count += commands.Length;
    }

    public void FillRect(Rect r, Color c)
    {
        if (c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.FillRect, Rect = r, Color = c });
    }

    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        if (c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.FillRoundedRect, Rect = r, Color = c, Radius = radius });
    }

    public void StrokeRect(Rect r, float thickness, Color c)
    {
        if (c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.StrokeRect, Rect = r, Color = c, Size = thickness });
    }

    public void Image(EngineObject? image, Rect r, Rect uv, Color tint, Vector4 border)
    {
        if (tint.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.Image, Asset = image, Rect = r, Uv = uv, Color = tint, Border = border });
    }

    public void Text(EngineObject? font, string text, Vector2 topLeft, float size, Color c)
    {
        if (c.a <= 0f || string.IsNullOrEmpty(text)) return;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.Text, Asset = font, Text = text, Rect = new Rect(topLeft.X, topLeft.Y, 0f, size), Size = size, Color = c });
    }

    public void PushScissor(Rect r)
    {
        _scissorDepth++;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.PushScissor, Rect = r });
    }

    /// <summary>Closes the last <see cref="PushScissor"/>; an unmatched pop is ignored.</summary>
    public void PopScissor()
    {
        if (_scissorDepth == 0) return;
        _scissorDepth--;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.PopScissor });
    }

    /// <summary>Starts a world-space canvas placed by <paramref name="world"/> (see <see cref="UIDrawCommandKind.BeginWorld"/>).</summary>
    public void BeginWorld(in Matrix4x4 world, int layer)
        => Add(new UIDrawCommand { Kind = UIDrawCommandKind.BeginWorld, World = world, Size = layer });

    /// <summary>Ends the world-space canvas begun last.</summary>
    public void EndWorld() => Add(new UIDrawCommand { Kind = UIDrawCommandKind.EndWorld });

    /// <summary>Replays every command onto a target in order; open clips are closed at the end.</summary>
    public void Replay(IUIDrawTarget target)
    {
        int depth = 0;
        for (int i = 0; i < _count; i++)
        {
            switch (_items[i].Kind)
            {
                case UIDrawCommandKind.PushScissor: depth++; break;
                case UIDrawCommandKind.PopScissor: depth--; break;
            }
        }
        var commands = new ReadOnlySpan<UIDrawCommand>(_items, 0, _count);
        if (_runs.Count > 0 && target is CanvasRendererTarget kept) kept.Draw(commands, _runs);
        else target.Draw(commands);
        for (; depth > 0; depth--) target.Draw(new UIDrawCommand { Kind = UIDrawCommandKind.PopScissor });
    }
}
