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
        if (h.FixedUpdate) FixedUpdates.Add(b);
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
            if (b.Awoken && b.Hooks.OnDestroy) Safe(b, static x => x.RunOnDestroy());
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
    /// order. The behaviours are listed first and then called, so a hook that adds or destroys objects does not
    /// change the walk (one destroyed before its turn is skipped), and no object's lists are copied on the way.
    /// </summary>
    public void Broadcast(Func<HookTable, bool> has, Action<Behaviour> hook)
    {
        // A hook that broadcasts in its turn (a quit hook that pauses) gets a list of its own.
        var targets = _broadcasting ? new List<Behaviour>() : _broadcastTargets;
        bool outer = !_broadcasting;
        _broadcasting = true;
        try
        {
            var scenes = _rt.Scenes.Loaded;
            for (int s = 0; s < scenes.Count; s++)
            {
                var roots = scenes[s].Roots;
                for (int i = 0; i < roots.Count; i++) CollectTree(roots[i], has, targets);
            }
            for (int i = 0; i < targets.Count; i++)
            {
                var b = targets[i];
                if (b.Awoken && !b.IsDestroyed) Safe(b, hook);
            }
        }
        finally
        {
            targets.Clear();
            if (outer) _broadcasting = false;
        }
    }

    readonly List<Behaviour> _broadcastTargets = new();
    bool _broadcasting;

    static void CollectTree(GameObject go, Func<HookTable, bool> has, List<Behaviour> targets)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed && has(b.Hooks)) targets.Add(b);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].gameObject, has, targets);
    }
}
