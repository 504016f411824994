using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>
/// The render system's canvas commands that a kept drawing's commands were replayed as, so that the next replay of the
/// same kept drawing onto the same list appends them in one copy instead of translating command by command. The
/// translation reads, beside the commands themselves, only whether each image's sprite, the sprite's texture or the
/// texture is alive (a sprite's texture, rectangle and border never change), so that is what it keeps and checks.
/// </summary>
internal sealed class KeptTranslation
{
    CanvasCommandList? _list;
    int _generation = -1;
    CanvasCommand[] _commands = [];
    int _count;
    readonly List<(EngineObject Asset, bool Alive)> _read = new();
    // The runtime's count of destroys when the assets' states were last found as read (see EngineRuntime.DestroyedVersion).
    int _checkedAt;

    /// <summary>
    /// Whether this is the translation of <paramref name="kept"/>'s commands as kept now onto <paramref name="list"/>,
    /// every asset it read as alive or dead as it was then (looked at only when <paramref name="destroyedVersion"/>, the
    /// runtime's count of destroys, moved since the last look).
    /// </summary>
    public bool Holds(KeptDrawing kept, CanvasCommandList list, int destroyedVersion)
    {
        if (!ReferenceEquals(_list, list) || _generation != kept.Generation) return false;
        // Nothing destroyed since the assets were last looked at: each is as alive or dead as it was then.
        if (destroyedVersion == _checkedAt) return true;
        for (int i = 0; i < _read.Count; i++)
        {
            var (asset, alive) = _read[i];
            if (EngineObject.IsAlive(asset) != alive) return false;
        }
        _checkedAt = destroyedVersion;
        return true;
    }

    /// <summary>The kept canvas commands, valid while <see cref="Holds"/> says so.</summary>
    public ReadOnlySpan<CanvasCommand> Commands => new(_commands, 0, _count);

    /// <summary>
    /// Keeps what <paramref name="list"/> received from <paramref name="from"/> on as the translation of
    /// <paramref name="commands"/>, the commands <paramref name="kept"/> holds now, at the runtime's count of destroys
    /// <paramref name="destroyedVersion"/>.
    /// </summary>
    public void Keep(KeptDrawing kept, CanvasCommandList list, int from, ReadOnlySpan<UIDrawCommand> commands, int destroyedVersion)
    {
        _list = list;
        _checkedAt = destroyedVersion;
        _generation = kept.Generation;
        _count = list.Count - from;
        if (_commands.Length < _count) _commands = new CanvasCommand[Math.Max(_count, _commands.Length * 2)];
        for (int i = 0; i < _count; i++) _commands[i] = list[from + i];
        _read.Clear();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != UIDrawCommandKind.Image) continue;
            switch (c.Asset)
            {
                case Sprite s:
                    Note(s);
                    Note(s.texture);
                    break;
                case Texture2D t:
                    Note(t);
                    break;
            }
        }
    }

    /// <summary>Forgets the translation (it is taken again at the next replay).</summary>
    public void Forget() => _list = null;

    /// <summary>
    /// Whether a run of commands translates into one list on its own: no world canvas begins or ends in it and its
    /// clips are balanced, so what it appends does not depend on what the list held before.
    /// </summary>
    public static bool Translatable(ReadOnlySpan<UIDrawCommand> commands)
    {
        int depth = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            switch (commands[i].Kind)
            {
                case UIDrawCommandKind.BeginWorld:
                case UIDrawCommandKind.EndWorld:
                    return false;
                case UIDrawCommandKind.PushScissor: depth++; break;
                case UIDrawCommandKind.PopScissor:
                    if (--depth < 0) return false;
                    break;
            }
        }
        return depth == 0;
    }

    void Note(EngineObject? asset)
    {
        if (asset is null) return;
        for (int i = 0; i < _read.Count; i++) if (ReferenceEquals(_read[i].Asset, asset)) return;
        _read.Add((asset, EngineObject.IsAlive(asset)));
    }
}
