using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>
/// What a canvas drew in an earlier frame, with what that drawing was recorded from: the versions its transform keeps of
/// the changes below it (children, components, enabled flags and interface settings; local poses anywhere below), its
/// world pose's version, and what the walk is handed from outside the canvas (the alpha of the groups above, its parent's
/// size, the screen's height, its layer, the text measurer). While all of that holds the same walk would record the same
/// commands, so they are handed over again without walking. Two inputs change without telling the transforms, and are
/// checked as the commands are copied: a material's colour (by the material's version) and an asset destroyed.
/// </summary>
internal sealed class KeptDrawing
{
    /// <summary>The inputs of one canvas's recording, or of one subtree's within its canvas.</summary>
    internal struct Key
    {
        public Transform Transform;
        public Canvas Drawing;
        public int DrawVersion, BelowVersion, WorldVersion, Layer;
        public float Alpha, ScreenHeight;
        public Vector2 Above;
        public bool GroupsIgnoreParents;
        public ITextMeasurer Measurer;

        public readonly bool Same(in Key o) =>
            ReferenceEquals(Transform, o.Transform) && ReferenceEquals(Drawing, o.Drawing) && DrawVersion == o.DrawVersion && BelowVersion == o.BelowVersion &&
            WorldVersion == o.WorldVersion && Layer == o.Layer && Alpha == o.Alpha && ScreenHeight == o.ScreenHeight &&
            Above == o.Above && GroupsIgnoreParents == o.GroupsIgnoreParents && ReferenceEquals(Measurer, o.Measurer);
    }

    UIDrawCommand[] _commands = [];
    int _count;
    Key _key;
    bool _valid;
    readonly List<(Material Material, int Version, bool Alive)> _materials = new();
    // The materials' count on the drawing itself: most drawings read none, and a hand-over then leaves the list alone.
    int _materialCount;
    // The assets the commands draw with, each once (a sprite, a font): one destroyed since draws otherwise now.
    readonly List<EngineObject> _assets = new();

    /// <summary>Counts the drawings kept: a translation of the commands taken at one count is stale at the next.</summary>
    public int Generation { get; private set; }

    /// <summary>What the commands were replayed as onto the render system's canvas list, if they were (see <see cref="KeptTranslation"/>).</summary>
    public KeptTranslation? Translation;

    /// <summary>The kept commands' clips opened less those closed (a replay counts what it must close without reading them).</summary>
    public int ClipDepth { get; private set; }

    /// <summary>The kept commands (a list they were handed over to reads them here until it copies them in).</summary>
    public ReadOnlySpan<UIDrawCommand> Commands => new(_commands, 0, _count);

    // The runtime's count of destroys when every asset drawn with was last seen alive (see EngineRuntime.DestroyedVersion).
    int _aliveAt = NotSeenAlive;
    const int NotSeenAlive = int.MinValue;

    // The list the commands were last handed over to: it copies them in before they are overwritten.
    UIDrawList? _lent;

    /// <summary>Forgets the drawing (the canvas left the interface, or its drawing cannot be kept).</summary>
    public void Forget() => _valid = false;

    /// <summary>
    /// Appends the kept commands when they were recorded from these inputs, every material they read is as it was and
    /// every asset they draw with is still alive (looked at only when <paramref name="destroyedVersion"/>, the runtime's
    /// count of destroys, moved since they were last seen alive); false (and nothing appended) otherwise.
    /// </summary>
    public bool TryHandOver(in Key key, UIDrawList list, int destroyedVersion)
    {
        if (!_valid || !key.Same(in _key)) return false;
        // Nothing destroyed since every asset was last seen alive: none needs looking at.
        bool liveness = destroyedVersion != _aliveAt;
        for (int i = 0; i < _materialCount; i++)
        {
            var (m, version, alive) = _materials[i];
            if (m.version != version || (liveness && EngineObject.IsAlive(m) != alive)) return false;
        }
        if (liveness)
        {
            for (int i = 0; i < _assets.Count; i++) if (!EngineObject.IsAlive(_assets[i])) return false;
            _aliveAt = destroyedVersion;
        }
        if (_lent is not null && !ReferenceEquals(_lent, list)) _lent.CopyRuns(0);
        _lent = list;
        list.AddKept(this);
        return true;
    }

    /// <summary>
    /// Keeps the commands recorded from <paramref name="begin"/> on, with their inputs and the materials read from
    /// <paramref name="materialsFrom"/> on, at the runtime's count of destroys <paramref name="destroyedVersion"/>.
    /// </summary>
    public void Keep(in Key key, UIDrawList list, int begin, List<Material> materialsRead, int destroyedVersion, int materialsFrom = 0)
    {
        _lent?.CopyRuns(0);
        _lent = null;
        _key = key;
        Generation++;
        var recorded = list.From(begin);
        _count = recorded.Length;
        if (_commands.Length < _count) _commands = new UIDrawCommand[Math.Max(_count, _commands.Length * 2)];
        _assets.Clear();
        int depth = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var c = ref recorded[i];
            _commands[i] = c;
            if (c.Kind == UIDrawCommandKind.PushScissor) depth++;
            else if (c.Kind == UIDrawCommandKind.PopScissor) depth--;
            if (c.Asset is { } asset && !Holds(_assets, asset)) _assets.Add(asset);
        }
        ClipDepth = depth;
        _materials.Clear();
        for (int i = materialsFrom; i < materialsRead.Count; i++)
        {
            var m = materialsRead[i];
            _materials.Add((m, m.version, EngineObject.IsAlive(m)));
        }
        _materialCount = _materials.Count;
        // An asset drawn with that is gone already fails every hand-over, as it fails its look at each one.
        _aliveAt = AllAlive(_assets) ? destroyedVersion : NotSeenAlive;
        _valid = true;
    }

    /// <summary>Adds the materials the kept commands read to <paramref name="read"/> (a canvas keeping a subtree's hand-over checks them too).</summary>
    public void AddMaterialsTo(List<Material> read)
    {
        for (int i = 0; i < _materialCount; i++) read.Add(_materials[i].Material);
    }

    static bool AllAlive(List<EngineObject> assets)
    {
        for (int i = 0; i < assets.Count; i++) if (!EngineObject.IsAlive(assets[i])) return false;
        return true;
    }

    static bool Holds(List<EngineObject> assets, EngineObject asset)
    {
        for (int i = 0; i < assets.Count; i++) if (ReferenceEquals(assets[i], asset)) return true;
        return false;
    }
}
