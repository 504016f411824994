/*
 * Spreads screen creation over frames so that start-up does not build every screen at once.
 * startInitialising only arms the work; Update then opens a registration batch on the facade,
 * loads one list entry per call, and in a further call closes the batch, shows the chosen screen
 * and reports FINISHED. ScreenFlowInit reads that state to decide whether a missing screen is
 * worth waiting for.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A start-up job that creates screens from templates, one per frame, registers them with the facade as one batch,
/// then shows the first screen marked to show at once. One loader per run: a second one removes itself, so the
/// first keeps its screens.
/// </summary>
public class ScreenLoader : InitialisationObject
{
    public const string LOG_TAG = "[ScreenLoader] ";

    public bool initialiseGameSceneAfterScreenLoad = true;
    public bool dontDestroyOnLoad = true;
    public bool emulateLowMemInEditor;
    public List<ScreenLoaderInfo?> screensToLoad = new();
    public bool showScreens;

    [NonSerialized] int _currentScreenLoad;
    [NonSerialized] int _numScreensToLoad;
    [NonSerialized] bool _isLoading;
    [NonSerialized] bool _isRejected;
    /// <summary>
    /// Set only while this loader holds an open batch, which OnDestroy must close if loading is cut
    /// short.
    /// </summary>
    [NonSerialized] ScreenFacade? _batchFacade;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public ScreenLoader? _first;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The loader of this run, or null.</summary>
    public static ScreenLoader? _pInstance
    {
        get => S._first != null ? S._first : null;
    }

    public bool _pIsLoading => _isLoading;

    protected override void Awake()
    {
        var held = _pInstance;
        if (held != null && !ReferenceEquals(held, this))
        {
            // Set before the removal so that OnDestroy skips its clean-up, base call included, for
            // a loader whose base.Awake never ran.
            _isRejected = true;
            Debug.LogWarning(LOG_TAG + "Awake: a screen loader already exists ('" + held.gameObject.name + "'); removing '" + gameObject.name + "'", this);
            DestroyImmediate(this);
            return;
        }
        S._first = this;
        if (dontDestroyOnLoad) DontDestroyOnLoad(gameObject);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (_isRejected) return;
        if (ReferenceEquals(S._first, this)) S._first = null;
        // A batch left open would keep the facade from ever ordering its screens again.
        if (_isLoading && _batchFacade != null) _batchFacade.EndRegisteringScreens();
        _isLoading = false;
        base.OnDestroy();
    }

    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        LoadScreens();
    }

    /// <summary>
    /// The count is taken here, so entries appended later are not loaded. A call during loading
    /// starts again from entry 0 within the batch already open.
    /// </summary>
    public void LoadScreens()
    {
        _currentScreenLoad = 0;
        _numScreensToLoad = screensToLoad?.Count ?? 0;
        _isLoading = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!_isLoading) return;
        // Opens the batch once, ahead of the first entry. With three entries, calls one to three
        // load them and call four finishes; with none, the first call does both.
        if (_currentScreenLoad == 0 && _batchFacade == null)
        {
            _batchFacade = Facades<ScreenFacade>.Instance;
            if (_batchFacade == null)
            {
                Debug.LogError(LOG_TAG + "Update: no screen facade registered; no screens loaded", this);
                _isLoading = false;
                // FINISHED is reported on failure too, so nothing waiting on this job is held up.
                _currentState = InitialisationState.FINISHED;
                return;
            }
            _batchFacade.BeginRegisteringScreens();
        }
        var facade = _batchFacade;
        if (facade == null)
        {
            Debug.LogError(LOG_TAG + "Update: the screen facade went away while loading", this);
            _isLoading = false;
            _currentState = InitialisationState.FINISHED;
            return;
        }
        if (_currentScreenLoad < _numScreensToLoad)
        {
            // The list is public and may have shrunk since it was counted; a missing entry is
            // logged, and still uses up its turn.
            var entry = screensToLoad != null && _currentScreenLoad < screensToLoad.Count ? screensToLoad[_currentScreenLoad] : null;
            if (entry == null || entry.screenBase == null)
                Debug.LogError(LOG_TAG + "Update: entry " + _currentScreenLoad + " has no screen template; skipped", this);
            else facade.LoadScreenPrefab(entry.screenBase);
            _currentScreenLoad++;
            return;
        }

        // Cleared before closing, because closing calls into the screens: if that destroyed this
        // loader, OnDestroy would otherwise end the batch a second time.
        _batchFacade = null;
        facade.EndRegisteringScreens();
        ScreenBase? toShow = null;
        if (screensToLoad != null)
        {
            // Stops at the first marked entry whose screen is found. The template's name works as
            // the key because LoadScreenPrefab gives it to the clone.
            for (int i = 0; i < screensToLoad.Count && toShow == null; i++)
            {
                var entry = screensToLoad[i];
                if (entry == null || entry.screenBase == null || !entry.immediatelyShowOnLoad) continue;
                toShow = facade.FindScreen(entry.screenBase.gameObject.name);
            }
        }
        if (toShow != null) facade.ShowScreen(toShow, false, true, null);
        _isLoading = false;
        _currentState = InitialisationState.FINISHED;
    }
}
