namespace KelvoEngine;

/// <summary>A start-up job standing for a web build's parameter reading; here there are none, so it finishes at once.</summary>
public class WebGLBootParams : InitialisationObject
{
    const string LOG_TAG = "[WebGLBootParams] ";
    public const string DEFAULT_JAVASCRIPT_GET_BOOT_PARAMS = "GetBootParams";
    public const string DEFAULT_EDITOR_BOOT_PARAMS = "lang=EN";

    /// <summary>Parameters used when there is no host page.</summary>
    public string _editorBootParams = DEFAULT_EDITOR_BOOT_PARAMS;

    protected override void Awake()
    {
        base.Awake();
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
    }

    public override void startInitialising() => _currentState = InitialisationState.FINISHED;

    public override string ToString() => LOG_TAG + _editorBootParams;
}
