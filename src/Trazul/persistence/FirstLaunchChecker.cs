using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// Decides once per run whether this is the application's first launch on the machine and records ("FLC_HDFL")
/// that a launch happened. Meant for the main scene; survives scene loads; takes part in start-up through an
/// <see cref="InitialisationProxy"/> (its job finishes as soon as it starts).
/// </summary>
public class FirstLaunchChecker : Behaviour, InitialisationProxy.ITarget
{
    const string LOG_TAG = "[FirstLaunchChecker] ";
    public const string HAS_DONE_FIRST_LAUNCH_KEY = "FLC_HDFL";

    /// <summary>Optional second key whose presence also proves an earlier launch; empty means none.</summary>
    public string _altCheckPlayerPrefsKey = "";

    static FirstLaunchChecker? _instance;
    static bool? _isFirstLaunch;
    static PlayerPrefsValue<bool> _hasDoneFirstLaunch;
    static EngineRuntime? _sRuntime;

    [NonSerialized] InitialisationState _initState;

    static void Renew()
    {
        if (!RuntimeScope.Renew(ref _sRuntime)) return;
        _instance = null;
        _isFirstLaunch = null;
        _hasDoneFirstLaunch = new PlayerPrefsValue<bool>(HAS_DONE_FIRST_LAUNCH_KEY, PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, false);
    }

    /// <summary>Whether this run is the first launch; decided at the first query or creation and fixed for the run.</summary>
    public static bool _pIsFirstLaunch
    {
        get
        {
            Renew();
            if (!IsAlive(_instance)) PersistenceLog.Error(LOG_TAG + "Missing singleton instance.  Please ensure placement in Main scene.");
            Decide();
            return _isFirstLaunch!.Value;
        }
    }

    static void Decide()
    {
        if (_isFirstLaunch.HasValue) return;
        bool earlier = _hasDoneFirstLaunch._pValue
            || (IsAlive(_instance) && !string.IsNullOrEmpty(_instance!._altCheckPlayerPrefsKey) && PlayerPrefs.HasKey(_instance._altCheckPlayerPrefsKey));
        _isFirstLaunch = !earlier;
        if (!earlier) _hasDoneFirstLaunch._pValue = true;
    }

    protected override void Awake()
    {
        Renew();
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            PersistenceLog.Error(LOG_TAG + "Instance already exists");
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Decide();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        PlayerPrefs.Save();
    }

    public InitialisationState _pInitialisationState { get => _initState; set => _initState = value; }

    public void OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        Renew();
        Decide();
        _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initState;
}
