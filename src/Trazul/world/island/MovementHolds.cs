using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The holds on the player's movement. Whatever must keep the player still holds under its own name and lets go
/// when it is done; the player walks only while none is held, and a hold by a scene object ends when that object is
/// destroyed. Owned by the run scope, so a holder that outlives an island (a fade of the screens) keeps its hold
/// across the stage switch; <see cref="GameManager"/>'s movement members forward here.
/// </summary>
public sealed class MovementHolds
{
    readonly List<object> _holds = new();
    // The holder of the held-input guard (see GuardHeldInput), or null; and whether the input has been seen at rest
    // on a live island since the guard began.
    object? _guard;
    bool _restSeen;

    /// <summary>The current run's holds.</summary>
    public static MovementHolds Current => RunScope.Get<MovementHolds>();

    /// <summary>How many holders hold movement now (destroyed ones dropped first).</summary>
    public int Count
    {
        get
        {
            AnyAlive();
            return _holds.Count;
        }
    }

    /// <summary>Holds movement on behalf of holder; holding twice is one hold.</summary>
    public void Hold(object? holder)
    {
        if (holder == null) return;
        for (int i = 0; i < _holds.Count; i++)
            if (ReferenceEquals(_holds[i], holder)) return;
        _holds.Add(holder);
        Debug.Log(GameManager.LOG_TAG + "HoldMovement: " + Describe(holder));
    }

    /// <summary>Lets go of holder's hold; one it does not hold changes nothing.</summary>
    public void Release(object? holder)
    {
        if (holder == null) return;
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_holds[i], holder)) continue;
            _holds.RemoveAt(i);
            Debug.Log(GameManager.LOG_TAG + "ReleaseMovement: " + Describe(holder));
        }
    }

    /// <summary>True while holder holds movement.</summary>
    public bool IsHolding(object? holder)
    {
        if (holder == null) return false;
        AnyAlive();
        for (int i = 0; i < _holds.Count; i++)
            if (ReferenceEquals(_holds[i], holder)) return true;
        return false;
    }

    /// <summary>Drops the holds of destroyed holders, then answers whether any is left.</summary>
    public bool AnyAlive()
    {
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            if (_holds[i] is EngineObject obj && !EngineObject.IsAlive(obj))
            {
                _holds.RemoveAt(i);
                Debug.Log(GameManager.LOG_TAG + "AnyHoldAlive: a destroyed holder's movement hold ends with it");
            }
        }
        return _holds.Count > 0;
    }

    /// <summary>
    /// Guards against a walk held from before the island could be seen: while holder's guard stands, the island's
    /// movement input counts only once it has been read at rest (the stick let go, no walk key down) on a live
    /// island, so a key held through the loading does not walk the player unseen, while a fresh press moves at once.
    /// The guard ends with <see cref="EndGuard"/> or the holder's destruction; from then a held input counts again.
    /// </summary>
    public void GuardHeldInput(object? holder)
    {
        if (holder == null) return;
        if (ReferenceEquals(_guard, holder) && !_restSeen) return;
        _guard = holder;
        _restSeen = false;
        Debug.Log(GameManager.LOG_TAG + "GuardHeldInput: " + Describe(holder));
    }

    /// <summary>Ends holder's guard on held input; one it does not hold changes nothing.</summary>
    public void EndGuard(object? holder)
    {
        if (holder == null || !ReferenceEquals(_guard, holder)) return;
        _guard = null;
        Debug.Log(GameManager.LOG_TAG + "EndGuard: " + Describe(holder));
    }

    /// <summary>True while a guard on held input stands and the input has not yet been seen at rest.</summary>
    public bool IsGuardingHeldInput
    {
        get
        {
            if (_guard is EngineObject obj && !EngineObject.IsAlive(obj)) _guard = null;
            return _guard != null && !_restSeen;
        }
    }

    /// <summary>
    /// The live island's movement input as it may count: zero while the guard on held input stands and the input has
    /// not been at rest since it began (an input at rest is the sign the guard waits for).
    /// </summary>
    public Vector3 Admit(Vector3 input)
    {
        if (!IsGuardingHeldInput) return input;
        if (input.LengthSquared() > 0f) return Vector3.Zero;
        _restSeen = true;
        Debug.Log(GameManager.LOG_TAG + "GuardHeldInput: the input is at rest, so the next press counts");
        return input;
    }

    static string Describe(object holder) =>
        ReferenceEquals(holder, GameManager.AssignedHold) ? "inputMoveFrac" : holder is EngineObject o && EngineObject.IsAlive(o) ? o.name : holder.GetType().Name;
}
