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

    [NonSerialized] PlayerPrefsValue<bool> _isNewSession = new("SSFC_INS", PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, true, saveOnSet: true);
    [NonSerialized] PlayerPrefsValue<float> _sessionLength = new("SSFC_SLN", PlayerPrefs.GetFloat, PlayerPrefs.SetFloat, 0f, saveOnSet: true);
    int _lastOpenHandled = -1;
    int _lastCloseHandled = -1;

    static AppSessionEvents? _instance;
    static Action? _onBeginSession, _onEndSession, _onResumeSession;
    static EngineRuntime? _sRuntime;

    static void Renew()
    {
        if (!RuntimeScope.Renew(ref _sRuntime)) return;
        _instance = null;
        _onBeginSession = _onEndSession = _onResumeSession = null;
    }

    public static AppSessionEvents? _pInstance { get { Renew(); return EngineObject.IsAlive(_instance) ? _instance : null; } }

    public static event Action? _pOnBeginSession { add { EnsureInstance(); Swap(ref _onBeginSession, value, true); } remove { Renew(); Swap(ref _onBeginSession, value, false); } }
    public static event Action? _pOnEndSession { add { EnsureInstance(); Swap(ref _onEndSession, value, true); } remove { Renew(); Swap(ref _onEndSession, value, false); } }
    public static event Action? _pOnResumeSession { add { EnsureInstance(); Swap(ref _onResumeSession, value, true); } remove { Renew(); Swap(ref _onResumeSession, value, false); } }

    static void Swap(ref Action? field, Action? value, bool add)
    {
        while (true)
        {
            var current = Volatile.Read(ref field);
            var next = add ? current + value : current - value;
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current)) return;
        }
    }

    public static bool _pHasAlreadyBegunNewSession => AppOpenCloseEvents._pHasHandledAppOpen && _pInstance is { } s && s._isNewSession._pValue;
    public static bool _pHasAlreadyResumedOldSession => AppOpenCloseEvents._pHasHandledAppOpen && _pInstance is { } s && !s._isNewSession._pValue;
    /// <summary>The stored open time of the current (or just ended) session, in seconds; 0 without the component.</summary>
    public static float _pEndSessionLength => _pInstance is { } s ? s._sessionLength._pValue : 0f;

    public static void EnsureInstance()
    {
        Renew();
        if (_pInstance != null) return;
        var template = Resources.Load<GameObject>(RESOURCE_NAME);
        if (template == null)
        {
            // Held at once: while a scene is being built the creation hook waits, and a second request must not make a second one.
            _instance = new GameObject(RESOURCE_NAME).AddComponent<AppSessionEvents>();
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
        if (clone.GetComponent<AppSessionEvents>() is { } component && component != null) _instance = component;
        clone.SetActive(true);
    }

    protected override void Awake()
    {
        Renew();
        if (_pInstance != null && !ReferenceEquals(_instance, this))
        {
            FrameworkLog.Error(LOG_TAG + "Singleton instance already exists");
            DestroyImmediate(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        AppOpenCloseEvents._pOnAppOpen += OnAppOpened;
        AppOpenCloseEvents._pOnAppClose += OnAppClosed;
    }

    protected override void Start()
    {
        if (ReferenceEquals(_instance, this) && AppOpenCloseEvents._pHasHandledAppOpen) OnAppOpened();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void OnAppOpened()
    {
        // A destroyed component's subscription stays; only the live instance answers.
        if (!ReferenceEquals(_instance, this) || !IsAlive(this)) return;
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
        if (!ReferenceEquals(_instance, this) || !IsAlive(this)) return;
        // A quit from the background closes a second time after the same open: that time was counted once already.
        int open = AppOpenCloseEvents._pOpenCount;
        if (open == _lastCloseHandled) return;
        _lastCloseHandled = open;
        if (AppOpenCloseEvents._pClosedForPopup) return;
        _sessionLength._pValue += (float)AppOpenCloseEvents._pAppOpenTimeSpan.TotalSeconds;
    }

    void BeginSession()
    {
        _isNewSession._pValue = true;
        _sessionLength._pValue = 0f;
        Raise(_onBeginSession);
    }

    void ResumeSession()
    {
        _isNewSession._pValue = false;
        Raise(_onResumeSession);
    }

    void EndSession() => Raise(_onEndSession);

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
