using Trazul.Engine;

namespace KelvoEngine;

// Movement holds (see MovementHolds). Whatever must keep the player still (a hand-over, the reveal, a fade, an open
// choice, creative mode, a dragged aim ring) holds a request under its own name and lets go when it is done; the
// player walks only while none is held. Plain assignments to inputMoveFrac are one more holder of their own.
public partial class GameManager
{
    /// <summary>The holder that stands for assignments of <see cref="inputMoveFrac"/>.</summary>
    internal static readonly object AssignedHold = new();

    /// <summary>
    /// Factor on the player's movement input: 1 free, 0 while any movement hold is held. Assigning 0 holds movement
    /// and assigning 1 lets that hold go (any other holder keeps its own hold).
    /// </summary>
    public static float inputMoveFrac
    {
        get => _sInputMoveFrac;
        set => _sInputMoveFrac = value;
    }

    static float _sInputMoveFrac
    {
        get => AnyHoldAlive() ? 0f : 1f;
        set
        {
            if (value > 0f) ReleaseMovement(AssignedHold);
            else HoldMovement(AssignedHold);
        }
    }

    /// <summary>True while any movement hold is held.</summary>
    public static bool _pIsMovementHeld => AnyHoldAlive();

    /// <summary>How many holders hold movement now.</summary>
    public static int _pMovementHoldCount => MovementHolds.Current.Count;

    /// <summary>Holds movement on behalf of holder; holding twice is one hold.</summary>
    public static void HoldMovement(object? holder) => MovementHolds.Current.Hold(holder);

    /// <summary>Lets go of holder's hold; one it does not hold changes nothing.</summary>
    public static void ReleaseMovement(object? holder) => MovementHolds.Current.Release(holder);

    /// <summary>True while holder holds movement.</summary>
    public static bool IsHoldingMovement(object? holder) => MovementHolds.Current.IsHolding(holder);

    /// <summary>Guards against a walk held from before the island could be seen (see <see cref="MovementHolds.GuardHeldInput"/>).</summary>
    public static void GuardHeldInput(object? holder) => MovementHolds.Current.GuardHeldInput(holder);

    /// <summary>Ends holder's guard on held input.</summary>
    public static void EndHeldInputGuard(object? holder) => MovementHolds.Current.EndGuard(holder);

    static bool AnyHoldAlive() => MovementHolds.Current.AnyAlive();
}
