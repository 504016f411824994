using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Reads the device back button (Escape on the desktop) once per frame and hands the press to the listeners with a
/// shared handled flag. Callers can block it with prioritised requests.
/// </summary>
public class BackButtonHandler : Behaviour
{
    public static readonly string LOG_TAG = "[BackButtonHandler] ";

    public delegate void DOnDeviceBackButtonPressed(ref bool isHandled);

    static BackButtonHandler? _instance;
    static DOnDeviceBackButtonPressed? _onDeviceBackButtonPressed;
    static EngineRuntime? _sRuntime;

    [NonSerialized] BooleanStateRequests? _backButtonDisableRequests;
    [NonSerialized] bool _isBackButtonDisabled;

    static void Renew()
    {
        if (!RuntimeScope.Renew(ref _sRuntime)) return;
        _instance = null;
        _onDeviceBackButtonPressed = null;
    }

    public static BackButtonHandler? _pInstance
    {
        get
        {
            Renew();
            return EngineObject.IsAlive(_instance) ? _instance : null;
        }
    }

    /// <summary>Listeners of the back button, called in the order they were added.</summary>
    public static event DOnDeviceBackButtonPressed? _pOnDeviceBackButtonPressed
    {
        add { Renew(); _onDeviceBackButtonPressed += value; }
        remove { Renew(); _onDeviceBackButtonPressed -= value; }
    }

    public bool _pIsBackButtonDisabled => _isBackButtonDisabled;

    protected override void Awake()
    {
        base.Awake();
        Renew();
        if (EngineObject.IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Debug.LogError(LOG_TAG + "Instance already exists", this);
            DestroyImmediate(this);
            return;
        }
        _instance = this;
        _backButtonDisableRequests = new BooleanStateRequests(v => _isBackButtonDisabled = v, () => _isBackButtonDisabled, false, BooleanStateRequests.ERequestField.SOURCE);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Renew();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        base.Update();
        if (_isBackButtonDisabled || !Input.GetKeyDown(KeyCode.Escape)) return;
        Renew();
        bool isHandled = false;
        _onDeviceBackButtonPressed?.Invoke(ref isHandled);
    }

    public static void BlockBackButton(bool wantBlocked, object? source)
    {
        var handler = _pInstance;
        if (handler == null || handler._backButtonDisableRequests == null)
        {
            Debug.LogWarning(LOG_TAG + "BlockBackButton: No handler");
            return;
        }
        Debug.Log(LOG_TAG + "BlockBackButton: " + (wantBlocked ? "True" : "False") + ", " + (source?.ToString() ?? ""));
        if (source == null) return;
        handler._backButtonDisableRequests.RequestState(wantBlocked, source, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }
}
