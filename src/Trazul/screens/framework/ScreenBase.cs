/*
 * Carries a screen through show, exit and hiding, and tells callers when each stage is done.
 * ShowScreen stores the flow, activates the object and starts the show tweens; Update counts the
 * running ones and calls OnScreenShowComplete when none is left. ExitScreen does the same for exit
 * tweens, ending in OnScreenExitComplete, which deactivates the object and drops the flow.
 * Navigate, NavigateBack and EndFlow therefore work only between a show and its hard exit. With no
 * tweens to wait for, either completion runs inside the starting call.
 */
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// One screen of the interface (a HUD, a popup, a layer) with its own canvas. It starts the automatic show and exit
/// animations of every <see cref="IScreenTweener"/> below it, watches them every frame and reports three moments:
/// show complete, the soft exit (the next screen may start although non-blocking exit tweens still run) and the
/// hard exit (everything finished, the screen is hidden). Layer screens attached to it show and exit with it.
/// </summary>
public class ScreenBase : Behaviour
{
    public const string LOG_TAG = "[ScreenBase] ";

    public enum ScreenTweenType
    {
        Idle = 0,
        TweenIn = 1,
        TweenOut = 2,
    }

    // Authored on the screen's object.
    public bool _isManualShow;
    public Canvas? _canvas;
    public int _uguiScreenDepth;
    public bool _isLayer;
    public bool _isUseSecondaryRootCanvas;
    public RectTransform? _screenSafeRect;

    public event Action? _pOnShowScreen;
    public event Action? _pOnShowComplete;
    public event Action? _pOnExitScreen;
    public event Action? _pOnExitComplete;
    public event Action<bool>? _pOnLayoutChanged;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Action<ScreenBase>? _pOnScreenDepthChanged;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Raised whenever any screen's depth changes (the facade re-orders its screens).</summary>
    public static event Action<ScreenBase>? _pOnScreenDepthChanged
    {
        add => S._pOnScreenDepthChanged += value;
        remove => S._pOnScreenDepthChanged -= value;
    }

    /// <summary>
    /// The three pending callbacks are one-shot: they collect with += and are cleared just before
    /// they run, so a callback can register another for the next round.
    /// </summary>
    [NonSerialized] Action? _onNextShowComplete;
    [NonSerialized] Action? _onNextHardExitComplete;
    [NonSerialized] Action? _onNextSoftExitComplete;
    /// <summary>
    /// Null until the first show, then gathered once; a tweener added to the hierarchy later is not
    /// started or watched.
    /// </summary>
    [NonSerialized] IScreenTweener[]? _tweeners;
    /// <summary>
    /// Set before OnShowScreen runs, while _isShowing is set after it. Both stay true during the
    /// exit tweens and fall together at the hard exit.
    /// </summary>
    [NonSerialized] protected bool _isVisible;
    [NonSerialized] protected bool _isShowing;
    [NonSerialized] bool _initialised;
    [NonSerialized] CanvasGroup? _panel;
    [NonSerialized] ScreenFlow? _screenFlow;
    [NonSerialized] ScreenFlow? _screenFlowForNavigateEndFlow;
    [NonSerialized] List<ScreenBase>? _layers;
    [NonSerialized] Rect _lastSafeArea;
    [NonSerialized] ScreenTweenType _tweenType;
    [NonSerialized] bool _created;

    public bool _pIsShowing => _isShowing;
    public bool _pIsManualShow => _isManualShow;
    public ScreenTweenType _pCurrentTweenType => _tweenType;
    public bool _pIsTweening => _tweenType != ScreenTweenType.Idle;
    public Canvas? _pCanvas => _canvas;
    public bool _pIsLayer => _isLayer;
    public ScreenFlow? _pScreenFlow => _screenFlow;
    public IList<ScreenBase>? _pLayers => _layers;
    public bool _pIsUseSecondaryRootCanvas => _isUseSecondaryRootCanvas;
    public bool _pUseSafeArea => _screenSafeRect != null;
    public RectTransform? _pScreenSafeRect => _screenSafeRect;
    public string _pScreenName => gameObject.name;

    /// <summary>The canvas group's alpha; 1 without a canvas group, and setting it then does nothing.</summary>
    public float _pAlpha
    {
        get => _panel != null ? _panel.alpha : 1f;
        set { if (_panel != null) _panel.alpha = value; }
    }

    /// <summary>The canvas's sorting order; a change re-orders the facade's screens.</summary>
    public int _pDepth
    {
        get => _uguiScreenDepth;
        set
        {
            // Writing the same depth again raises no event, so a handler that reassigns an
            // unchanged depth does not loop.
            if (value == _uguiScreenDepth) return;
            _uguiScreenDepth = value;
            if (_canvas != null) _canvas.sortingOrder = value;
            S._pOnScreenDepthChanged?.Invoke(this);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureCreated();
    }

    // The creation step also runs when a screen is asked about before its object was ever active.
    void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        if (_canvas == null)
        {
            _canvas = GetComponent<Canvas>();
            if (_canvas != null) _canvas.sortingOrder = _uguiScreenDepth;
        }
        _panel = GetComponent<CanvasGroup>();
    }

    public virtual void OnNewScreensRegistered() { }
    public virtual void OnRegisterScreen() { }
    protected virtual void OnInitialise() { }

    protected virtual void OnShowScreen()
    {
        _pOnShowScreen?.Invoke();
        if (_screenSafeRect != null) RefreshSafeArea();
    }

    protected virtual void OnExitScreen() => _pOnExitScreen?.Invoke();

    protected virtual void OnScreenShowComplete()
    {
        var tweeners = _tweeners;
        if (tweeners != null)
        {
            // A second ShowScreen on a showing screen completes at once, even if show tweens still
            // run; those are cut short here.
            for (int i = 0; i < tweeners.Length; i++)
            {
                var t = tweeners[i];
                // The array is kept from the first show, so entries that are no longer live are
                // skipped.
                if (!EngineRefs.IsLive(t)) continue;
                if (t._pIsAutoTweenIn && t._pIsTweeningIn) t.ForceEndTween();
            }
        }
        var pending = _onNextShowComplete;
        if (pending != null)
        {
            _onNextShowComplete = null;
            pending();
        }
        _pOnShowComplete?.Invoke();
    }

    protected virtual void OnScreenExitComplete()
    {
        var tweeners = _tweeners;
        if (tweeners != null)
        {
            // An immediate exit can arrive while exit tweens are already running, and they are
            // stopped here before the object is hidden.
            for (int i = 0; i < tweeners.Length; i++)
            {
                var t = tweeners[i];
                if (!EngineRefs.IsLive(t)) continue;
                if (t._pIsAutoTweenOut && t._pIsTweeningOut) t.ForceEndTween();
            }
        }
        _isVisible = _isShowing = _isManualShow = false;
        // The flow goes back to its owner (a popup's to the facade's pool, where another caller may take it), so the
        // screen keeps no way to navigate or end it.
        _screenFlow = null;
        _screenFlowForNavigateEndFlow = null;
        _tweenType = ScreenTweenType.Idle;
        // The object is hidden and the state reset before any callback runs, so a callback sees a
        // finished screen and can show it again.
        gameObject.SetActive(false);
        _pOnExitComplete?.Invoke();
        var hard = _onNextHardExitComplete;
        if (hard != null)
        {
            _onNextHardExitComplete = null;
            hard();
        }
        // Covers exits that had no earlier soft exit, such as those without tweens. If Update has
        // already reported it, the pending callback is null and nothing happens.
        SoftExitCheck();
    }

    protected virtual void OnScreenSoftExitComplete() { }

    /// <summary>The per-frame step: ends tweens that stopped, soft-exits when only non-blocking exit tweens run.</summary>
    protected override void Update()
    {
        base.Update();
        // With a blocking exit tween of 0.5 s and a non-blocking one of 1 s, running is 2 and
        // blocking 1 at first. After 0.5 s they are 1 and 0, which gives the soft exit; after 1 s
        // running is 0, which gives the hard exit.
        int running = 0, blocking = 0;
        var tweeners = _tweeners;
        if (tweeners != null && _tweenType != ScreenTweenType.Idle)
        {
            for (int i = 0; i < tweeners.Length; i++)
            {
                var t = tweeners[i];
                if (!EngineRefs.IsLive(t)) continue;
                if (_tweenType == ScreenTweenType.TweenIn)
                {
                    if (t._pIsAutoTweenIn && t._pIsTweeningIn) running++;
                }
                else if (t._pIsAutoTweenOut && t._pIsTweeningOut)
                {
                    running++;
                    if (t._pIsAutoTweenOutBlocking) blocking++;
                }
            }
        }
        if (_tweenType == ScreenTweenType.TweenOut)
        {
            if (running == 0) EndTweenOut();
            else if (blocking == 0) SoftExitCheck();
        }
        else if (_tweenType == ScreenTweenType.TweenIn)
        {
            if (running == 0) EndTweenIn();
        }
        if (_screenSafeRect != null) RefreshSafeArea();
    }

    public virtual void OnDeviceBackButtonPressed(ref bool isHandled) { }

    void Initialise()
    {
        var found = new List<IScreenTweener>();
        // The true argument includes inactive children, which matters because this runs before the
        // screen's object is activated.
        gameObject.GetComponentsInChildren(true, found);
        _tweeners = found.ToArray();
        _initialised = true;
        OnInitialise();
    }

    /// <summary>Shows the screen inside <paramref name="screenFlow"/>; <paramref name="onComplete"/> runs at show complete.</summary>
    public void ShowScreen(ScreenFlow screenFlow, bool isScreenTransition, Action? onComplete)
    {
        if (!_initialised) Initialise();
        // A show during the exit wins: the exit ends here (its callbacks run, so a transition waiting on it goes on),
        // and the screen then shows afresh with its show animations.
        if (_tweenType == ScreenTweenType.TweenOut) EndTweenOut();
        // Showing again in the same flow is allowed. A different flow is refused while the screen
        // still belongs to one, and onComplete is then dropped. An exit ended just above has
        // already cleared the field, so it does not block a new flow.
        if (_screenFlow != null && !ReferenceEquals(_screenFlow, screenFlow))
        {
            Debug.LogError(LOG_TAG + "ShowScreen: '" + gameObject.name + "' already has a different screen flow set, ie already shown in a different flow!", this);
            return;
        }
        _screenFlow = screenFlow;
        _screenFlowForNavigateEndFlow = screenFlow;
        gameObject.SetActive(true);
        // Activation may not run Awake here, for instance under an inactive parent, so creation is
        // made certain before the show hooks run.
        EnsureCreated();
        _isVisible = true;
        // Read before OnShowScreen and the flag change: a screen that was already showing runs its
        // hooks again but does not replay its show tweens.
        bool wasShowing = _isShowing;
        OnShowScreen();
        _isShowing = true;
        // Must be added before the tween count is checked, because a screen without show tweens
        // completes within this call.
        if (onComplete != null) _onNextShowComplete += onComplete;

        int count = 0;
        if (!wasShowing && _tweeners != null)
        {
            for (int i = 0; i < _tweeners.Length; i++)
            {
                var t = _tweeners[i];
                if (!EngineRefs.IsLive(t) || !t._pIsAutoTweenIn) continue;
                t.BeginAutoTweenIn();
                count++;
            }
        }
        if (count > 0) _tweenType = ScreenTweenType.TweenIn;
        else OnScreenShowComplete();
    }

    /// <summary>Exits the screen; inside a transition it holds the transition's jobs until its soft and hard exits.</summary>
    public void ExitScreen(bool isScreenTransition, bool isForceExitImmediate)
    {
        // The exit hooks run first, while the screen still has its flow.
        OnExitScreen();
        var flow = _screenFlow;
        if (flow != null && isScreenTransition)
        {
            var manager = flow._pTransitionManager;
            // Both jobs begin before any exit work, since an exit without tweens finishes inside
            // this call and ends them again. The callbacks are bound to the manager itself, so
            // they still work after the hard exit has cleared _screenFlow.
            manager.BeginExitScreenJob();
            manager.BeginBlockNextScreenJob();
            _onNextHardExitComplete += manager.EndExitScreenJob;
            _onNextSoftExitComplete += manager.EndBlockNextScreenJob;
        }
        int count = 0;
        // A forced exit starts no tweens, so count stays 0 and the screen is hidden before the
        // method returns.
        if (!isForceExitImmediate && _tweeners != null)
        {
            for (int i = 0; i < _tweeners.Length; i++)
            {
                var t = _tweeners[i];
                if (!EngineRefs.IsLive(t) || !t._pIsAutoTweenOut) continue;
                t.BeginAutoTweenOut();
                count++;
            }
        }
        if (count == 0) OnScreenExitComplete();
        else _tweenType = ScreenTweenType.TweenOut;
    }

    /// <summary>Hides a screen that is still showing in at once; its pending show callbacks never run.</summary>
    public void CancelShowScreen()
    {
        if (!_isVisible) return;
        // Dropped before the exit, so the callbacks do not linger until a later show. The exit
        // takes no transition jobs and skips the tweens.
        _onNextShowComplete = null;
        ExitScreen(false, true);
    }

    void EndTweenIn()
    {
        if (_tweenType != ScreenTweenType.TweenIn)
        {
            Debug.LogError(LOG_TAG + "EndTweenIn - Tween state = " + _tweenType, this);
            return;
        }
        // Idle is set before the completion runs. A callback that starts an exit sets TweenOut,
        // and resetting afterwards would overwrite it.
        _tweenType = ScreenTweenType.Idle;
        OnScreenShowComplete();
    }

    void EndTweenOut()
    {
        if (_tweenType != ScreenTweenType.TweenOut)
        {
            Debug.LogError(LOG_TAG + "EndTweenOut - Tween state = " + _tweenType, this);
            return;
        }
        _tweenType = ScreenTweenType.Idle;
        OnScreenExitComplete();
    }

    void SoftExitCheck()
    {
        // Update may call this on many frames while non-blocking tweens finish, but clearing the
        // callback lets it act once per exit. Without a pending callback, as in an exit outside a
        // transition, OnScreenSoftExitComplete is not called either.
        var soft = _onNextSoftExitComplete;
        if (soft == null) return;
        _onNextSoftExitComplete = null;
        soft();
        OnScreenSoftExitComplete();
    }

    public void AddLayer(ScreenBase? layer)
    {
        if (layer == null) return;
        _layers ??= new List<ScreenBase>();
        if (!_layers.Contains(layer)) _layers.Add(layer);
        // A layer added to a showing screen is shown at once in the same flow, outside any
        // transition. One added earlier is only stored here.
        if (_isShowing && !layer._isShowing && _screenFlow != null) layer.ShowScreen(_screenFlow, false, null);
    }

    public void RemoveLayer(ScreenBase? layer)
    {
        if (layer == null || _layers == null || !_layers.Contains(layer)) return;
        // The layer leaves the list straight away, but its exit tweens may still be running; its
        // own Update finishes them.
        if (_isShowing && layer._isShowing) layer.ExitScreen(false, false);
        _layers.Remove(layer);
    }

    public void RemoveAllLayers()
    {
        if (_layers == null) return;
        if (_isShowing)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                var l = _layers[i];
                if (l != null && l._isShowing) l.ExitScreen(false, false);
            }
        }
        _layers.Clear();
    }

    public void SetLayers(ScreenBase?[]? layers)
    {
        // Replaces the whole set; a null array just removes the current layers, and null entries
        // are ignored by AddLayer.
        RemoveAllLayers();
        if (layers == null) return;
        for (int i = 0; i < layers.Length; i++) AddLayer(layers[i]);
    }

    public void ForEachLayer(bool includeSelf, Action<ScreenBase>? action, Predicate<ScreenBase>? layerMatch = null)
    {
        if (action == null) return;
        // The match filters only the layers; this screen is passed to the action whenever
        // includeSelf is true.
        if (includeSelf) action(this);
        if (_layers == null) return;
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (l == null) continue;
            if (layerMatch == null || layerMatch(l)) action(l);
        }
    }

    /// <summary>Runs an asynchronous action on the screen and its layers; onComplete when each has called its done callback.</summary>
    public JobCounter? ForEachLayerAsync(bool includeSelf, Action<ScreenBase, Action>? asyncAction, Action? onComplete, Predicate<ScreenBase>? layerMatch = null)
    {
        if (asyncAction == null)
        {
            onComplete?.Invoke();
            return null;
        }
        var counter = new JobCounter(onComplete);
        Action done = counter.EndJob;
        // An extra job held during the loop. If two layers call done synchronously, the count goes
        // 1, 2, 1, 2, 1 and reaches 0 only at the EndJob below; without it the first layer would
        // already complete the counter.
        counter.BeginJob();
        if (includeSelf)
        {
            counter.BeginJob();
            asyncAction(this, done);
        }
        if (_layers != null)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                var l = _layers[i];
                if (l == null) continue;
                if (layerMatch != null && !layerMatch(l)) continue;
                counter.BeginJob();
                asyncAction(l, done);
            }
        }
        counter.EndJob();
        // Null tells the caller that everything finished during the call; otherwise the counter
        // still has jobs to wait for.
        return counter._pHasJobs ? counter : null;
    }

    public ScreenBase? FindLayer(bool includeSelf, Predicate<ScreenBase>? pred)
    {
        // Without a predicate the first candidate wins: this screen if included, else the first
        // layer, else null.
        if (pred == null)
        {
            if (includeSelf) return this;
            return _layers != null && _layers.Count > 0 ? _layers[0] : null;
        }
        if (includeSelf && pred(this)) return this;
        if (_layers == null) return null;
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (l != null && pred(l)) return l;
        }
        return null;
    }

    public void Navigate(ScreenBase? nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        // The flow is set by ShowScreen and cleared at the hard exit, so a call outside that span
        // is logged and onComplete does not run.
        if (_screenFlowForNavigateEndFlow == null)
        {
            Debug.LogError(gameObject.name + ": Navigate: Null _screenFlowForNavigateEndFlow", this);
            return;
        }
        _screenFlowForNavigateEndFlow.ShowScreen(nextScreen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void NavigateBack(Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow == null)
        {
            Debug.LogError(gameObject.name + ": NavigateBack: Null _screenFlowForNavigateEndFlow", this);
            return;
        }
        _screenFlowForNavigateEndFlow.ShowPreviousScreen(onComplete);
    }

    /// <summary>Ends the flow the screen was last shown in (how popups close).</summary>
    public void EndFlow(Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow == null)
        {
            Debug.LogError(gameObject.name + ": EndFlow: Null _screenFlowForNavigateEndFlow", this);
            return;
        }
        _screenFlowForNavigateEndFlow.End(onComplete);
    }

    public void ShowPopupOverlay(ScreenBase? popupOverlay, Action? onShowComplete, Action? onPopupOverlayEnd)
    {
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null)
        {
            Debug.LogError(LOG_TAG + "ShowPopupOverlay: no screen facade registered", this);
            return;
        }
        facade.ShowPopupOverlay(popupOverlay, onShowComplete, onPopupOverlayEnd);
    }

    /// <summary>The back-button pass: this screen first, then its showing layers, until one handles it.</summary>
    public void NotifyDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled) return;
        OnDeviceBackButtonPressed(ref isHandled);
        if (_layers == null) return;
        // Layers are asked in the order they were added, and the loop stops at the first that
        // handles the press. Each layer's own handler is called directly, so layers attached to a
        // layer are not visited.
        for (int i = 0; i < _layers.Count && !isHandled; i++)
        {
            var l = _layers[i];
            if (l != null && l._isShowing) l.OnDeviceBackButtonPressed(ref isHandled);
        }
    }

    public void NotifyLayoutChanged(bool hasContentChanged) => _pOnLayoutChanged?.Invoke(hasContentChanged);

    public void RegisterScreen() => OnRegisterScreen();

    /// <summary>Where the device's safe area comes from; tests set it (the desktop's is the whole window).</summary>
    internal static Func<Rect>? SafeAreaSource;

    public Rect GetSafeArea() => SafeAreaSource != null ? SafeAreaSource() : Screen.safeArea;

    void RefreshSafeArea()
    {
        var rt = _screenSafeRect;
        if (rt == null) return;
        var area = GetSafeArea();
        // This runs every frame, so the anchors are rewritten only when the area has changed.
        if (area.x == _lastSafeArea.x && area.y == _lastSafeArea.y && area.width == _lastSafeArea.width && area.height == _lastSafeArea.height) return;
        _lastSafeArea = area;
        float w = Screen.width, h = Screen.height;
        if (w <= 0f || h <= 0f) return;
        // Anchors are fractions of the screen. On a 1000 by 2000 screen, an area at (0, 100) sized
        // 1000 by 1800 gives a minimum of (0, 0.05) and a maximum of (1, 0.95).
        rt.anchorMin = new Vector2(area.x / w, area.y / h);
        rt.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }

    public string Localise(string key)
    {
        // Logs an error and hands the key back unchanged, so the caller still has text to display.
        Debug.LogError(LOG_TAG + "Localisation not supported!", this);
        return key;
    }

    public static string formatCamelCaseForDebug(string camelCase)
    {
        if (string.IsNullOrEmpty(camelCase)) return camelCase;
        var sb = new System.Text.StringBuilder(camelCase.Length * 2);
        sb.Append(char.ToUpperInvariant(camelCase[0]));
        for (int i = 1; i < camelCase.Length; i++)
        {
            char c = camelCase[i];
            // True for any character that upper-casing leaves alone, so digits get a space too:
            // "screenTitle2" becomes "Screen Title 2", and "HUDTop" becomes "H U D Top".
            if (c == char.ToUpperInvariant(c)) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    public static Color getColourFromArray(Color[]? colours, float decimalProgress)
    {
        // A null array counts as 0 colours; fewer than two are logged and give white.
        int n = colours?.Length ?? 0;
        if (n < 2)
        {
            Debug.Log("ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!");
            return Color.white;
        }
        // The range 0 to 1 is split into n equal steps, one per colour, and f is how far the
        // progress lies into its step.
        float s = 1f / n;
        float f = decimalProgress % s;
        float edge = 0f;
        for (int i = 1; i <= n; i++)
        {
            edge += s;
            // With 4 colours and progress 0.6, s is 0.25 and the edge first exceeds the progress
            // at 0.75, so i is 3: colours[2] blends towards colours[3] by 0.1 / 0.25 = 0.4. In the
            // last step i % n is 0, which blends back to the first colour.
            if (edge > decimalProgress) return Color.Lerp(colours![i - 1], colours[i % n], f / s);
        }
        // Reached when the progress is not below the last edge, at about 1.
        return Color.white;
    }
}
