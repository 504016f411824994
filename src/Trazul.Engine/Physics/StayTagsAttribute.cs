namespace Trazul.Engine.Physics;

/// <summary>
/// Marks a behaviour's <c>OnTriggerStay</c> or <c>OnCollisionStay</c> override as doing nothing at all unless the other
/// collider's object carries one of <see cref="Tags"/>: the world may then leave out the stays from any other collider.
/// It binds only the override it is put on (a further override must say so again); enters and exits are not filtered.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class StayTagsAttribute : Attribute
{
    /// <summary>Marks the stay hook as heeding only colliders whose object has one of <paramref name="tags"/> (at least one).</summary>
    public StayTagsAttribute(params string[] tags)
    {
        ArgumentNullException.ThrowIfNull(tags);
        if (tags.Length == 0) throw new ArgumentException("A stay heeds at least one tag", nameof(tags));
        Tags = tags;
    }

    /// <summary>The tags of the colliders the stay hook heeds; a stay from any other collider does nothing.</summary>
    public string[] Tags { get; }
}
