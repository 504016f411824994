namespace Trazul.Engine;

/// <summary>Runs the lifecycle hooks of behaviours and keeps the per-frame lists of the ones that need calls.</summary>
internal sealed class Lifecycle
{
    readonly EngineRuntime _rt;
    internal readonly BehaviourList Updates = new(0), LateUpdates = new(1), FixedUpdates = new(2), Guis = new(3);
    internal readonly List<Behaviour> PendingStart = new();

    public Lifecycle(EngineRuntime rt) => _rt = rt;

    /// <summary>Calls a hook and logs what it throws, so one faulty behaviour cannot stop the others.</summary>
    public static void Safe(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    static bool IsBuilding(GameObject go) => go.SceneData is { Building: true };

    public void ComponentAdded(Component c)
    {
        if (c is Behaviour b) b.Hooks = HookTable.For(b.GetType());
        var go = c.gameObject;
        if (IsBuilding(go) || !go.activeInHierarchy) return;
        if (c is Behaviour beh) AwakeAndEnable(beh);
    }

    void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            if (HearsApplicationEvents(b.Hooks)) _applicationListeners.Add(b);
            if (b.Hooks.Awake) Safe(b, static x => x.RunAwake());
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.EnabledCalled) EnableBehaviour(b);
    }

    /// <summary>The object became active in the hierarchy: wake and enable every behaviour below it that is now active.</summary>
    public void Activate(GameObject go)
    {
        if (IsBuilding(go) || go.IsDestroyed || !go.activeInHierarchy) return;
        ActivateRecursive(go);
    }

    void ActivateRecursive(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                AwakeAndEnable(b);
                // A hook may have deactivated or destroyed the object: stop walking it.
                if (!go.activeInHierarchy) return;
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) ActivateRecursive(children[i].gameObject);
    }

    /// <summary>The object stopped being active in the hierarchy: disable its enabled behaviours and stop their routines.</summary>
    public void Deactivate(GameObject go) => DeactivateRecursive(go);

    void DeactivateRecursive(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            if (b.EnabledCalled) DisableBehaviour(b);
            _rt.Coroutines.StopAllForOwner(b);
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) DeactivateRecursive(children[i].gameObject);
    }

    public void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledCalled || b.IsDestroyed) return;
        if (!b.Awoken) { AwakeAndEnable(b); return; }
        b.EnabledCalled = true;
        var h = b.Hooks;
        if (h.Update && !b.UpdatesResting) Updates.Add(b);
        if (h.LateUpdate) LateUpdates.Add(b);
        if (h.FixedUpdate && !b.FixedUpdatesResting) FixedUpdates.Add(b);
        if (h.OnGUI)
        {
            Guis.Add(b);
            // The interface system runs the immediate-mode passes; make sure it exists even without any canvas.
            _rt.GetSystem<UI.UISystem>();
        }
        if (!b.Started && b.StartSlot < 0)
        {
            b.StartSlot = PendingStart.Count;
            PendingStart.Add(b);
        }
        h.Membership?.Get(_rt).Join(b);
        b.OnEngineEnable();
        if (h.OnEnable) Safe(b, static x => x.RunOnEnable());
    }

    public void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Updates.Remove(b);
        LateUpdates.Remove(b);
        FixedUpdates.Remove(b);
        Guis.Remove(b);
        if (b.Hooks.OnDisable) Safe(b, static x => x.RunOnDisable());
        b.OnEngineDisable();
        b.Hooks.Membership?.Find(_rt)?.Leave(b);
    }

    /// <summary>Calls Start on every behaviour waiting for it (including ones created by other Starts this frame).</summary>
    public void RunStarts()
    {
        var list = PendingStart;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.StartSlot = -1;
            if (b.Started || b.IsDestroyed || !b.EnabledCalled) continue;
            b.Started = true;
            if (b.Hooks.Start) Safe(b, static x => x.RunStart());
        }
        list.Clear();
    }

    /// <summary>Destroys a component: disable, then destroy hooks; routines and delayed calls end with it.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) DisableBehaviour(b);
            _rt.Coroutines.StopAllForOwner(b);
            _rt.Invokes.Cancel(b, null);
            if (b.Awoken && b.Hooks.OnDestroy)
            {
                Safe(b, static x => x.RunOnDestroy());
                // A call the hook scheduled for its own behaviour would never run: it ends here, not when due.
                _rt.Invokes.Cancel(b, null);
            }
            if (b.Awoken && HearsApplicationEvents(b.Hooks)) _applicationListeners.Remove(b);
        }
        c.DestroyInternal();
    }

    /// <summary>Destroys an object and everything below it. The object leaves its parent and scene first.</summary>
    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy && !IsBuilding(go)) Deactivate(go);
        var t = go.transform;
        if (t.ParentTransform is not null)
        {
            t.ParentTransform.ChildList.Remove(t);
            t.ParentTransform.NotifyChildrenChanged();
            t.ParentTransform = null;
        }
        else go.SceneData?.RemoveRoot(go);
        DestroyTree(go);
    }

    void DestroyTree(GameObject go)
    {
        var children = go.transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i]);
        go.DestroyInternal();
    }

    /// <summary>
    /// Calls a hook on every awoken behaviour of every loaded scene that has it (application events), in hierarchy
    /// order: scene by scene, each tree in pre-order, an object's behaviours in their order on it. The behaviours are
    /// listed first and then called, so a hook that adds or destroys objects does not change the list (one destroyed
    /// before its turn is skipped). The behaviours that have any of these hooks are kept as they wake, so a quit or a
    /// change of focus does not walk every object of the island to find the few that listen.
    /// </summary>
    public void Broadcast(Func<HookTable, bool> has, Action<Behaviour> hook)
    {
        // A hook that broadcasts in its turn (a quit hook that pauses) gets a list of its own.
        var targets = _broadcasting ? new List<HierarchyPlace>() : _broadcastTargets;
        bool outer = !_broadcasting;
        _broadcasting = true;
        try
        {
            var scenes = _rt.Scenes.Loaded;
            for (int i = 0; i < _applicationListeners.Count; i++)
            {
                var b = _applicationListeners[i];
                if (b.Awoken && !b.IsDestroyed && has(b.Hooks) && HierarchyPlace.Of(b, scenes) is { } place) targets.Add(place);
            }
            if (targets.Count > 1) targets.Sort(HierarchyPlace.Order);
            for (int i = 0; i < targets.Count; i++)
            {
                var b = targets[i].Behaviour;
                if (b.Awoken && !b.IsDestroyed) Safe(b, hook);
            }
        }
        finally
        {
            targets.Clear();
            if (outer) _broadcasting = false;
        }
    }

    static bool HearsApplicationEvents(HookTable h) => h.OnApplicationPause || h.OnApplicationFocus || h.OnApplicationQuit;

    // Awoken behaviours whose type has an application hook, in the order they woke (not yet destroyed).
    readonly List<Behaviour> _applicationListeners = new();
    readonly List<HierarchyPlace> _broadcastTargets = new();
    bool _broadcasting;

    /// <summary>
    /// Where a behaviour stands in the loaded scenes' hierarchy: the scene's index, then the index of each object on
    /// the way down from its root (the root among the scene's roots, each child among its parent's children), then
    /// the behaviour's among its object's components. Pre-order is the order of these paths, a parent's before its
    /// children's.
    /// </summary>
    readonly record struct HierarchyPlace(Behaviour Behaviour, int[] Path)
    {
        public static HierarchyPlace? Of(Behaviour b, List<Scenes.SceneData> scenes)
        {
            var go = b.gameObject;
            var root = go.transform;
            int depth = 0;
            for (; root.ParentTransform is not null; root = root.ParentTransform) depth++;
            if (root.gameObject.SceneData is not { } scene) return null;
            var path = new int[depth + 3];
            path[0] = scenes.IndexOf(scene);
            path[^1] = go.Components.IndexOf(b);
            // From the object up to its root: each one's place among its siblings (the root's among the scene's roots).
            var at = go.transform;
            for (int i = depth + 1; i >= 1; i--, at = at.ParentTransform!) path[i] = at.GetSiblingIndex();
            if (path[0] < 0 || path[1] < 0 || path[^1] < 0) return null;
            return new HierarchyPlace(b, path);
        }

        public static int Order(HierarchyPlace a, HierarchyPlace b)
        {
            // The last entry is the component's index: compare the objects' paths first, a shorter one (an ancestor) first.
            int n = Math.Min(a.Path.Length, b.Path.Length) - 1;
            for (int i = 0; i < n; i++)
                if (a.Path[i] != b.Path[i]) return a.Path[i].CompareTo(b.Path[i]);
            if (a.Path.Length != b.Path.Length) return a.Path.Length.CompareTo(b.Path.Length);
            return a.Path[^1].CompareTo(b.Path[^1]);
        }
    }
}
