namespace KelvoEngine;

/// <summary>
/// Arbitrates one on/off state that several sources want to influence. The highest-priority request wins;
/// requests at the highest priority that disagree are settled by <see cref="ResolveConflict"/>. The resolved
/// state is pushed through the setter whenever it differs from what the getter reports.
/// </summary>
public class BooleanStateRequests
{
    const string LOG_TAG = "[BooleanStateRequests] ";

    /// <summary>The priority that callers use when they have no other.</summary>
    public const int DEFAULT_PRIORITY = 0;

    /// <summary>Applies a state to the owner.</summary>
    public delegate void DSetState(bool value);
    /// <summary>Reads the state that the owner currently has.</summary>
    public delegate bool DGetState();

    /// <summary>Which request fields identify one and the same request.</summary>
    [Flags]
    public enum ERequestField
    {
        NULL = 0,
        SOURCE = 1,
        PRIORITY = 2,
        STATE = 4,
        DEFAULT_ID_FIELDS = SOURCE,
    }

    /// <summary>One filed request; the source is compared by reference only.</summary>
    public class Request
    {
        public object? _source;
        public int _priority;
        public bool _state;
    }

    /// <summary>A named token for callers that have no object of their own to use as a request source.</summary>
    public class Context
    {
        public string _name;
        public Context() : this("Anon") { }
        public Context(string name) { _name = name; }
        public override string ToString() => _name;
    }

    readonly DSetState _setState;
    readonly DGetState _getState;
    bool _defaultState;
    readonly ERequestField _requestIdFields;
    LinkedList<Request?> _requests = new();

    /// <summary>Creates an empty request set; the default is pushed to the owner at once when the getter reports another state.</summary>
    public BooleanStateRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields)
    {
        ArgumentNullException.ThrowIfNull(setState);
        ArgumentNullException.ThrowIfNull(getState);
        _setState = setState;
        _getState = getState;
        _defaultState = defaultState;
        _requestIdFields = requestIdFields;
        RefreshState();
    }

    /// <summary>Adds or updates (wantRequest true) or removes (false) the request of a source, then refreshes the state.</summary>
    public void RequestState(bool wantRequest, object source, int priority, bool wantState)
    {
        if (wantRequest) AddStateRequest(source, priority, wantState);
        else RemoveStateRequest(source, priority, wantState);
    }

    /// <summary>Replaces the default state and refreshes.</summary>
    public void SetDefaultState(bool defaultState)
    {
        _defaultState = defaultState;
        RefreshState();
    }

    /// <summary>Drops every request; the default state is then applied.</summary>
    public void Clear()
    {
        _requests = new LinkedList<Request?>();
        RefreshState();
    }

    /// <summary>Calls the action for each request in order of first addition. The action may remove the request it is given.</summary>
    public void ForEachStateRequest(Action<object?, int, bool>? action)
    {
        if (action == null) return;
        var node = _requests.First;
        while (node != null)
        {
            var next = node.Next;
            var r = node.Value;
            if (r != null) action(r._source, r._priority, r._state);
            node = next;
        }
    }

    /// <summary>
    /// Resolves the requests again and pushes the result when it differs from the owner's state. Requests whose
    /// source has been destroyed are dropped here; an owner whose requesters are engine objects calls this now and
    /// then (say, once a frame) so a requester that went away without withdrawing cannot hold the state for ever.
    /// </summary>
    public void RefreshState() => CheckState(_applyState ??= v => _setState(v), true);

    /// <summary>The state to use when the requests at the highest priority disagree. The base answers the default.</summary>
    protected virtual bool ResolveConflict(int priority) => _defaultState;

    LinkedListNode<Request?>? FindRequest(object? source, int priority, bool state)
    {
        for (var node = _requests.First; node != null; node = node.Next)
        {
            var r = node.Value;
            if (r == null) continue;
            if ((_requestIdFields & ERequestField.SOURCE) != 0 && !ReferenceEquals(r._source, source)) continue;
            if ((_requestIdFields & ERequestField.PRIORITY) != 0 && r._priority != priority) continue;
            if ((_requestIdFields & ERequestField.STATE) != 0 && r._state != state) continue;
            return node;
        }
        return null;
    }

    void AddStateRequest(object source, int priority, bool state)
    {
        // A destroyed engine object compares as null: a request from it would only be dropped again.
        if (!EngineRefs.IsLive(source))
        {
            CoreLog.Error(LOG_TAG + "Can not add request with null source!");
            return;
        }
        var node = FindRequest(source, priority, state);
        if (node != null)
        {
            var r = node.Value!;
            bool changed = !ReferenceEquals(r._source, source) || r._priority != priority || r._state != state;
            r._source = source;
            r._priority = priority;
            r._state = state;
            if (changed) RefreshState();
            return;
        }
        _requests.AddLast(new Request { _source = source, _priority = priority, _state = state });
        RefreshState();
    }

    void RemoveStateRequest(object? source, int priority, bool state)
    {
        if (source == null) CoreLog.Warning(LOG_TAG + "Removing request with null source!");
        var node = FindRequest(source, priority, state);
        if (node == null) return;
        _requests.Remove(node);
        RefreshState();
    }

    bool GetDesiredState(bool isRefreshing)
    {
        if (_requests == null || _requests.Count == 0) return _defaultState;
        bool state = _defaultState;
        int best = int.MinValue;
        bool conflict = false, pruned = false;
        var node = _requests.First;
        while (node != null)
        {
            var next = node.Next;
            var r = node.Value;
            // A destroyed engine object compares as null: its request no longer counts.
            if (r == null || !EngineRefs.IsLive(r._source))
            {
                _requests.Remove(node);
                pruned = true;
            }
            else if (r._priority > best)
            {
                best = r._priority;
                state = r._state;
                conflict = false;
            }
            else if (r._priority == best && r._state != state)
            {
                conflict = true;
            }
            node = next;
        }
        if (conflict) state = ResolveConflict(best);
        if (pruned && !isRefreshing) RefreshState();
        return state;
    }

    void CheckState(Action<bool> onWrongState, bool isRefreshing)
    {
        bool desired = GetDesiredState(isRefreshing);
        if (_getState() != desired) onWrongState(desired);
    }

    Action<bool>? _applyState;
}
