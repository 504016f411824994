using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A start-up job that shows one screen by name on the main flow, unless start screens are switched off for the
/// moment: the scene loader switches them off while a scene switch that asks for it runs.
/// </summary>
public class ScreenFlowInit : InitialisationObject
{
    public static readonly string LOG_TAG = "[ScreenFlowInit] ";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public bool _isDisableAll;
        public BooleanStateRequests? _disableAddRequests;
    }

    static RunState S => RunScope.Get<RunState>();

    // Authored.
    public string _screenName = "";
    public ScreenBase? _screenPrefabEditorOnly;
    public bool _doClearHistory;

    static BooleanStateRequests DisableRequests
    {
        get => S._disableAddRequests ??= new BooleanStateRequests(static v => S._isDisableAll = v, static () => S._isDisableAll, false, BooleanStateRequests.ERequestField.SOURCE);
    }

    /// <summary>True while any requester has start screens switched off.</summary>
    public static bool _pIsDisableAll
    {
        get
        {
            _ = DisableRequests;
            return S._isDisableAll;
        }
    }

    /// <summary>Switches start screens off on behalf of requester (priority 0) until it calls <see cref="ReenableAll"/>.</summary>
    public static void DisableAll(object requester)
    {
        ArgumentNullException.ThrowIfNull(requester);
        DisableRequests.RequestState(true, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    /// <summary>Withdraws requester's request; start screens come back once no request stands.</summary>
    public static void ReenableAll(object requester)
    {
        ArgumentNullException.ThrowIfNull(requester);
        DisableRequests.RequestState(false, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    [NonSerialized] int _framesWaited;

    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        _framesWaited = 0;
        TryShow();
    }

    public override InitialisationState updateInitialisation()
    {
        if (_currentState == InitialisationState.INITIALISING)
        {
            _framesWaited++;
            TryShow();
        }
        return _currentState;
    }

    // A scene built without the front end makes its own facade and loader in the same build as this job, and the
    // loader registers one screen per frame: until it is done the facade (or the screen) may not be there yet, which
    // is a wait, not a fault. Once no loader is at work and the first frame has passed, what is missing is missing.
    void TryShow()
    {
        if (_pIsDisableAll)
        {
            _currentState = InitialisationState.FINISHED;
            return;
        }
        var facade = Facades<ScreenFacade>.Instance;
        bool loading = IsLoaderAtWork();
        if (facade == null)
        {
            if (loading || _framesWaited < 1) return;
            // Start-up goes on without the start screen rather than waiting for good.
            Debug.LogError(LOG_TAG + "Screen Facade not found!", this);
            _currentState = InitialisationState.FINISHED;
            return;
        }
        if (loading && facade.FindScreen(_screenName) == null) return;
        facade.ShowScreen(_screenName, _doClearHistory, true, null);
        _currentState = InitialisationState.FINISHED;
    }

    static bool IsLoaderAtWork()
    {
        var loader = ScreenLoader._pInstance;
        return loader != null && loader._pInitialisationState != InitialisationState.FINISHED;
    }
}
