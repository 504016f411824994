namespace Trazul.Engine.Physics;

/// <summary>Base of colliders: a volume on an object that queries hit and contacts are reported for.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps but does not block.</summary>
    public bool isTrigger;
}
