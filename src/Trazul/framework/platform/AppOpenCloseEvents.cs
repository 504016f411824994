using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// Turns the engine's start, pause, resume, focus and quit notifications into one clean alternation of open and
/// close events, and remembers in the preference store ("AOCE_ACT") when the application was last closed.
/// Created on demand; survives scene loads.
/// </summary>
public class AppOpenCloseEvents : Behaviour
{
    const string LOG_TAG = "[AppOpenCloseEvents] ";
    public const string SAVE_DATA_GROUP_ID = "AOCE";
    public const string PREFS_KEY_APP_CLOSED_TIME = "AOCE_ACT";
    /// <summary>No close time is known.</summary>
    public static readonly DateTime INVALID_APP_CLOSED_TIME = DateTime.MinValue;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public AppOpenCloseEvents? _instance;
        public bool _hasHandledAppOpen;
        public bool _hasHandledAppClose;
        public DateTime _appOpenedTime;
        public PlayerPrefsValue<DateTime> _appClosedTime = NewClosedTime();
        public bool _isClosedForPopup;
        public Action? _onAppOpen;
        public Action? _onAppClose;
        public int _openCount;
        public Func<DateTime> _now = static () => DateTime.UtcNow;
    }

    static RunState S => RunScope.Get<RunState>();

    // The close time as text through the preference utilities, not flushed on write (the next save writes it).
    static PlayerPrefsValue<DateTime> NewClosedTime() =>
        new(PREFS_KEY_APP_CLOSED_TIME, PlayerPrefsUtils.GetDateTime, PlayerPrefsUtils.SetDateTime, INVALID_APP_CLOSED_TIME, false);

    /// <summary>"Now" of the open and close times: the device clock in UTC (the internet clock's fallback time once it exists).</summary>
    public static DateTime Now
    {
        get => S._now();
    }

    /// <summary>Replaces the clock for the current runtime (tests).</summary>
    internal static void UseClock(Func<DateTime> now)
    {
        S._now = now;
    }

    public static AppOpenCloseEvents? _pInstance => EngineObject.IsAlive(S._instance) ? S._instance : null;
    public static bool _pHasHandledAppOpen => S._hasHandledAppOpen;
    /// <summary>True from a close until the next open: the application is in the background (or quitting).</summary>
    public static bool _pHasHandledAppClose => S._hasHandledAppClose;
    public static bool _pHasAppClosedTime => S._appClosedTime._pValue != INVALID_APP_CLOSED_TIME;
    public static TimeSpan _pAppClosedTimeSpan => Now - S._appClosedTime._pValue;
    public static TimeSpan _pAppOpenTimeSpan => Now - S._appOpenedTime;
    public static bool _pClosedForPopup => S._isClosedForPopup;
    /// <summary>Counts the opens handled in this run (a listener can tell a new open from one it has seen).</summary>
    internal static int _pOpenCount => S._openCount;

    /// <summary>No pop-up of the application's own closes it in this system.</summary>
    public static bool CheckClosingForPopup() => false;

    /// <summary>Raised once per open; adding makes sure the component exists.</summary>
    public static event Action? _pOnAppOpen
    {
        add { EnsureInstance(); S._onAppOpen += value; }
        remove { S._onAppOpen -= value; }
    }

    /// <summary>Raised once per close, after the close time was written; adding makes sure the component exists.</summary>
    public static event Action? _pOnAppClose
    {
        add { EnsureInstance(); S._onAppClose += value; }
        remove { S._onAppClose -= value; }
    }

    public static void EnsureInstance()
    {
        // Held at once: while a scene is being built the creation hook waits, and a second request must not make a second one.
        if (_pInstance == null) S._instance = new GameObject("AppOpenCloseEvents").AddComponent<AppOpenCloseEvents>();
    }

    protected override void Awake()
    {
        if (_pInstance != null && !ReferenceEquals(S._instance, this))
        {
            FrameworkLog.Error(LOG_TAG + "Singleton instance already exists");
            DestroyImmediate(this);
            return;
        }
        S._instance = this;
        DontDestroyOnLoad(gameObject);
    }

    bool IsInstance => ReferenceEquals(S._instance, this);

    protected override void Start()
    {
        if (IsInstance) OnAppOpened(false);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!IsInstance) return;
        if (pause) OnAppClosed(true);
        else OnAppOpened(true);
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!IsInstance) return;
        if (focus) OnAppOpened(true);
        else OnAppClosed(true);
    }

    // A quit always closes: when the application went to the background first, the game may have changed since
    // that close was handled, and what it holds now must be saved too.
    protected override void OnApplicationQuit()
    {
        if (!IsInstance) return;
        S._hasHandledAppClose = false;
        OnAppClosed(false);
    }

    protected override void OnDestroy()
    {
        if (!IsInstance) return;
        S._instance = null;
        OnAppClosed(false);
    }

    static void OnAppOpened(bool checkPopup)
    {
        if (S._hasHandledAppOpen) return;
        S._isClosedForPopup = checkPopup && S._isClosedForPopup;
        S._appOpenedTime = S._now();
        S._openCount++;
        Raise(S._onAppOpen);
        S._isClosedForPopup = false;
        S._hasHandledAppOpen = true;
        S._hasHandledAppClose = false;
    }

    static void OnAppClosed(bool checkPopup)
    {
        if (S._hasHandledAppClose) return;
        S._isClosedForPopup = checkPopup && CheckClosingForPopup();
        S._appClosedTime._pValue = S._now();
        Raise(S._onAppClose);
        S._hasHandledAppClose = true;
        S._hasHandledAppOpen = false;
    }

    // One listener that throws (say, a save that fails) must not keep the others from hearing of the open or close.
    static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { FrameworkLog.Exception(e); }
        }
    }
}
