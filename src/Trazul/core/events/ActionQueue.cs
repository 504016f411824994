namespace KelvoEngine;

/// <summary>
/// An ordered queue of named actions that run when the owner asks. Synchronous actions finish when their call
/// returns; asynchronous ones stay active until the owner reports completion. Ids are unique across every queue.
/// </summary>
public class ActionQueue
{
    const string LOG_TAG = "[ActionQueue] ";
    public const string QUEUE_NAME_DEFAULT = "unnamed queue";
    public const string ACTION_NAME_DEFAULT = "unnamed action";

    public enum EActionState { NULL = 0, WAITING = 1, ACTIVE = 2, COMPLETE = 3, CANCELLED = 4 }
    public enum EActionStart { LAST = 0, NEXT = 1, NOW = 2 }
    public enum EActionRemovePolicy { ON_ALL_ENDED = 0, ON_ONE_ENDED = 1, UNMANAGED = 2 }

    /// <summary>One queued action.</summary>
    public class Node
    {
        public int _actionId;
        public Action? _action;
        public bool _isAsync;
        public string _name = ACTION_NAME_DEFAULT;
        public EActionState _state = EActionState.NULL;
    }

    static readonly SimpleIntegerIdGenerator _sActionIdGenerator = new();

    readonly string? _name;
    EActionRemovePolicy _removePolicy = EActionRemovePolicy.ON_ALL_ENDED;
    List<Node?> _nodes = new();
    Dictionary<object, List<int>> _actionGroups = new();
    int _nextNode;
    int _numActive;

    /// <summary>A node turned active (its id).</summary>
    public event Action<int>? _pOnActionStarted;
    /// <summary>A node completed or was cancelled (its id).</summary>
    public event Action<int>? _pOnActionEnded;
    /// <summary>After an end, nothing waits and nothing is active.</summary>
    public event Action? _pOnAllActionsEnded;

    public ActionQueue() : this(QUEUE_NAME_DEFAULT) { }

    public ActionQueue(string? name)
    {
        _name = name;
        Reset();
    }

    string _pLogTag => "[ActionQueue:" + _name + "] ";

    /// <summary>Nothing waits to be taken.</summary>
    public bool _pIsEmpty => _nodes == null || _nextNode >= _nodes.Count;
    /// <summary>Nothing waits and nothing is active.</summary>
    public bool _pIsAllActionsEnded => _pIsEmpty && _numActive == 0;
    /// <summary>The number of nodes kept (waiting, active and, by policy, ended ones).</summary>
    public int _pTotalCount => _nodes?.Count ?? 0;
    /// <summary>The number of active nodes.</summary>
    public int _pActiveCount => _numActive;
    bool _pIsNextAction => _nextNode < _nodes.Count;

    /// <summary>Drops every node and group without any event.</summary>
    public void Reset()
    {
        _nodes = new List<Node?>();
        _actionGroups = new Dictionary<object, List<int>>();
        _nextNode = 0;
        _numActive = 0;
    }

    public void SetActionRemovePolicy(EActionRemovePolicy removePolicy) => _removePolicy = removePolicy;

    /// <summary>
    /// Queues an action and returns its id (−1 for a null action). NEXT and NOW put it ahead of every waiting node;
    /// NOW also takes it at once. <paramref name="onActionAdded"/> hears the id before the action can run.
    /// </summary>
    public int AddAction(Action? action, Action<int>? onActionAdded = null, bool isAsyncAction = false, string? name = null,
        object? groupId = null, EActionStart start = EActionStart.LAST)
    {
        if (action == null) return -1;
        int id = _sActionIdGenerator._pNew;
        var node = new Node { _actionId = id, _action = action, _isAsync = isAsyncAction, _name = name ?? ACTION_NAME_DEFAULT };
        if (groupId != null)
        {
            if (!_actionGroups.TryGetValue(groupId, out var ids)) _actionGroups[groupId] = ids = new List<int>();
            ids.Add(id);
        }
        node._state = EActionState.WAITING;
        if (start == EActionStart.LAST) _nodes.Add(node);
        else _nodes.Insert(Math.Min(_nextNode, _nodes.Count), node);
        onActionAdded?.Invoke(id);
        if (start == EActionStart.NOW) DoNextAction();
        return id;
    }

    /// <summary>Takes waiting nodes in order while the predicate (asked before each node) allows; no predicate means all.</summary>
    public void DoActions(Func<bool>? isNextActionAllowed = null)
    {
        while (_pIsNextAction && (isNextActionAllowed == null || isNextActionAllowed()))
            DoNextAction();
    }

    /// <summary>Takes nodes until <paramref name="maxActions"/> are active (skipped cancelled nodes count).</summary>
    public void DoActions(int maxActions)
    {
        // Written out rather than as a predicate: queues are pumped every frame and a closure would allocate each time.
        int counter = _numActive;
        while (_pIsNextAction && counter++ < maxActions) DoNextAction();
    }

    /// <summary>Takes nodes while less than <paramref name="maxSeconds"/> have passed on the given clock.</summary>
    public void DoActions(float maxSeconds, Func<float> getSystemSeconds)
    {
        float start = getSystemSeconds();
        while (_pIsNextAction && getSystemSeconds() - start < maxSeconds) DoNextAction();
    }

    /// <summary>The owner reports that an asynchronous action finished.</summary>
    public void OnActionComplete(int actionId)
    {
        var node = FindNode(actionId);
        if (node == null)
        {
            CoreLog.Warning(_pLogTag + "Failed to find action " + actionId);
            return;
        }
        switch (node._state)
        {
            case EActionState.ACTIVE: SetActionState(node, EActionState.COMPLETE); break;
            case EActionState.CANCELLED: break;
            default: CoreLog.Error(_pLogTag + "Unexpected action state: " + node._state); break;
        }
    }

    /// <summary>Cancels the node with that id if it is still waiting or active; an ended node keeps its end.</summary>
    public void CancelAction(int actionId)
    {
        var node = FindNode(actionId);
        // A node kept after it completed (unmanaged or not yet reset) must not end a second time.
        if (node != null && (node._state == EActionState.WAITING || node._state == EActionState.ACTIVE))
            SetActionState(node, EActionState.CANCELLED);
    }

    /// <summary>Cancels every action added under the group key.</summary>
    public void CancelActions(object groupId)
    {
        if (groupId == null || !_actionGroups.TryGetValue(groupId, out var ids)) return;
        // A cancel can reset the queue (and its groups); walk a snapshot of the ids.
        var snapshot = ids.ToArray();
        for (int i = 0; i < snapshot.Length; i++) CancelAction(snapshot[i]);
    }

    /// <summary>Whether every action of the group has ended; a null key asks about the whole queue.</summary>
    public bool IsAllActionsEnded(object? groupId)
    {
        if (groupId == null) return _pIsAllActionsEnded;
        if (!_actionGroups.TryGetValue(groupId, out var ids) || ids.Count == 0) return true;
        for (int i = 0; i < ids.Count; i++)
        {
            var node = FindNode(ids[i]);
            if (node != null && node._state != EActionState.COMPLETE && node._state != EActionState.CANCELLED) return false;
        }
        return true;
    }

    void DoNextAction()
    {
        var node = _nodes[_nextNode++];
        if (node == null)
        {
            CoreLog.Error(_pLogTag + "Null node!");
            return;
        }
        switch (node._state)
        {
            case EActionState.WAITING:
                SetActionState(node, EActionState.ACTIVE);
                try
                {
                    node._action?.Invoke();
                }
                catch (Exception e)
                {
                    // A throwing action must not stay active for ever and stall the queue.
                    CoreLog.Error(_pLogTag + "Action '" + node._name + "' failed: " + e);
                    if (node._state == EActionState.ACTIVE) SetActionState(node, node._isAsync ? EActionState.CANCELLED : EActionState.COMPLETE);
                    return;
                }
                // An action that cancelled or completed itself during its call has already ended.
                if (!node._isAsync && node._state == EActionState.ACTIVE) SetActionState(node, EActionState.COMPLETE);
                break;
            case EActionState.CANCELLED:
                // The node ended when it was cancelled, but while it still stood in line the queue could not end;
                // skipping it may be what ends the queue now.
                if (_pIsAllActionsEnded) OnAllActionsEnded();
                break;
            default:
                CoreLog.Error(_pLogTag + "Unexpected action state: " + node._state);
                break;
        }
    }

    void SetActionState(Node node, EActionState state)
    {
        if (node._state == state) return;
        var old = node._state;
        node._state = state;
        if (old == EActionState.ACTIVE) _numActive--;
        if (state == EActionState.ACTIVE)
        {
            _numActive++;
            _pOnActionStarted?.Invoke(node._actionId);
        }
        else if (state == EActionState.COMPLETE || state == EActionState.CANCELLED)
        {
            OnActionEnded(node);
        }
    }

    void OnActionEnded(Node node)
    {
        node._action = null;
        _pOnActionEnded?.Invoke(node._actionId);
        // Removed before the all-ended test, so cancelling the last waiting node of such a queue ends the queue.
        if (_removePolicy == EActionRemovePolicy.ON_ONE_ENDED)
        {
            int idx = _nodes.IndexOf(node);
            if (idx >= 0)
            {
                _nodes.RemoveAt(idx);
                if (idx < _nextNode) _nextNode--;
            }
        }
        if (_pIsAllActionsEnded) OnAllActionsEnded();
    }

    void OnAllActionsEnded()
    {
        // Reset before the event, so an action that an all-ended handler queues is kept, not dropped with the old nodes.
        if (_removePolicy == EActionRemovePolicy.ON_ALL_ENDED) Reset();
        _pOnAllActionsEnded?.Invoke();
    }

    Node? FindNode(int actionId)
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n != null && n._actionId == actionId) return n;
        }
        return null;
    }
}
