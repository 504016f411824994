namespace Trazul.Engine;

public partial class Transform
{
    /// <summary>The navigation told about pose changes of this transform (it carries a walkable surface or an obstacle), or null.</summary>
    internal IPoseWatcher? NavWatcher
    {
        get => _navWatcher;
        set { _navWatcher = value; SetBit(ref _watched, NavBit, value is not null); }
    }
    IPoseWatcher? _navWatcher;
    /// <summary>Set when the navigation has been told; it clears it when it looks at its surfaces and obstacles again.</summary>
    internal bool NavReported
    {
        get => (_reported & NavBit) != 0;
        set => SetBit(ref _reported, NavBit, value);
    }
}
