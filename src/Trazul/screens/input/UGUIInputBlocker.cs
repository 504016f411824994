using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Blocks all interface input by switching the current event system off, through prioritised requests.</summary>
public static class UGUIInputBlocker
{
    public static readonly string LOG_TAG = "[UGUIInputBlocker] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public BooleanStateRequests? _blockRequests;
        public EventSystem? _blockedEventSystem;
    }

    static RunState S => RunScope.Get<RunState>();

    static BooleanStateRequests Requests
    {
        get => S._blockRequests ??= new BooleanStateRequests(SetInputBlocked, static () => _pIsInputBlocked, false, BooleanStateRequests.ERequestField.SOURCE);
    }

    /// <summary>True while an event system is held switched off by this blocker.</summary>
    public static bool _pIsInputBlocked
    {
        get => S._blockedEventSystem != null;
    }

    public static void RequestInputBlocked(bool wantBlocked, object requester, int priority)
    {
        ArgumentNullException.ThrowIfNull(requester);
        Requests.RequestState(wantBlocked, requester, priority, true);
    }

    /// <summary>The request set's state setter: switches the current event system off, or the remembered one back on.</summary>
    public static void SetInputBlocked(bool wantBlocked)
    {
        _ = _pIsInputBlocked;
        if (wantBlocked)
        {
            var current = EventSystem.current;
            if (current == null)
            {
                Debug.LogError(LOG_TAG + "SetInputBlocked: No current EventSystem");
                return;
            }
            S._blockedEventSystem = current;
            current.enabled = false;
        }
        else
        {
            if (S._blockedEventSystem == null)
            {
                Debug.LogError(LOG_TAG + "SetInputBlocked: No blocked EventSystem");
                S._blockedEventSystem = null;
                return;
            }
            S._blockedEventSystem.enabled = true;
            S._blockedEventSystem = null;
        }
    }
}
