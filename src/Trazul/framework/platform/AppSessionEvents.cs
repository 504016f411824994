using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// Play sessions on top of the open and close events: a return after more than <see cref="_appClosedLengthMaxSecs"/>
/// seconds closed ends the old session and begins a new one, a shorter absence resumes it; the open time is added
/// up under "SSFC_SLN". Created on demand (from the "AppSessionEvents" template when there is one).
/// </summary>
public class AppSessionEvents : Behaviour
{
    const string LOG_TAG = "[AppSessionEvents] ";
    public const string RESOURCE_NAME = "AppSessionEvents";

    /// <summary>The longest absence that still resumes the session (authored).</summary>
    public float _appClosedLengthMaxSecs = 600f;

    // Written through to the disk where they change (below), not on each set: an open sets both at once.
    [NonSerialized] PlayerPrefsValue<bool> _isNewSession = new("SSFC_INS", PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, true);
    [NonSerialized] PlayerPrefsValue<float> _sessionLength = new("SSFC_SLN", PlayerPrefs.GetFloat, PlayerPrefs.SetFloat, 0f);
    int _lastOpenHandled = -1;
    int _lastCloseHandled = -1;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public AppSessionEvents? _instance;
        public Action? _onBeginSession;
        public Action? _onEndSession;
        public Action? _onResumeSession;
    }

    static RunState S => RunScope.Get<RunState>();

    public static AppSessionEvents? _pInstance => EngineObject.IsAlive(S._instance) ? S._instance : null;

    public static event Action? _pOnBeginSession { add { EnsureInstance(); S._onBeginSession += value; } remove => S._onBeginSession -= value; }
    public static event Action? _pOnEndSession { add { EnsureInstance(); S._onEndSession += value; } remove => S._onEndSession -= value; }
    public static event Action? _pOnResumeSession { add { EnsureInstance(); S._onResumeSession += value; } remove => S._onResumeSession -= value; }

    public static bool _pHasAlreadyBegunNewSession => AppOpenCloseEvents._pHasHandledAppOpen && _pInstance is { } s && s._isNewSession._pValue;
    public static bool _pHasAlreadyResumedOldSession => AppOpenCloseEvents._pHasHandledAppOpen && _pInstance is { } s && !s._isNewSession._pValue;
    /// <summary>The stored open time of the current (or just ended) session, in seconds; 0 without the component.</summary>
    public static float _pEndSessionLength => _pInstance is { } s ? s._sessionLength._pValue : 0f;

    public static void EnsureInstance()
    {
        if (_pInstance != null) return;
        var template = Resources.Load<GameObject>(RESOURCE_NAME);
        if (template == null)
        {
            // Held at once: while a scene is being built the creation hook waits, and a second request must not make a second one.
            S._instance = new GameObject(RESOURCE_NAME).AddComponent<AppSessionEvents>();
            return;
        }
        GameObject? clone = null;
        try { clone = Instantiate(template); }
        catch (Exception e) { FrameworkLog.Exception(e); }
        if (clone == null)
        {
            FrameworkLog.Info(LOG_TAG + "EnsureInstance: Failed to instantiate asset: " + template);
            return;
        }
        clone.name = RESOURCE_NAME;
        if (clone.GetComponent<AppSessionEvents>() is { } component && component != null) S._instance = component;
        clone.SetActive(true);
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
        AppOpenCloseEvents._pOnAppOpen += OnAppOpened;
        AppOpenCloseEvents._pOnAppClose += OnAppClosed;
    }

    protected override void Start()
    {
        if (ReferenceEquals(S._instance, this) && AppOpenCloseEvents._pHasHandledAppOpen) OnAppOpened();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._instance, this)) S._instance = null;
    }

    void OnAppOpened()
    {
        // A destroyed component's subscription stays; only the live instance answers.
        if (!ReferenceEquals(S._instance, this) || !IsAlive(this)) return;
        // The catch-up at start would otherwise handle an open the subscription already delivered, beginning twice.
        int open = AppOpenCloseEvents._pOpenCount;
        if (open == _lastOpenHandled) return;
        _lastOpenHandled = open;
        if (AppOpenCloseEvents._pClosedForPopup) return;
        if (!AppOpenCloseEvents._pHasAppClosedTime)
        {
            BeginSession();
            return;
        }
        double s = AppOpenCloseEvents._pAppClosedTimeSpan.TotalSeconds;
        if (s > _appClosedLengthMaxSecs)
        {
            EndSession();
            BeginSession();
        }
        else ResumeSession();
    }

    void OnAppClosed()
    {
        if (!ReferenceEquals(S._instance, this) || !IsAlive(this)) return;
        // A quit from the background closes a second time after the same open: that time was counted once already.
        int open = AppOpenCloseEvents._pOpenCount;
        if (open == _lastCloseHandled) return;
        _lastCloseHandled = open;
        if (AppOpenCloseEvents._pClosedForPopup) return;
        _sessionLength._pValue += (float)AppOpenCloseEvents._pAppOpenTimeSpan.TotalSeconds;
        PlayerPrefs.SaveInBackground();
    }

    // The session keys are written in the background (an open's in one write): the open comes in the game's first
    // frame and the close just after the game's own durable save, and a kill before the write lands loses only the
    // session's bookkeeping, nothing the player did (the store's previous file stays whole, and the next save, the
    // one at shutdown too, waits for this one).
    void BeginSession()
    {
        _isNewSession._pValue = true;
        _sessionLength._pValue = 0f;
        PlayerPrefs.SaveInBackground();
        Raise(S._onBeginSession);
    }

    void ResumeSession()
    {
        _isNewSession._pValue = false;
        PlayerPrefs.SaveInBackground();
        Raise(S._onResumeSession);
    }

    void EndSession() => Raise(S._onEndSession);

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
