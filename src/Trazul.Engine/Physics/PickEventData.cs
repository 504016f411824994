namespace Trazul.Engine.Physics;

/// <summary>What the picker knows about the pointer for one pick event. One instance is reused; copy values you keep.</summary>
public sealed class PickEventData
{
    /// <summary>The pointer in screen pixels (origin bottom left).</summary>
    public Vector2 screenPosition { get; internal set; }
    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Pointer movement since the previous event of this press, in pixels.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>The mouse button of the press (0 = left).</summary>
    public int button { get; internal set; }
    /// <summary>The ray through the pointer this frame.</summary>
    public Ray ray { get; internal set; }
    /// <summary>True when the ray hit something this frame (see <see cref="hit"/>).</summary>
    public bool hasHit { get; internal set; }
    /// <summary>The ray's hit this frame (empty when <see cref="hasHit"/> is false).</summary>
    public RaycastHit hit { get; internal set; }
    /// <summary>The collider the press landed on.</summary>
    public Collider pressCollider { get; internal set; } = null!;
    /// <summary>The world point the press landed on.</summary>
    public Vector3 pressPoint { get; internal set; }
    /// <summary>The distance from the ray origin to the pressed point.</summary>
    public float pressDistance { get; internal set; }
    /// <summary>The point on this frame's ray at the press distance: follows the pointer at the depth of the press, handy for dragging.</summary>
    public Vector3 dragPoint => ray.GetPoint(pressDistance);
}
