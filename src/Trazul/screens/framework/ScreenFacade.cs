using System.Text;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The application's screen manager: registers every screen (one per class), orders their canvases by depth, owns
/// a fixed pool of screen flows (the first is the main flow, the others carry popups) and tracks the current screen
/// and the location text of the screens shown in all flows. Reached through <see cref="Facades{ScreenFacade}"/>.
/// One facade per run: a second one removes itself with its object, so the first keeps its screens.
/// </summary>
public class ScreenFacade : Behaviour
{
    public const string LOG_TAG = "[ScreenFacade] ";
    public const bool DO_DEBUG = true;

    // Authored on the facade's object.
    public Canvas? _uguiMainCanvas;
    public Camera? _uguiUICamera;
    public Canvas? _secondaryCanvas;
    public int _screenFlowCountMax = 4;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Action<ScreenBase>? _pOnRegisterScreen;
        public Action? _pOnCurrentScreenChanged;
        public Action? _pOnCurrentLocationChanged;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Raised for every screen registered.</summary>
    public static event Action<ScreenBase>? _pOnRegisterScreen
    {
        add => S._pOnRegisterScreen += value;
        remove => S._pOnRegisterScreen -= value;
    }
    public static event Action? _pOnCurrentScreenChanged
    {
        add => S._pOnCurrentScreenChanged += value;
        remove => S._pOnCurrentScreenChanged -= value;
    }
    public static event Action? _pOnCurrentLocationChanged
    {
        add => S._pOnCurrentLocationChanged += value;
        remove => S._pOnCurrentLocationChanged -= value;
    }

    /// <summary>Flows with a screen first, by the screen's depth ascending.</summary>
    public static readonly Comparison<ScreenFlow?> _sCompareScreenFlowDepth = CompareScreenFlowDepth;
    static readonly List<ScreenBase> _sSortedScreens = new();
    static readonly Comparison<ScreenBase> _sCompareScreenDepth = (a, b) => a._uguiScreenDepth.CompareTo(b._uguiScreenDepth);

    [NonSerialized] List<ScreenBase>? _screens;
    [NonSerialized] Dictionary<Type, ScreenBase>? _screenSingletons;
    [NonSerialized] JobCounter? _screenRegistrationJobs;
    [NonSerialized] ObjectPool<ScreenFlow>? _screenFlowPool;
    [NonSerialized] ScreenFlow? _mainScreenFlow;
    [NonSerialized] List<ScreenFlow>? _activeScreenFlows;
    [NonSerialized] ScreenBase? _currentScreen;
    [NonSerialized] StringBuilder? _currentLocationBuilder;
    [NonSerialized] string? _currentLocation;
    [NonSerialized] string? _previousLocation;
    [NonSerialized] bool _isRejected;

    public Camera? _pMainUICamera => _uguiUICamera;
    public ScreenBase? _pCurrentScreen => _currentScreen;
    public string? _pCurrentLocation => _currentLocation;
    public string? _pPreviousLocation => _previousLocation;
    public ScreenFlow? _pMainScreenFlow => _mainScreenFlow;
    public bool _pMoreThanOneFlowActive => _activeScreenFlows != null && _activeScreenFlows.Count > 1;
    /// <summary>Every registered screen, in registration order.</summary>
    public IReadOnlyList<ScreenBase> _pScreens => (IReadOnlyList<ScreenBase>?)_screens ?? Array.Empty<ScreenBase>();
    /// <summary>The flows in use, main flow included, in flow order.</summary>
    public IReadOnlyList<ScreenFlow> _pActiveScreenFlows => (IReadOnlyList<ScreenFlow>?)_activeScreenFlows ?? Array.Empty<ScreenFlow>();

    public bool _pIsAnyScreenTweening
    {
        get
        {
            if (_activeScreenFlows == null) return false;
            for (int i = 0; i < _activeScreenFlows.Count; i++)
                if (_activeScreenFlows[i]._pIsTransitioning) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        var held = Facades<ScreenFacade>.Instance;
        if (held != null && !ReferenceEquals(held, this))
        {
            // A scene that brings its own fallback facade, loaded after the real one: the first keeps its screens.
            _isRejected = true;
            Debug.LogWarning(LOG_TAG + "Awake: a screen facade is already registered ('" + held.gameObject.name + "'); removing '" + gameObject.name + "'", this);
            DestroyImmediate(gameObject);
            return;
        }
        Facades<ScreenFacade>.Register(this);
        ScreenBase._pOnScreenDepthChanged += OnScreenDepthChanged;
        BackButtonHandler._pOnDeviceBackButtonPressed += OnDeviceBackButtonPressed;
        _screens = new List<ScreenBase>();
        _screenSingletons = new Dictionary<Type, ScreenBase>();
        _currentLocationBuilder = new StringBuilder();
        _screenRegistrationJobs = new JobCounter(OnScreenRegistrationComplete);

        int count = Math.Max(0, _screenFlowCountMax);
        _activeScreenFlows = new List<ScreenFlow>(count);
        _screenFlowPool = new ObjectPool<ScreenFlow>(count, CreateFlow, null);
        _mainScreenFlow = _screenFlowPool.Allocate();
        if (_mainScreenFlow != null) _activeScreenFlows.Add(_mainScreenFlow);
        // Only a root object outlives a scene load: a facade placed under a scene object is lifted to a root of its
        // own first, so its canvases and screens never go down with the scene that made them.
        if (transform.parent != null)
        {
            Debug.LogWarning(LOG_TAG + "Awake: '" + gameObject.name + "' is not a root object; moving it to the scene root so it survives scene loads", this);
            transform.SetParent(null, true);
        }
        DontDestroyOnLoad(gameObject);
    }

    ScreenFlow CreateFlow()
    {
        var flow = new ScreenFlow();
        flow._pOnScreenChanged += () => OnScreenChanged(flow);
        return flow;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_isRejected) return;
        ScreenBase._pOnScreenDepthChanged -= OnScreenDepthChanged;
        BackButtonHandler._pOnDeviceBackButtonPressed -= OnDeviceBackButtonPressed;
        if (ReferenceEquals(Facades<ScreenFacade>.Instance, this)) Facades<ScreenFacade>.Register(null);
    }

    protected override void Start()
    {
        base.Start();
        var found = new List<ScreenBase>();
        gameObject.GetComponentsInChildren(true, found);
        BeginScreenRegistrationJob();
        for (int i = 0; i < found.Count; i++) RegisterScreen(found[i]);
        EndScreenRegistrationJob();
    }

    public void BeginRegisteringScreens() => BeginScreenRegistrationJob();
    public void EndRegisteringScreens() => EndScreenRegistrationJob();
    public void BeginScreenRegistrationJob() => _screenRegistrationJobs?.BeginJob();
    public void EndScreenRegistrationJob() => _screenRegistrationJobs?.EndJob();

    public void RegisterScreen(ScreenBase? screen)
    {
        if (screen == null || _screens == null || _screenSingletons == null) return;
        BeginScreenRegistrationJob();
        if (!_screens.Contains(screen)) _screens.Add(screen);
        var type = screen.GetType();
        if (!_screenSingletons.TryGetValue(type, out var existing)) _screenSingletons[type] = screen;
        else if (!ReferenceEquals(existing, screen))
            Debug.LogError(LOG_TAG + "Different " + type.FullName + " singleton already registered!", screen);
        screen.RegisterScreen();
        S._pOnRegisterScreen?.Invoke(screen);
        EndScreenRegistrationJob();
        Log("Screen Registered [" + type.FullName + "]", screen);
    }

    void OnScreenRegistrationComplete()
    {
        if (_screens == null) return;
        RefreshScreenOrder();
        for (int i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            if (s != null) s.OnNewScreensRegistered();
        }
    }

    void OnScreenDepthChanged(ScreenBase screen)
    {
        if (_screenRegistrationJobs != null && _screenRegistrationJobs._pHasJobs) return;
        RefreshScreenOrder();
    }

    void RefreshScreenOrder()
    {
        if (_screens == null) return;
        _sSortedScreens.Clear();
        for (int i = 0; i < _screens.Count; i++)
            if (_screens[i] != null) _sSortedScreens.Add(_screens[i]);
        // Stable, so screens of equal depth keep their registration order from one batch to the next.
        _sSortedScreens.StableSort(_sCompareScreenDepth);
        for (int i = 0; i < _sSortedScreens.Count; i++) _sSortedScreens[i].transform.SetSiblingIndex(i);
        _sSortedScreens.Clear();
    }

    /// <summary>Creates a screen from a template under the right canvas, inactive, and registers it.</summary>
    public ScreenBase? LoadScreenPrefab(ScreenBase? template)
    {
        if (template == null)
        {
            Debug.LogError(LOG_TAG + "LoadScreenPrefab: missing screen template", this);
            return null;
        }
        Transform parent = _uguiMainCanvas != null ? _uguiMainCanvas.transform : transform;
        if (template._pIsUseSecondaryRootCanvas)
        {
            if (_secondaryCanvas != null) parent = _secondaryCanvas.transform;
            else Debug.LogError(LOG_TAG + "No secondary canvas", this);
        }
        var templateObject = template.gameObject;
        bool wasActive = templateObject.activeSelf;
        templateObject.SetActive(false);
        ScreenBase clone;
        try
        {
            clone = Instantiate(template, parent, false);
        }
        finally
        {
            templateObject.SetActive(wasActive);
        }
        clone.gameObject.name = templateObject.name;
        clone.transform.localScale = Vector3.One;
        FillCanvas(clone);
        RegisterScreen(clone);
        clone.gameObject.SetActive(false);
        return clone;
    }

    // A screen is authored at the reference size outside any canvas; under its canvas it covers the whole canvas, so
    // elements anchored to a corner or an edge sit at the window's corners and edges at any size and aspect, and a
    // resized window (the canvas refitted) carries them along.
    static void FillCanvas(ScreenBase screen)
    {
        if (screen.transform is not RectTransform rt) return;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    public void ShowScreen(string? screenName, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (string.IsNullOrEmpty(screenName)) return;
        var screen = FindScreen(screenName);
        if (screen == null)
        {
            Debug.LogError("ScreenFacade: Failed to find screen: " + screenName, this);
            return;
        }
        ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>Shows a screen in the main flow.</summary>
    public void ShowScreen(ScreenBase? screen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow == null)
        {
            Debug.LogError("ScreenFacade: ShowScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void ShowPreviousScreen(Action? onComplete)
    {
        if (_mainScreenFlow == null)
        {
            Debug.LogError("ScreenFacade: ShowPreviousScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowPreviousScreen(onComplete);
    }

    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow == null)
        {
            Debug.LogError("ScreenFacade: ShowNoScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowNoScreen(doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>Shows a screen over the others in a flow of its own; the flow goes back to the pool when it ends.</summary>
    public void ShowPopupOverlay(ScreenBase? screen, Action? onShowComplete, Action? onFlowEnd)
    {
        if (screen == null)
        {
            Debug.LogError(LOG_TAG + "ShowPopupOverlay: missing screen", this);
            return;
        }
        if (screen._pScreenFlow != null)
        {
            // Already shown in a flow: the screen would refuse the show and the new flow would be held for good.
            Debug.LogError(LOG_TAG + "ShowPopupOverlay: '" + screen.gameObject.name + "' is already shown in a flow", screen);
            return;
        }
        ScreenFlow? flow = null;
        flow = CreateScreenFlow(() =>
        {
            onFlowEnd?.Invoke();
            DestroyScreenFlow(flow);
        });
        if (flow == null)
        {
            Debug.LogError("ScreenFacade: ShowScreenInNewFlow: Failed to create new flow", this);
            return;
        }
        flow.ShowScreen(screen, false, true, onShowComplete);
    }

    public ScreenFlow? CreateScreenFlow(Action? onFlowEnd)
    {
        if (_screenFlowPool == null || _activeScreenFlows == null) return null;
        var flow = _screenFlowPool.Allocate();
        if (flow == null) return null;
        flow.Reset();
        if (onFlowEnd != null) flow._pOnEnd += onFlowEnd;
        if (!_activeScreenFlows.Contains(flow)) _activeScreenFlows.Add(flow);
        return flow;
    }

    public void DestroyScreenFlow(ScreenFlow? flow)
    {
        if (flow == null || _activeScreenFlows == null) return;
        _activeScreenFlows.Remove(flow);
        _screenFlowPool?.Free(flow);
    }

    public ScreenBase? FindScreen(string? screenName)
    {
        if (_screens == null || screenName == null) return null;
        for (int i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            if (s != null && s.gameObject.name == screenName) return s;
        }
        return null;
    }

    public T? GetScreenInstance<T>() where T : ScreenBase
        => _screenSingletons != null && _screenSingletons.TryGetValue(typeof(T), out var s) && s != null ? (T)s : null;

    public ScreenBase? FindActiveScreen(Predicate<ScreenBase>? pred)
    {
        if (pred == null || _activeScreenFlows == null) return null;
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            var current = _activeScreenFlows[i]._pCurrentScreen;
            if (current == null) continue;
            var hit = current.FindLayer(true, pred);
            if (hit != null) return hit;
        }
        return null;
    }

    public T? FindActiveScreenOfType<T>() where T : ScreenBase => FindActiveScreen(static s => s is T) as T;

    public void ForEachActiveScreen(Action<ScreenBase>? action)
    {
        if (_activeScreenFlows == null) return;
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            var current = _activeScreenFlows[i]._pCurrentScreen;
            if (current != null) current.ForEachLayer(true, action, null);
        }
    }

    public bool IsScreenOnTop(ScreenBase? screen)
        => screen != null && _activeScreenFlows != null && _activeScreenFlows.Count > 0
           && ReferenceEquals(screen._pScreenFlow, _activeScreenFlows[^1]);

    /// <summary>The world point on the canvas's plane under a screen point, through the interface camera.</summary>
    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, out Vector3 worldPoint) => ScreenToCanvasWorldPoint(screenPoint, null, out worldPoint);

    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, Canvas? canvas, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var c = canvas != null ? canvas : _uguiMainCanvas;
        if (c == null || _uguiUICamera == null) return false;
        var rt = c.GetComponent<RectTransform>();
        if (rt == null) return false;
        // Screen-space canvases draw over the views in screen pixels, so only a world-space canvas is reached through
        // the interface camera's ray.
        var cam = c.renderMode == RenderMode.WorldSpace ? _uguiUICamera : null;
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screenPoint, cam, out worldPoint);
    }

    static int CompareScreenFlowDepth(ScreenFlow? a, ScreenFlow? b)
    {
        var sa = a?._pCurrentScreen;
        var sb = b?._pCurrentScreen;
        bool hasA = sa != null, hasB = sb != null;
        if (!hasA && !hasB) return 0;
        if (!hasA) return 1;
        if (!hasB) return -1;
        return sa!._uguiScreenDepth.CompareTo(sb!._uguiScreenDepth);
    }

    void OnScreenChanged(ScreenFlow flow)
    {
        if (_activeScreenFlows == null || _currentLocationBuilder == null) return;
        // A stable sort, so flows of equal depth keep the order they were opened in.
        _activeScreenFlows.StableSort(_sCompareScreenFlowDepth);

        ScreenBase? current = null;
        for (int i = _activeScreenFlows.Count - 1; i >= 0; i--)
        {
            var s = _activeScreenFlows[i]._pCurrentScreen;
            if (s != null && !s._pIsLayer)
            {
                current = s;
                break;
            }
        }
        if (!ReferenceEquals(current, _currentScreen))
        {
            _currentScreen = current;
            S._pOnCurrentScreenChanged?.Invoke();
        }

        var sb = _currentLocationBuilder;
        sb.Clear();
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            var s = _activeScreenFlows[i]._pCurrentScreen;
            if (s == null) continue;
            if (i != 0) sb.Append('.');
            sb.Append(s._pScreenName);
        }
        if (_currentLocation == null || !sb.Equals(_currentLocation.AsSpan()))
        {
            _previousLocation = _currentLocation;
            _currentLocation = sb.ToString();
            S._pOnCurrentLocationChanged?.Invoke();
        }
    }

    void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled || _currentScreen == null) return;
        _currentScreen.NotifyDeviceBackButtonPressed(ref isHandled);
    }

    public void DebugRender()
    {
        if (_activeScreenFlows == null) return;
        int left = 25;
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            var f = _activeScreenFlows[i];
            if (f == null) continue;
            f.DebugRender(left, 25, 180, 25);
            left += 180;
        }
    }

    [System.Diagnostics.Conditional("DEBUG")]
    public void Log(string message, EngineObject? context)
    {
        if (DO_DEBUG) Debug.Log(LOG_TAG + message, context);
    }
}
