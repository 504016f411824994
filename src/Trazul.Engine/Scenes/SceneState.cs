/*
 * Holds the scene builders registered by name and the scenes now loaded, and carries out loads and
 * unloads. A load outside a frame runs at once; a load inside one, an async load and an unload
 * join a queue that Update works through. Activate creates the scene, runs its builder, wakes the
 * active roots and raises SceneLoaded, after unloading the other scenes in Single mode. The
 * survive-loads scene sits in Loaded like the rest, but Single loads, the last-scene count and the
 * choice of active scene all pass over it.
 */
namespace Trazul.Engine.Scenes;

/// <summary>The registry, the loaded scenes and pending loads of one runtime.</summary>
internal sealed class SceneState
{
    /// <summary>
    /// One queued load or unload: a non-null Unload makes it an unload and Index is then -1,
    /// otherwise Index points into the registry.
    /// </summary>
    sealed class PendingLoad
    {
        public int Index;
        public LoadSceneMode Mode;
        public AsyncOperation? Operation;
        public SceneData? Unload;
        /// <summary>
        /// Counted up by Update for loads that have an Operation; an entry from LoadNow has none,
        /// so its int.MaxValue is not incremented and cannot overflow.
        /// </summary>
        public int FramesWaited;
    }

    /// <summary>The name of the scene that survives loads.</summary>
    public const string DontDestroyOnLoadName = "DontDestroyOnLoad";

    readonly EngineRuntime _rt;
    readonly List<(string Name, Action<Scene> Build)> _registry = new();
    readonly List<string> _names = new();
    readonly List<PendingLoad> _pending = new();
    SceneData? _dontDestroy;

    public readonly List<SceneData> Loaded = new();
    public SceneData? Active;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public SceneState(EngineRuntime rt)
    {
        _rt = rt;
        // Assigned directly, so no ActiveSceneChanged is raised. It gives the runtime an active
        // scene before the first load, and a Single load later unloads it.
        Active = Create("Untitled", -1);
    }

    public IReadOnlyList<string> RegisteredNames => _names;

    public int Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        int i = IndexOf(name);
        // The index is shared with _names; the name is unchanged here, so that list needs no
        // update.
        if (i >= 0) { _registry[i] = (name, build); return i; }
        _registry.Add((name, build));
        _names.Add(name);
        return _registry.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++)
            if (string.Equals(_registry[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public SceneData? FindLoaded(string name)
    {
        foreach (var s in Loaded) if (s.Name == name) return s;
        return null;
    }

    public SceneData Create(string name, int buildIndex)
    {
        var s = new SceneData(name, buildIndex) { IsLoaded = true };
        Loaded.Add(s);
        return s;
    }

    public bool SetActive(SceneData? s)
    {
        // The survive-loads scene is refused, so it cannot become the scene that new objects go
        // to.
        if (s is null || !s.IsLoaded || ReferenceEquals(s, _dontDestroy)) return false;
        if (ReferenceEquals(s, Active)) return true;
        var old = Active;
        Active = s;
        try { ActiveSceneChanged?.Invoke(old is null ? default : new Scene(old), new Scene(s)); }
        catch (Exception e) { Debug.LogException(e); }
        return true;
    }

    public void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.IsAsset) return;
        _dontDestroy ??= Create(DontDestroyOnLoadName, -1);
        MoveRoot(root, _dontDestroy);
    }

    public void MoveRoot(GameObject go, SceneData? target)
    {
        // A child object is left where it is without an error, because a scene lists roots and a
        // child has to stay with its parent.
        if (target is null || go.transform.parent is not null || ReferenceEquals(go.SceneData, target)) return;
        go.SceneData?.RemoveRoot(go);
        SetSceneTree(go.transform, target);
        target.AddRoot(go);
    }

    /// <summary>
    /// Each object holds its own scene reference, so the whole tree below a moved root has to be
    /// walked.
    /// </summary>
    static void SetSceneTree(Transform t, SceneData s)
    {
        t.gameObject.SceneData = s;
        foreach (var c in t.ChildList) SetSceneTree(c, s);
    }

    bool Valid(int index, string label)
    {
        if (index >= 0 && index < _registry.Count) return true;
        Debug.LogError($"Scene '{label}' couldn't be loaded because it is not registered");
        return false;
    }

    public void LoadNow(int index, string label, LoadSceneMode mode)
    {
        if (!Valid(index, label)) return;
        // With no Operation there is no progress to wait for, so the next Update activates this
        // entry when it reaches it.
        if (_rt.InFrame) _pending.Add(new PendingLoad { Index = index, Mode = mode, FramesWaited = int.MaxValue });
        else Activate(index, mode);
    }

    public AsyncOperation? LoadAsync(int index, string label, LoadSceneMode mode)
    {
        if (!Valid(index, label)) return null;
        var op = new AsyncOperation();
        _pending.Add(new PendingLoad { Index = index, Mode = mode, Operation = op });
        return op;
    }

    public AsyncOperation? UnloadAsync(SceneData? s)
    {
        if (s is null || !s.IsLoaded || ReferenceEquals(s, _dontDestroy)) return null;
        int others = 0;
        // With one ordinary scene plus the survive-loads scene loaded, the count is 0 and the
        // unload is refused.
        foreach (var l in Loaded) if (!ReferenceEquals(l, s) && !ReferenceEquals(l, _dontDestroy)) others++;
        if (others == 0)
        {
            Debug.LogWarning($"Unloading the last loaded scene {s.Name} is not supported");
            return null;
        }
        var op = new AsyncOperation();
        _pending.Add(new PendingLoad { Index = -1, Unload = s, Operation = op });
        return op;
    }

    /// <summary>Advances pending loads (end of frame). A load reports 0.9 after one frame and activates once allowed.</summary>
    public void Update()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Unload is not null)
            {
                Unload(p.Unload);
                _pending.RemoveAt(i--);
                p.Operation?.Complete();
                continue;
            }
            if (p.Operation is { } op)
            {
                p.FramesWaited++;
                // The first pass gives 0.45 and the second 0.9, so the second is the earliest that
                // can activate; while activation is not allowed, the entry stays queued at 0.9.
                op.progress = Math.Min(0.9f, 0.45f * p.FramesWaited);
                if (op.progress < 0.9f || !op.allowSceneActivation) continue;
            }
            // Taken out before Activate runs, because builders and hooks can queue more work. New
            // entries go to the end, and this same loop reaches them since Count is read again
            // each turn.
            _pending.RemoveAt(i--);
            Activate(p.Index, p.Mode);
            p.Operation?.Complete();
        }
    }

    public bool HasPending => _pending.Count > 0;

    void Activate(int index, LoadSceneMode mode)
    {
        var (name, build) = _registry[index];
        if (mode == LoadSceneMode.Single)
        {
            // Walks backwards because Unload removes the scene from this list.
            for (int i = Loaded.Count - 1; i >= 0; i--)
                if (!ReferenceEquals(Loaded[i], _dontDestroy)) Unload(Loaded[i]);
        }
        var scene = Create(name, index);
        // Made active before the builder runs, so code in the builder that asks for the active
        // scene gets this one.
        if (mode == LoadSceneMode.Single || Active is null) SetActive(scene);
        // Put back afterwards, so a load started inside another scene's builder does not redirect
        // the rest of the outer build.
        var previous = _rt.CreationOverride;
        scene.Building = true;
        _rt.CreationOverride = scene;
        try { build(new Scene(scene)); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            _rt.CreationOverride = previous;
            scene.Building = false;
        }
        // Runs after Building is cleared, when the hooks no longer have to wait. The copy lets
        // hooks add or remove roots. If the builder threw, the scene stays loaded with the objects
        // it had made.
        foreach (var root in scene.Roots.ToArray())
            if (root.activeSelf) _rt.Lifecycle.Activate(root);
        if (mode == LoadSceneMode.Single) _rt.TimeState.LevelLoadTime = _rt.TimeState.Time;
        try { SceneLoaded?.Invoke(new Scene(scene), mode); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Unload(SceneData s)
    {
        foreach (var root in s.Roots.ToArray()) _rt.Lifecycle.DestroyObject(root);
        s.Roots.Clear();
        s.IsLoaded = false;
        Loaded.Remove(s);
        if (ReferenceEquals(Active, s))
        {
            // Cleared first, so ActiveSceneChanged reports a default scene as the old one. The
            // first ordinary scene left takes over; with none left, Active stays null until
            // Activate sets the new scene.
            Active = null;
            foreach (var l in Loaded)
                if (!ReferenceEquals(l, _dontDestroy)) { SetActive(l); break; }
        }
        try { SceneUnloaded?.Invoke(new Scene(s)); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Destroys every loaded scene's objects (application shutdown).</summary>
    public void UnloadAll()
    {
        for (int i = Loaded.Count - 1; i >= 0; i--)
            foreach (var root in Loaded[i].Roots.ToArray()) _rt.Lifecycle.DestroyObject(root);
    }
}
