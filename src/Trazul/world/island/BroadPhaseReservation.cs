using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Makes the physics broad phase's cells of an area, and room for a number of contacts, ahead of the play that
/// sweeps it (the enemy field: shots, thrown rocks and enemies in the first minutes), so that steady play does not
/// allocate them one by one. The work is spread over the frames after the first, one slab of the area a frame, where
/// nothing waits for it: the island's first frame does not.
/// </summary>
public class BroadPhaseReservation : Behaviour
{
    public const string LOG_TAG = "[BroadPhaseReservation] ";

    // ---- Authored -----------------------------------------------------------------------------
    /// <summary>The area's lower corner.</summary>
    public Vector3 _min;
    /// <summary>The area's upper corner.</summary>
    public Vector3 _max;
    /// <summary>Contacts to make room for (with the first slab).</summary>
    public int _contacts;
    /// <summary>Frames the area's cells are spread over (slabs along z).</summary>
    public int _slabs = 16;
    /// <summary>Colliders a cell of the ground band holds at once without growing (figures meeting in a queue or a wave).</summary>
    public int _crowd = Trazul.Engine.Physics.PhysicsWorld.CellCrowd;
    /// <summary>The top of the ground band whose cells get room for <see cref="_crowd"/>: where the figures walk.</summary>
    public float _crowdTop = float.NegativeInfinity;

    // ---- Run time -----------------------------------------------------------------------------
    [NonSerialized] int _next;
    [NonSerialized] int _startFrame = -1;

    /// <summary>True once every slab is made.</summary>
    public bool _pIsDone => _next >= Math.Max(1, _slabs);

    protected override void Start() => _startFrame = Time.frameCount;

    protected override void Update()
    {
        // Not in the frame the island starts in: that frame is what the player waits for.
        if (Time.frameCount <= _startFrame) return;
        int slabs = Math.Max(1, _slabs);
        if (_next == 0 && _contacts > 0) Trazul.Engine.Physics.Physics.ReserveContacts(_contacts);
        float depth = (_max.Z - _min.Z) / slabs;
        var from = new Vector3(_min.X, _min.Y, _min.Z + depth * _next);
        var to = new Vector3(_max.X, _max.Y, _next == slabs - 1 ? _max.Z : _min.Z + depth * (_next + 1));
        // The ground band first: a cell made for the band above is not made again.
        if (_crowdTop > from.Y)
            Trazul.Engine.Physics.Physics.ReserveBroadPhase(from, new Vector3(to.X, Math.Min(to.Y, _crowdTop), to.Z), _crowd);
        Trazul.Engine.Physics.Physics.ReserveBroadPhase(from, to);
        if (++_next >= slabs) WantsUpdate = false;
    }
}
