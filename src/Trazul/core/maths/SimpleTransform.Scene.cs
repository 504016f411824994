using Trazul.Engine;

public partial struct SimpleTransform
{
    /// <summary>The transform's world position and rotation.</summary>
    public SimpleTransform(Transform transform) : this(transform.position, transform.rotation) { }

    public static implicit operator SimpleTransform(Transform transform) => new(transform);
}
