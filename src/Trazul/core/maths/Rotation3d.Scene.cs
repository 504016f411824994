using Trazul.Engine;

namespace KelvoEngine;

public partial struct Rotation3d
{
    /// <summary>The transform's world rotation with its axes computed.</summary>
    public Rotation3d(Transform transform) : this(transform.rotation) { }
}
