using System.Collections;
using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Web;

namespace KelvoEngine;

/// <summary>
/// A clock anchored to a public web site's time (its "date" response header) rather than to the machine's setting:
/// "now" is that server time advanced by the device time elapsed since. Re-synchronises periodically and after a
/// resume. All date-times here are UTC. The endpoint is a setting and must be https (normal certificate checks); a
/// failed request, or a missing or malformed date header, counts as a failed attempt: it keeps the previous data,
/// schedules the next attempt and still completes, so start-up never waits on it.
/// </summary>
public class InternetTime : Behaviour, InitialisationProxy.ITarget
{
    const string LOG_TAG = "[InternetTime] ";
    public const string DEFAULT_ENDPOINT = "https://www.example.com/";
    const string DATE_FORMAT = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public InternetTime? _instance;
    }

    static RunState S => RunScope.Get<RunState>();
    /// <summary>Test seam: the device clock (UTC).</summary>
    internal static Func<DateTime> s_deviceClock = static () => DateTime.UtcNow;
    /// <summary>Test seam: plain http to the loopback address (tests serve the date header locally).</summary>
    internal static bool s_allowLoopbackHttp;

    public EInitializeType _initType;
    public bool _useDeviceTime;
    public float _serverTimeSyncPeriodSecs;
    public float _initWaitTimeout;
    /// <summary>The web site asked for the time (https).</summary>
    public string _endpointUrl = DEFAULT_ENDPOINT;
    /// <summary>Seconds one attempt may take before it counts as failed.</summary>
    public int _requestTimeoutSecs = 10;

    [NonSerialized] bool _isInitialised;
    [NonSerialized] float _serverTimeSyncTimer;
    [NonSerialized] bool _wantServerTimeSync;
    [NonSerialized] bool _hasValidCachedTimeData;
    [NonSerialized] DateTime _cachedDeviceTime;
    [NonSerialized] DateTime _cachedServerTime;
    [NonSerialized] bool _wasPaused;
    [NonSerialized] InitialisationState _initState;
    [NonSerialized] float _initStartTime;

    static InternetTime? Current
    {
        get => IsAlive(S._instance) ? S._instance : null;
    }

    /// <summary>An instance exists and it has a server time or uses the device clock.</summary>
    public static bool _pHasInternetTime => Current is { } t && (t._hasValidCachedTimeData || t._useDeviceTime);

    /// <summary>The instance's time without fallback; reading it without an instance is a programming error.</summary>
    public static DateTime _pInternetNow => (Current ?? throw new InvalidOperationException(LOG_TAG + "No InternetTime instance")).GetNow(false);
    public static DateTime _pInternetToday => _pInternetNow.Date;
    public static DateTime _pDeviceNow => s_deviceClock();
    public static DateTime _pDeviceToday => _pDeviceNow.Date;

    /// <summary>The instance's time with fallback to the device clock; without an instance, a warning and the device clock.</summary>
    public static DateTime _pFallbackNow
    {
        get
        {
            var t = Current;
            if (t == null)
            {
                PersistenceLog.Warning(LOG_TAG + "No InternetTime instance");
                return s_deviceClock();
            }
            return t.GetNow(true);
        }
    }

    public static DateTime _pFallbackToday => _pFallbackNow.Date;

    /// <summary>True once the first synchronisation attempt has ended.</summary>
    public bool _pIsInitialised => _isInitialised;

    /// <summary>Device clock (device mode); server time plus elapsed device time; else the device clock with fallback, or (logged) the minimum value.</summary>
    public DateTime GetNow(bool fallback)
    {
        if (_useDeviceTime) return s_deviceClock();
        if (_hasValidCachedTimeData) return _cachedServerTime + (s_deviceClock() - _cachedDeviceTime);
        if (fallback) return s_deviceClock();
        PersistenceLog.Error(LOG_TAG + "GetNow: No valid time data");
        return DateTime.MinValue;
    }

    protected override void Awake()
    {
        _ = Current;
        S._instance = this;
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
        if (_initType == EInitializeType.AWAKE) Init(null);
    }

    protected override void Start()
    {
        if (_initType == EInitializeType.START) Init(null);
    }

    protected override void Update()
    {
        if (_isInitialised) UpdateServerTimeSync(Time.unscaledDeltaTime);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) _wasPaused = true;
        else if (_wasPaused && _isInitialised) RequestServerTimeSync();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._instance, this)) S._instance = null;
    }

    /// <summary>Starts a synchronisation; when it ends the clock counts as initialised and onComplete runs.</summary>
    public void Init(Action? onComplete) => GetInternetTime(() =>
    {
        _isInitialised = true;
        onComplete?.Invoke();
    });

    /// <summary>Starts one synchronisation attempt.</summary>
    public void GetInternetTime(Action? onComplete = null)
    {
        if (StartCoroutine(Synchronise(onComplete)) is null)
        {
            PersistenceLog.Warning(LOG_TAG + "GetInternetTime: Error: the clock's object is inactive");
            OnServerTimeSyncComplete();
            onComplete?.Invoke();
        }
    }

    public void RequestServerTimeSync() => _wantServerTimeSync = true;
    public void ScheduleServerTimeSync() => _serverTimeSyncTimer = _serverTimeSyncPeriodSecs;
    public void OnServerTimeSyncComplete() => ScheduleServerTimeSync();

    /// <summary>The periodic step: counts down and starts an attempt when one is due.</summary>
    public void UpdateServerTimeSync(float dt)
    {
        if (_serverTimeSyncTimer > 0f)
        {
            _serverTimeSyncTimer -= dt;
            if (_serverTimeSyncTimer <= 0f)
            {
                _serverTimeSyncTimer = 0f;
                _wantServerTimeSync = true;
            }
        }
        if (!_wantServerTimeSync) return;
        _wantServerTimeSync = false;
        GetInternetTime();
    }

    bool IsEndpointAllowed(out string why)
    {
        why = "";
        if (!Uri.TryCreate(_endpointUrl, UriKind.Absolute, out var uri))
        {
            why = "the endpoint is not an address: " + _endpointUrl;
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (s_allowLoopbackHttp && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return true;
        why = "the endpoint must be an https address: " + _endpointUrl;
        return false;
    }

    IEnumerator Synchronise(Action? onComplete)
    {
        var requestTime = s_deviceClock();
        if (!IsEndpointAllowed(out var why))
        {
            PersistenceLog.Warning(LOG_TAG + "GetInternetTime: Error: " + why);
        }
        else
        {
            var request = new WebRequest(_endpointUrl, "GET", new DownloadHandlerBuffer()) { timeout = Math.Max(1, _requestTimeoutSecs) };
            yield return request.SendWebRequest();
            if (request.error is not null) PersistenceLog.Warning(LOG_TAG + "GetInternetTime: Error: " + request.error);
            else
            {
                var header = request.GetResponseHeader("date");
                if (header is not null && DateTime.TryParseExact(header, DATE_FORMAT, CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var serverTime))
                {
                    var now = s_deviceClock();
                    _cachedDeviceTime = requestTime + TimeSpan.FromTicks((now - requestTime).Ticks / 2);
                    _cachedServerTime = serverTime;
                    _hasValidCachedTimeData = true;
                }
                else PersistenceLog.Warning(LOG_TAG + "GetInternetTime: Error: missing or malformed date header: " + (header ?? "(none)"));
            }
            request.Dispose();
        }
        OnServerTimeSyncComplete();
        onComplete?.Invoke();
    }

    public InitialisationState _pInitialisationState { get => _initState; set => _initState = value; }

    public void OnStartInitialising()
    {
        _initStartTime = Time.realtimeSinceStartup;
        _initState = InitialisationState.INITIALISING;
        if (_initType == EInitializeType.INIT_FACADE) Init(() => _initState = InitialisationState.FINISHED);
        else _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising()
    {
        if (_initState != InitialisationState.FINISHED && _initWaitTimeout > 0f && Time.realtimeSinceStartup - _initStartTime > _initWaitTimeout)
        {
            PersistenceLog.Warning(LOG_TAG + "Initialization timed out after " + _initWaitTimeout.ToString(CultureInfo.InvariantCulture) + " seconds");
            _initState = InitialisationState.FINISHED;
        }
        return _initState;
    }
}
