namespace Trazul.Engine.Physics;

/// <summary>Two colliders in contact (or one inside the other's trigger), tracked from step to step. Pooled.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public long Key;
    public bool Trigger;
    public bool IsNew;
    public bool Dead;
    public int LastStep;
    public int SideChangedStep = -1; // the last step in which a side's volume, layer or trigger flag changed
    public bool ViaSweep;
    public int EnteredSides; // 0: no enter delivered yet, 1: only A has heard it, 2: both    // found on a mover's path only: always tested again
    public Vector3 Normal;   // from A towards B
    public Vector3 Point;
    public float Depth;
    public readonly Collision ForA = new(), ForB = new();

    // Who hears this contact's stays on each side, worked out at its first stay and kept while no object's components
    // and no collider's object's tag changed (the runtime's counts) and no collider changed body (the world's count): a
    // stay then reaches its listeners without asking either side's objects again, and none at all when every one of
    // them heeds other tags.
    public StayPlan PlanA, PlanB;
    public int PlanComponents = -1, PlanBodies = -1, PlanTags = -1;
    public bool PlanKept; // false while a listener's hooks were not known yet: such a stay asks the objects each time
    // While the plan holds, no side hears its stays: the stay ends here, reading only the fields the step's keeping of
    // unchanged contacts has just read (the plans themselves lie two cache lines further on).
    public bool StaysQuiet;

    // The links of each side's list of contacts (newest first): a contact is its own list node, so beginning and ending
    // contacts allocates nothing however many a collider has at once.
    ContactPair? _nextOfA, _prevOfA, _nextOfB, _prevOfB;

    public Collider Other(Collider c) => ReferenceEquals(c, A) ? B : A;

    /// <summary>The next (older) contact in <paramref name="c"/>'s list, c being one of this pair's sides.</summary>
    public ContactPair? NextOf(Collider c) => ReferenceEquals(c, A) ? _nextOfA : _nextOfB;

    /// <summary>Puts the pair first in the contact list of its side <paramref name="c"/>.</summary>
    public void LinkTo(Collider c)
    {
        var head = c.FirstPair;
        if (ReferenceEquals(c, A)) { _prevOfA = null; _nextOfA = head; }
        else { _prevOfB = null; _nextOfB = head; }
        head?.SetPrev(c, this);
        c.FirstPair = this;
    }

    /// <summary>Takes the pair out of the contact list of its side <paramref name="c"/>.</summary>
    public void UnlinkFrom(Collider c)
    {
        bool a = ReferenceEquals(c, A);
        var prev = a ? _prevOfA : _prevOfB;
        var next = a ? _nextOfA : _nextOfB;
        if (prev is null) c.FirstPair = next;
        else prev.SetNext(c, next);
        next?.SetPrev(c, prev);
        if (a) _prevOfA = _nextOfA = null;
        else _prevOfB = _nextOfB = null;
    }

    void SetPrev(Collider c, ContactPair? p)
    {
        if (ReferenceEquals(c, A)) _prevOfA = p;
        else _prevOfB = p;
    }

    void SetNext(Collider c, ContactPair? p)
    {
        if (ReferenceEquals(c, A)) _nextOfA = p;
        else _nextOfB = p;
    }
}

/// <summary>
/// One side's listeners of a contact's stays: those of its collider's object, then of its body's object (when that is
/// another one), as the world's kept lists of them stood then (never refilled, so they can be read without a copy),
/// with the two objects' component versions then.
/// </summary>
internal struct StayPlan
{
    public Behaviour[]? Own, OfBody;
    public int[]? OwnHeard, BodyHeard;
    public int OwnCount, BodyCount, OwnVersion, BodyVersion;
    public bool OwnHears, BodyHears;
    public Rigidbody? Body; // a body on another object that was not destroyed

    public void Clear() => this = default;
}
