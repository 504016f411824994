namespace Trazul.Engine;

public partial class Transform
{
    /// <summary>The navigation told about pose changes of this transform (it carries a walkable surface or an obstacle), or null.</summary>
    internal IPoseWatcher? NavWatcher;
    /// <summary>Set when the navigation has been told; it clears it when it looks at its surfaces and obstacles again.</summary>
    internal bool NavReported;
}
