namespace Trazul.Engine.Navigation;

/// <summary>
/// A walkable box: while enabled on an active object, agents walk on the top face of the box over its XZ rectangle,
/// in <see cref="defaultArea"/> (area mask 1 &lt;&lt; area). Moving, resizing or disabling it rebuilds only the cells it covers
/// (noticed by the next query or navigation step).
/// </summary>
[MemberOf<NavigationSystem>]
public class NavMeshSurface : Behaviour
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = new(10f, 0f, 10f);
    [SerializeField] int _defaultArea;

    /// <summary>Centre of the box, in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; Owner?.NoteSourceEdited(); } }

    /// <summary>Size of the box, in the object's local space (scaled by the object; its rotation is applied to the bounds).</summary>
    public Vector3 size { get => _size; set { _size = value; Owner?.NoteSourceEdited(); } }

    /// <summary>The area index of the cells this surface makes walkable; taken modulo 32 (33 is area 1, -1 is area 31).</summary>
    public int defaultArea { get => _defaultArea; set { _defaultArea = value; Owner?.NoteSourceEdited(); } }

    [NonSerialized] internal int EntryId;
    // The navigation this surface is registered with, told when a setting changes; null while unregistered.
    [NonSerialized] internal NavigationSystem? Owner;

    /// <summary>The area mask of this surface: 1 &lt;&lt; (<see cref="defaultArea"/> mod 32), the bit of the area its cells carry.</summary>
    public int areaMask => 1 << NavigationSystem.WrapArea(defaultArea);

    internal Vector3 WorldCenter(out Vector3 worldSize)
    {
        NavMeshObstacle.WorldAabb(transform, center, size, out var min, out var max);
        worldSize = max - min;
        return (min + max) * 0.5f;
    }
}
