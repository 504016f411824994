using Trazul.Engine.Scenes;
using Trazul.Engine.Timing;

namespace Trazul.Engine;

/// <summary>
/// All the state of one running engine: time, input, scenes, resources, lifecycle lists, routines and systems.
/// One runtime is current at a time; creating a host makes a fresh one current, so tests start clean.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    static EngineRuntime? _current;

    /// <summary>The current runtime; one is created on first use when no host has made one.</summary>
    public static EngineRuntime Current => _current ?? CreateCurrent(); // read thousands of times a frame: small enough to inline

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static EngineRuntime CreateCurrent() => _current ??= new EngineRuntime();

    internal static EngineRuntime? CurrentOrNull => _current;

    internal readonly TimeState TimeState = new();
    internal readonly InputState InputState = new();
    internal readonly Lifecycle Lifecycle;
    internal readonly CoroutineScheduler Coroutines;
    internal readonly InvokeScheduler Invokes;
    internal readonly TaskTimers Timers;
    internal readonly SceneState Scenes;
    internal readonly ResourceRegistry Resources;
    internal readonly AppState App;
    internal readonly MainThreadContext Sync = new();
    readonly List<EngineSystem> _systems = new();
    readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    EngineSystem?[] _systemSlots = new EngineSystem?[16];
    // Each phase's systems in the order of _systems, holding only those that override its hook: the phases call no
    // empty hook (most systems take part in two or three of the seven).
    readonly List<EngineSystem> _afterInput = new(), _fixedStep = new(), _tweens = new(), _animate = new(),
        _afterLateUpdate = new(), _render = new(), _frameEnd = new();
    readonly List<(EngineObject Obj, double At)> _delayedDestroys = new();
    readonly List<EngineObject> _destroyQueue = new();
    bool _shutDown;

    /// <summary>
    /// Counts changes of the object tree that no component hears of: a child list changed (added, removed,
    /// reordered, replaced) or an object's own active flag changed. A cache of tree shape compares it.
    /// </summary>
    internal int HierarchyVersion;

    /// <summary>
    /// Counts transforms moved to another parent: until it changes every object keeps its chain of ancestors, which
    /// the object tree's other changes (pooled objects shown and hidden, children added) leave alone.
    /// </summary>
    internal int ReparentVersion;

    /// <summary>
    /// Counts changes of any object's components (added, removed, replaced): until it changes, every object keeps the
    /// components it had, so a cache made from several objects' components holds with one comparison.
    /// </summary>
    internal int ComponentsVersion;

    /// <summary>
    /// Counts changes of the tag of any object with a collider (only such an object is ever the other side of a
    /// contact): until it changes, every collider's object keeps its tag; other objects may be retagged meanwhile.
    /// </summary>
    internal int TagsVersion;

    /// <summary>
    /// Counts objects marked destroyed while this runtime is current: until it changes, every object alive at an
    /// earlier reading is alive still (nothing comes back to life), so a cache of many objects' liveness holds with one
    /// comparison.
    /// </summary>
    internal int DestroyedVersion;

    internal SceneData? CreationOverride;
    internal int AssetDepth;

    /// <summary>True while a frame runs (between its first and last phase).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Sources polled at the input phase, in order.</summary>
    public readonly List<IInputSource> InputSources = new();

    /// <summary>Called at the render phase after the systems (the window back end draws here).</summary>
    public Action? RenderHook;

    /// <summary>The input state sources write to.</summary>
    public InputState Input => InputState;

    /// <summary>The main-thread context that asynchronous continuations run on.</summary>
    public MainThreadContext SynchronizationContext => Sync;

    /// <summary>Creates a runtime and makes it current.</summary>
    public EngineRuntime(IClock? clock = null)
    {
        if (clock is not null) TimeState.Clock = clock;
        TimeState.StartTime = TimeState.Clock.Now;
        _current = this;
        App = new AppState(this);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Timers = new TaskTimers(this);
        Resources = new ResourceRegistry(this);
        Scenes = new SceneState(this);
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Debug.LogException(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception);
        e.SetObserved();
    }

    internal SceneData? CreationScene => AssetDepth > 0 ? null : CreationOverride ?? Scenes.Active;

    /// <summary>The folder for saved data of this runtime (the host sets it before the game starts).</summary>
    public string DataPath { get => App.PersistentDataPath; set => App.PersistentDataPath = value; }

    /// <summary>The packaged content folder.</summary>
    public string PackagedPath { get => App.StreamingAssetsPath; set => App.StreamingAssetsPath = value; }

    /// <summary>True once <see cref="Application.Quit"/> was called.</summary>
    public bool QuitRequested => App.QuitRequested;

    /// <summary>The exit code passed to <see cref="Application.Quit"/>.</summary>
    public int ExitCode => App.ExitCode;

    // ---- Systems -----------------------------------------------------------------------------

    /// <summary>The system of type T of this runtime, created and registered on first use.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        // Services are looked up many times a frame (every screen size read, every camera or canvas question): a
        // slot per system type answers without hashing; the dictionary stays for FindSystem and first use. Kept this
        // small so that it is inlined where the type is known, and the slot's index is then a constant.
        int slot = SystemSlot<T>.Index;
        var slots = _systemSlots;
        if (slot < slots.Length && slots[slot] is { } found) return System.Runtime.CompilerServices.Unsafe.As<T>(found);
        return CreateSystem<T>(slot);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    T CreateSystem<T>(int slot) where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        _systemsByType[typeof(T)] = sys;
        if (slot >= _systemSlots.Length) Array.Resize(ref _systemSlots, Math.Max(slot + 1, _systemSlots.Length * 2));
        _systemSlots[slot] = sys;
        Insert(_systems, sys);
        int phases = SystemPhases.Overridden(typeof(T));
        List<EngineSystem>[] lists = [_afterInput, _fixedStep, _tweens, _animate, _afterLateUpdate, _render, _frameEnd]; // as SystemPhases.Names
        for (int p = 0; p < lists.Length; p++)
            if ((phases & (1 << p)) != 0) Insert(lists[p], sys);
        return sys;
    }

    // After the systems of a lower or the same order: systems of one order run in the order they were made.
    static void Insert(List<EngineSystem> list, EngineSystem sys)
    {
        int i = 0;
        while (i < list.Count && list[i].Order <= sys.Order) i++;
        list.Insert(i, sys);
    }

    /// <summary>The system of type T if it was created, else null.</summary>
    public T? FindSystem<T>() where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- The frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, in the documented phase order.</summary>
    public void RunFrame(float realDelta)
    {
        if (_shutDown) return;
        InFrame = true;
        var previousContext = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(Sync);
        try
        {
            var t = TimeState;
            t.BeginFrame(realDelta);

            InputState.BeginFrame();
            for (int i = 0; i < InputSources.Count; i++)
            {
                try { InputSources[i].Poll(InputState); }
                catch (Exception e) { Debug.LogException(e); }
            }
            InputState.EndPoll(t.UnscaledDeltaTime);
            App.FlushOffThread();
            for (int i = 0; i < _afterInput.Count; i++) _afterInput[i].AfterInput();

            // Start runs before a behaviour's first fixed step or update; the second pass catches behaviours
            // created by fixed updates and contact callbacks.
            Lifecycle.RunStarts();
            RunFixedSteps();
            Lifecycle.RunStarts();
            Lifecycle.Updates.RunHooks();

            Coroutines.ResumeFrame();
            Invokes.Run();
            Timers.Run();
            Sync.Pump();

            for (int i = 0; i < _tweens.Count; i++) _tweens[i].Tweens();
            for (int i = 0; i < _animate.Count; i++) _animate[i].Animate();

            Lifecycle.LateUpdates.RunHooks();
            for (int i = 0; i < _afterLateUpdate.Count; i++) _afterLateUpdate[i].AfterLateUpdate();

            for (int i = 0; i < _render.Count; i++) _render[i].Render();
            try { RenderHook?.Invoke(); }
            catch (Exception e) { Debug.LogException(e); }

            Coroutines.ResumeEndOfFrame();

            ProcessDestroys();
            Scenes.Update();
            for (int i = 0; i < _frameEnd.Count; i++) _frameEnd[i].FrameEnd();
        }
        finally
        {
            InFrame = false;
            System.Threading.SynchronizationContext.SetSynchronizationContext(previousContext);
            Debug.Flush(); // the information lines the frame logged, in one write
        }
    }

    void RunFixedSteps()
    {
        var t = TimeState;
        const int MaxSteps = 8;
        int steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7 && steps < MaxSteps)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.FixedUnscaledTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                Lifecycle.FixedUpdates.RunHooks();
                for (int i = 0; i < _fixedStep.Count; i++) _fixedStep[i].FixedStep();
            }
            finally { t.InFixedStep = false; }
            Coroutines.ResumeFixed();
            steps++;
        }
        // Beyond the cap the backlog is dropped rather than spiralling.
        if (steps == MaxSteps && t.FixedAccumulator > t.FixedDeltaTime) t.FixedAccumulator = 0;
    }

    // ---- Destruction -------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) _delayedDestroys.Add((obj, TimeState.Time + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj); // end of this frame, or of the next one
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: Lifecycle.DestroyObject(go); break;
            case Transform:
                Debug.LogError("Destroying the transform of an object is not allowed; destroy the object instead");
                break;
            case Component c:
                c.gameObject.RemoveComponent(c);
                Lifecycle.DestroyComponent(c);
                break;
            default: obj.DestroyInternal(); break;
        }
    }

    void ProcessDestroys()
    {
        var now = TimeState.Time;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            if (_delayedDestroys[i].At > now + 1e-9) continue;
            _destroyQueue.Add(_delayedDestroys[i].Obj);
            _delayedDestroys.RemoveAt(i--);
        }
        // Destroy hooks may queue more destructions; they take effect in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---- Application events ------------------------------------------------------------------

    /// <summary>Reports a focus change of the window to every behaviour and to <see cref="Application.focusChanged"/>.</summary>
    public void SetFocus(bool focused)
    {
        if (App.IsFocused == focused) return;
        App.IsFocused = focused;
        Lifecycle.Broadcast(static h => h.OnApplicationFocus, focused ? static b => b.RunOnApplicationFocus(true) : static b => b.RunOnApplicationFocus(false));
        App.RaiseFocus(focused);
    }

    /// <summary>Reports a pause (true) or resume (false) to every behaviour.</summary>
    public void SetPaused(bool paused)
    {
        if (App.IsPaused == paused) return;
        App.IsPaused = paused;
        Lifecycle.Broadcast(static h => h.OnApplicationPause, paused ? static b => b.RunOnApplicationPause(true) : static b => b.RunOnApplicationPause(false));
    }

    /// <summary>
    /// Quits: every behaviour's quit hook, then <see cref="Application.quitting"/>, then the scenes are torn down
    /// (disable and destroy hooks), then the systems shut down. Safe to call more than once.
    /// </summary>
    public void Shutdown() => Shutdown(tearDownScenes: true);

    /// <summary>
    /// Quits as <see cref="Shutdown()"/> does; with <paramref name="tearDownScenes"/> false the scenes' objects are left
    /// standing (no disable or destroy hook runs), for a process that ends next and frees them anyway. The quit hooks,
    /// <see cref="Application.quitting"/> and every system's shutdown (the sound device closed, the preferences saved)
    /// run either way, so what a quit must keep is kept. Safe to call more than once.
    /// </summary>
    public void Shutdown(bool tearDownScenes)
    {
        if (_shutDown) return;
        App.IsQuitting = true;
        var previousContext = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(Sync);
        // The preferences the quit's hooks save are written once, when the preference system shuts down (last).
        var preferences = GetSystem<Persistence.PreferenceSystem>();
        preferences.HoldSavesForQuit();
        try
        {
            Lifecycle.Broadcast(static h => h.OnApplicationQuit, static b => b.RunOnApplicationQuit());
            App.RaiseQuitting();
            Sync.Pump();
            if (tearDownScenes) Scenes.UnloadAll();
            foreach (var s in _systems)
            {
                try { s.Shutdown(); } catch (Exception e) { Debug.LogException(e); }
            }
            Timers.CancelAll();
        }
        finally
        {
            preferences.EndQuitHold();
            System.Threading.SynchronizationContext.SetSynchronizationContext(previousContext);
            _shutDown = true;
        }
    }

    /// <summary>Shuts down (if not done) and stops being current.</summary>
    public void Dispose()
    {
        Shutdown();
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // ---- Finding -----------------------------------------------------------------------------

    internal T? FindFirst<T>(bool includeInactive) where T : EngineObject
    {
        if (typeof(DataAsset).IsAssignableFrom(typeof(T)) || typeof(GameObject) == typeof(T))
        {
            var list = new List<T>();
            FindAll(list, includeInactive);
            return list.Count > 0 ? list[0] : null;
        }
        foreach (var s in Scenes.Loaded)
            foreach (var root in s.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null && (includeInactive || IsActiveComponent(found))) return found;
            }
        return null;
    }

    static bool IsActiveComponent(EngineObject o) => o is not Component c || c.gameObject.activeInHierarchy;

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : EngineObject
    {
        foreach (var s in Scenes.Loaded)
            foreach (var root in s.Roots) CollectTree(root, results, includeInactive);
    }

    static void CollectTree<T>(GameObject go, List<T> results, bool includeInactive) where T : EngineObject
    {
        if (!includeInactive && !go.activeSelf) return;
        if (go is T self) results.Add(self);
        foreach (var c in go.Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in go.transform.ChildList) CollectTree(child.gameObject, results, includeInactive);
    }

    internal GameObject? FindByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var s in Scenes.Loaded)
                foreach (var root in s.Roots)
                {
                    if (root.name != rootName || !root.activeInHierarchy) continue;
                    var t = slash < 0 ? root.transform : root.transform.Find(trimmed[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var s in Scenes.Loaded)
            foreach (var root in s.Roots)
            {
                var hit = FindNamed(root, name);
                if (hit is not null) return hit;
            }
        return null;
    }

    static GameObject? FindNamed(GameObject go, string name)
    {
        if (!go.activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.ChildList)
        {
            var hit = FindNamed(c.gameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var s in Scenes.Loaded)
            foreach (var root in s.Roots)
            {
                var hit = FindTagged(root, tag);
                if (hit is not null) return hit;
            }
        return null;
    }

    static GameObject? FindTagged(GameObject go, string tag)
    {
        if (!go.activeSelf) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var c in go.transform.ChildList)
        {
            var hit = FindTagged(c.gameObject, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in Scenes.Loaded)
            foreach (var root in s.Roots) CollectTagged(root, tag, list);
        return list.ToArray();
    }

    static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.activeSelf) return;
        if (go.CompareTag(tag)) list.Add(go);
        foreach (var c in go.transform.ChildList) CollectTagged(c.gameObject, tag, list);
    }

    /// <summary>A fixed index for each system type, handed out once per process (the systems themselves stay per runtime).</summary>
    static class SystemSlot<T> where T : EngineSystem
    {
        public static readonly int Index = Interlocked.Increment(ref _nextSystemSlot) - 1;
    }

    static int _nextSystemSlot;
}
