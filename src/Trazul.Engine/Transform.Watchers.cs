namespace Trazul.Engine;

public partial class Transform
{
    /// <summary>The system told about pose changes of this transform (physics, for its colliders), or null.</summary>
    internal IPoseWatcher? PoseWatcher
    {
        get => _poseWatcher;
        set { _poseWatcher = value; SetBit(ref _watched, PhysicsBit, value is not null); }
    }
    IPoseWatcher? _poseWatcher;
    /// <summary>Set when the watcher has been told; the watcher clears it once it has re-read the pose.</summary>
    internal bool PoseReported
    {
        get => (_reported & PhysicsBit) != 0;
        set => SetBit(ref _reported, PhysicsBit, value);
    }

    // Which watchers this transform has and which of them were told since they last read it, a bit each, kept in two
    // bytes beside the dirty flags: marking a moved subtree tests each part's watchers without reading their fields,
    // which lie on another line of the object (most parts' watchers were told already, or there are none).
    byte _watched, _reported;
    const byte PhysicsBit = 1, RenderBit = 2, NavBit = 4;

    static void SetBit(ref byte bits, byte bit, bool on) => bits = (byte)(on ? bits | bit : bits & ~bit);

    /// <summary>
    /// The physics world's note of this object's colliders, as of <see cref="ColliderScanVersion"/> (its object's
    /// component version): how many (0, 1, or 2 for more) and the one when there is one, so a moved transform's collider
    /// is found without a search of the components.
    /// </summary>
    internal Physics.Collider? SoleCollider;
    internal byte ColliderKinds;
    internal int ColliderScanVersion = -1;

    /// <summary>The render system told about pose changes of this transform (for its renderers' world data), or null.</summary>
    internal IPoseWatcher? RenderWatcher
    {
        get => _renderWatcher;
        set { _renderWatcher = value; SetBit(ref _watched, RenderBit, value is not null); }
    }
    IPoseWatcher? _renderWatcher;
    /// <summary>The one renderer of this object the render system lists, so a pose change needs no search of the components; null when there are several.</summary>
    internal Rendering.Renderer? RenderTarget;
    /// <summary>Set when the render system has been told; it clears it once it has re-read the renderers' world data.</summary>
    internal bool RenderReported
    {
        get => (_reported & RenderBit) != 0;
        set => SetBit(ref _reported, RenderBit, value);
    }

    // Physics first, then the render system, then the navigation, each once until it reads the pose again.
    void TellWatchers(Transform origin)
    {
        if (_poseWatcher is not null && !PoseReported)
        {
            PoseReported = true;
            _poseWatcher.PoseChanged(this);
        }
        if (_renderWatcher is not null && !RenderReported)
        {
            RenderReported = true;
            RenderMoveOrigin = origin;
            _renderWatcher.PoseChanged(this);
        }
        if (NavWatcher is not null && !NavReported) { NavReported = true; NavWatcher.PoseChanged(this); }
    }

    // Declared last of the object's whole numbers, so they sit just before its flags (the runtime lays out a class's
    // fields by size, in the order of its files): a moved part's mark writes two of them and tests the flags, most
    // often within one line of memory.

    /// <summary>Counts changes of the world pose (its own or an ancestor's), so a cache of world data can tell it is stale.</summary>
    internal int WorldVersion;

    /// <summary>
    /// Counts changes of the shape below this transform: a local pose or parent changed anywhere in its subtree, or its
    /// own scale or parent. While it and <see cref="AboveVersion"/> hold, this transform's own moves and turns carry
    /// everything below it rigidly, so a cache can bound where its parts are from where this transform is.
    /// </summary>
    internal int BelowVersion;
    /// <summary>Counts moves of this transform that came from an ancestor (its world pose changed with its parent's).</summary>
    internal int AboveVersion;
}
