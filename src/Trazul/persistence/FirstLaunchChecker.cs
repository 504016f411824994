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

    // State of one run; see RunScope.
    sealed class RunState
    {
        public FirstLaunchChecker? _instance;
        public bool? _isFirstLaunch;
        public PlayerPrefsValue<bool> _hasDoneFirstLaunch = new(HAS_DONE_FIRST_LAUNCH_KEY, PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, false);
    }

    static RunState S => RunScope.Get<RunState>();

    [NonSerialized] InitialisationState _initState;

    /// <summary>Whether this run is the first launch; decided at the first query or creation and fixed for the run.</summary>
    public static bool _pIsFirstLaunch
    {
        get
        {
            if (!IsAlive(S._instance)) PersistenceLog.Error(LOG_TAG + "Missing singleton instance.  Please ensure placement in Main scene.");
            Decide();
            return S._isFirstLaunch!.Value;
        }
    }

    static void Decide()
    {
        if (S._isFirstLaunch.HasValue) return;
        bool earlier = S._hasDoneFirstLaunch._pValue
            || (IsAlive(S._instance) && !string.IsNullOrEmpty(S._instance!._altCheckPlayerPrefsKey) && PlayerPrefs.HasKey(S._instance._altCheckPlayerPrefsKey));
        S._isFirstLaunch = !earlier;
        if (!earlier) S._hasDoneFirstLaunch._pValue = true;
    }

    protected override void Awake()
    {
        if (IsAlive(S._instance) && !ReferenceEquals(S._instance, this))
        {
            PersistenceLog.Error(LOG_TAG + "Instance already exists");
            Destroy(this);
            return;
        }
        S._instance = this;
        DontDestroyOnLoad(gameObject);
        Decide();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(S._instance, this)) return;
        S._instance = null;
        PlayerPrefs.Save();
    }

    public InitialisationState _pInitialisationState { get => _initState; set => _initState = value; }

    public void OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        Decide();
        _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initState;
}
