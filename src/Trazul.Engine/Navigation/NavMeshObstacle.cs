namespace Trazul.Engine.Navigation;

/// <summary>
/// A box that agents cannot pass. With <see cref="carving"/> on, every walkable cell the box overlaps is removed from the
/// ground while the obstacle is enabled; disabling, moving or resizing it rebuilds only those cells (noticed by the next query or navigation step). Without carving, agents
/// are pushed out of the box but paths run through it.
/// </summary>
[MemberOf<NavigationSystem>]
public class NavMeshObstacle : Behaviour
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = Vector3.One;
    [SerializeField] bool _carving;

    /// <summary>Centre of the box, in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; Entry?.Owner.NoteSourceEdited(); } }

    /// <summary>Size of the box, in the object's local space.</summary>
    public Vector3 size { get => _size; set { _size = value; Entry?.Owner.NoteSourceEdited(); } }

    /// <summary>True to cut the box out of the walkable ground; false (the default) to only push agents away.</summary>
    public bool carving { get => _carving; set { _carving = value; Entry?.Owner.NoteSourceEdited(); } }

    [NonSerialized] internal NavObstacleEntry? Entry;

    /// <summary>The world-space axis-aligned bounds of the box.</summary>
    public Bounds bounds
    {
        get
        {
            WorldBox(out var min, out var max);
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    internal void WorldBox(out Vector3 min, out Vector3 max) => WorldAabb(transform, center, size, out min, out max);

    /// <summary>The world bounds of a local box under a transform (rotation and scale applied, then axis-aligned).</summary>
    internal static void WorldAabb(Transform t, Vector3 center, Vector3 size, out Vector3 min, out Vector3 max)
    {
        var m = t.localToWorldMatrix;
        var c = Vector3.Transform(center, m);
        var h = Vector3.Abs(size) * 0.5f;
        // Extent of a transformed box: sum of the absolute axis columns scaled by the half-size.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = c - e;
        max = c + e;
    }
}
