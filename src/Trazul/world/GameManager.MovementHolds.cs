using Trazul.Engine;

namespace KelvoEngine;

// Movement holds. Whatever must keep the player still (a hand-over, the reveal, a fade, an open choice, creative
// mode, a dragged aim ring) holds a request under its own name and lets go when it is done; the player walks only
// while none is held. A hold by a scene object also ends when that object is destroyed, so a holder that is cut
// short can never leave the player frozen. Plain assignments to inputMoveFrac are one more holder of their own.
public partial class GameManager
{
    /// <summary>The holder that stands for assignments of <see cref="inputMoveFrac"/>.</summary>
    static readonly object AssignedHold = new();

    static List<object> Holds() => Run._movementHolds;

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
    public static int _pMovementHoldCount
    {
        get
        {
            AnyHoldAlive();
            return Holds().Count;
        }
    }

    /// <summary>Holds movement on behalf of holder; holding twice is one hold.</summary>
    public static void HoldMovement(object? holder)
    {
        if (holder == null) return;
        var holds = Holds();
        for (int i = 0; i < holds.Count; i++)
            if (ReferenceEquals(holds[i], holder)) return;
        holds.Add(holder);
        Debug.Log(LOG_TAG + "HoldMovement: " + Describe(holder));
    }

    /// <summary>Lets go of holder's hold; one it does not hold changes nothing.</summary>
    public static void ReleaseMovement(object? holder)
    {
        if (holder == null) return;
        var holds = Holds();
        for (int i = holds.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(holds[i], holder)) continue;
            holds.RemoveAt(i);
            Debug.Log(LOG_TAG + "ReleaseMovement: " + Describe(holder));
        }
    }

    /// <summary>True while holder holds movement.</summary>
    public static bool IsHoldingMovement(object? holder)
    {
        if (holder == null) return false;
        AnyHoldAlive();
        var holds = Holds();
        for (int i = 0; i < holds.Count; i++)
            if (ReferenceEquals(holds[i], holder)) return true;
        return false;
    }

    /// <summary>Drops the holds of destroyed holders, then answers whether any is left.</summary>
    static bool AnyHoldAlive()
    {
        var holds = Holds();
        for (int i = holds.Count - 1; i >= 0; i--)
        {
            if (holds[i] is EngineObject obj && !EngineObject.IsAlive(obj))
            {
                holds.RemoveAt(i);
                Debug.Log(LOG_TAG + "AnyHoldAlive: a destroyed holder's movement hold ends with it");
            }
        }
        return holds.Count > 0;
    }

    static string Describe(object holder) =>
        ReferenceEquals(holder, AssignedHold) ? "inputMoveFrac" : holder is EngineObject o && EngineObject.IsAlive(o) ? o.name : holder.GetType().Name;
}
