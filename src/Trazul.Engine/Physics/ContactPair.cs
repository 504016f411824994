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

    public Collider Other(Collider c) => ReferenceEquals(c, A) ? B : A;
}
