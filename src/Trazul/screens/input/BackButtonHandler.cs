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

    // State of one run; see RunScope.
    sealed class RunState
    {
        public BackButtonHandler? _instance;
        public DOnDeviceBackButtonPressed? _onDeviceBackButtonPressed;
        // Block requests made while no handler stood, by source; the next handler takes them over.
        public readonly List<object> _pendingBlocks = new();
    }

    static RunState S => RunScope.Get<RunState>();

    [NonSerialized] BooleanStateRequests? _backButtonDisableRequests;
    [NonSerialized] bool _isBackButtonDisabled;

    public static BackButtonHandler? _pInstance
    {
        get => EngineObject.IsAlive(S._instance) ? S._instance : null;
    }

    /// <summary>Listeners of the back button, called in the order they were added.</summary>
    public static event DOnDeviceBackButtonPressed? _pOnDeviceBackButtonPressed
    {
        add { S._onDeviceBackButtonPressed += value; }
        remove { S._onDeviceBackButtonPressed -= value; }
    }

    public bool _pIsBackButtonDisabled => _isBackButtonDisabled;

    protected override void Awake()
    {
        base.Awake();
        if (EngineObject.IsAlive(S._instance) && !ReferenceEquals(S._instance, this))
        {
            Debug.LogError(LOG_TAG + "Instance already exists", this);
            DestroyImmediate(this);
            return;
        }
        S._instance = this;
        _backButtonDisableRequests = new BooleanStateRequests(v => _isBackButtonDisabled = v, () => _isBackButtonDisabled, false, BooleanStateRequests.ERequestField.SOURCE);
        var pending = S._pendingBlocks;
        for (int i = 0; i < pending.Count; i++)
            _backButtonDisableRequests.RequestState(true, pending[i], BooleanStateRequests.DEFAULT_PRIORITY, true);
        pending.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(S._instance, this)) S._instance = null;
    }

    protected override void Update()
    {
        base.Update();
        if (_isBackButtonDisabled || !Input.GetKeyDown(KeyCode.Escape)) return;
        bool isHandled = false;
        S._onDeviceBackButtonPressed?.Invoke(ref isHandled);
    }

    public static void BlockBackButton(bool wantBlocked, object? source)
    {
        var handler = _pInstance;
        if (handler == null || handler._backButtonDisableRequests == null)
        {
            // A block asked for before the handler starts (or between scenes) must still hold once it does.
            Debug.LogWarning(LOG_TAG + "BlockBackButton: No handler; the request is kept until one starts");
            if (source != null) KeepPending(wantBlocked, source);
            return;
        }
        Debug.Log(LOG_TAG + "BlockBackButton: " + (wantBlocked ? "True" : "False") + ", " + (source?.ToString() ?? ""));
        if (source == null) return;
        handler._backButtonDisableRequests.RequestState(wantBlocked, source, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    // A source's unblock takes back its kept block, as it would remove its request from a handler.
    static void KeepPending(bool wantBlocked, object source)
    {
        var pending = S._pendingBlocks;
        for (int i = pending.Count - 1; i >= 0; i--)
            if (ReferenceEquals(pending[i], source)) pending.RemoveAt(i);
        if (wantBlocked) pending.Add(source);
    }
}
