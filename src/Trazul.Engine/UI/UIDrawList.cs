namespace Trazul.Engine.UI;

/// <summary>
/// The interface drawing of one frame, recorded in draw order (canvases by sorting order, then the immediate-mode
/// passes) and replayed onto the drawing back end. Reused every frame: steady drawing allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    UIDrawCommand[] _items = new UIDrawCommand[256];
    int _count, _scissorDepth;

    /// <summary>
    /// A run of commands handed over by a kept drawing: where it starts, how many, whose, and whether they were copied
    /// into the list yet.
    /// </summary>
    internal struct KeptRun
    {
        public int Start, Count;
        public KeptDrawing Drawing;
        public bool Copied;
    }

    // The kept drawings' runs in order. Their commands are copied in only when the list is read: a replay onto the
    // render system's lists reads them from the kept drawings themselves.
    readonly List<KeptRun> _runs = new();
    int _uncopied;

    /// <summary>The number of commands recorded.</summary>
    public int Count => _count;

    /// <summary>The command at <paramref name="index"/>.</summary>
    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            if (_uncopied != 0) CopyRuns(0);
            return ref _items[index];
        }
    }

    /// <summary>Forgets every command.</summary>
    public void Clear() { _count = 0; _scissorDepth = 0; _runs.Clear(); _uncopied = 0; }

    /// <summary>Forgets the commands from <paramref name="count"/> on (a range recorded for nothing).</summary>
    internal void Truncate(int count)
    {
        if ((uint)count > (uint)_count) throw new ArgumentOutOfRangeException(nameof(count));
        _count = count;
        while (_runs.Count > 0 && _runs[^1].Start + _runs[^1].Count > count)
        {
            if (!_runs[^1].Copied) _uncopied--;
            _runs.RemoveAt(_runs.Count - 1);
        }
    }

    /// <summary>
    /// Adds the commands a kept drawing holds, noting their run (none for a drawing of nothing); they are read from the
    /// kept drawing until the list is read (which copies them in), and it copies them in before it keeps other commands.
    /// </summary>
    internal void AddKept(KeptDrawing from)
    {
        int count = from.Commands.Length;
        // A canvas or subtree that drew nothing (a hidden panel) leaves no run to read or replay.
        if (count == 0) return;
        if (_count + count > _items.Length) Array.Resize(ref _items, Math.Max(_count + count, _items.Length * 2));
        _runs.Add(new KeptRun { Start = _count, Count = count, Drawing = from });
        _count += count;
        _uncopied++;
    }

    /// <summary>Copies in the commands of the kept runs from <paramref name="from"/> on, so the list's items hold them.</summary>
    internal void CopyRuns(int from)
    {
        if (_uncopied == 0) return;
        var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs);
        for (int i = runs.Length - 1; i >= 0 && runs[i].Start >= from; i--)
        {
            ref var r = ref runs[i];
            if (r.Copied) continue;
            r.Drawing.Commands.CopyTo(_items.AsSpan(r.Start, r.Count));
            r.Copied = true;
            _uncopied--;
        }
    }

    /// <summary>The commands from <paramref name="begin"/> to the end, kept runs among them copied in.</summary>
    internal ReadOnlySpan<UIDrawCommand> From(int begin)
    {
        CopyRuns(begin);
        return new ReadOnlySpan<UIDrawCommand>(_items, begin, _count - begin);
    }

    /// <summary>The kept runs, in order.</summary>
    internal List<KeptRun> Runs => _runs;

    /// <summary>The list's own items in a range (what a kept run not yet copied in holds there is stale).</summary>
    internal ReadOnlySpan<UIDrawCommand> Items(int start, int count) => new(_items, start, count);

    /// <summary>The commands of a kept run, wherever they are now.</summary>
    internal ReadOnlySpan<UIDrawCommand> CommandsOf(in KeptRun run) =>
        run.Copied ? new ReadOnlySpan<UIDrawCommand>(_items, run.Start, run.Count) : run.Drawing.Commands;

    /// <summary>Adds a command.</summary>
    public void Add(in UIDrawCommand command)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = command;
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
        var kept = _runs.Count > 0 ? target as CanvasRendererTarget : null;
        if (kept is null) CopyRuns(0);
        int depth = 0, next = 0;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            CountClips(Items(next, run.Start - next), ref depth);
            if (run.Copied) CountClips(Items(run.Start, run.Count), ref depth);
            else depth += run.Drawing.ClipDepth;
            next = run.Start + run.Count;
        }
        CountClips(Items(next, _count - next), ref depth);
        if (kept is not null) kept.Draw(this);
        else target.Draw(new ReadOnlySpan<UIDrawCommand>(_items, 0, _count));
        for (; depth > 0; depth--) target.Draw(new UIDrawCommand { Kind = UIDrawCommandKind.PopScissor });
    }

    static void CountClips(ReadOnlySpan<UIDrawCommand> commands, ref int depth)
    {
        for (int i = 0; i < commands.Length; i++)
        {
            switch (commands[i].Kind)
            {
                case UIDrawCommandKind.PushScissor: depth++; break;
                case UIDrawCommandKind.PopScissor: depth--; break;
            }
        }
    }
}
