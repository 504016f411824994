using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Draws the interface camera over the game: while enabled, the screen facade's interface camera is an overlay in the
/// main camera's stack (once, however often it is enabled; first at its start); disabled, it is taken out again.
/// </summary>
public class CameraStackManager : Behaviour
{
    public const string LOG_TAG = "[CameraStackManager] ";

    [NonSerialized] Camera? _uiCamera, _gameCamera;
    [NonSerialized] bool _started;

    /// <summary>The interface camera stacked now; null while none is.</summary>
    public Camera? _pUiCamera => _uiCamera != null ? _uiCamera : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The scene's other roots (the screen facade of a game started alone among them) wake after this one: the
        // first stacking waits for the start.
        if (_started) Stack();
    }

    protected override void Start()
    {
        base.Start();
        _started = true;
        Stack();
    }

    void Stack()
    {
        // The manager stands on the main camera; elsewhere it stacks onto whichever camera is main.
        var own = GetComponent<Camera>();
        _gameCamera = own != null ? own : Camera.main;
        var facade = Facades<ScreenFacade>.Instance;
        _uiCamera = EngineRefs.IsLive(facade) ? facade!._pMainUICamera : null;
        if (_gameCamera == null || _uiCamera == null)
        {
            Debug.LogWarning(LOG_TAG + "Stack: " + (_gameCamera == null ? "no main camera" : EngineRefs.IsLive(facade) ? "the screen facade has no interface camera" : "no screen facade") + "; nothing stacked");
            _uiCamera = null;
            return;
        }
        if (ReferenceEquals(_uiCamera, _gameCamera))
        {
            Debug.LogWarning(LOG_TAG + "Stack: the interface camera is the main camera; nothing stacked");
            _uiCamera = null;
            return;
        }
        _uiCamera.renderType = CameraRenderType.Overlay;
        var stack = _gameCamera.cameraStack;
        if (!stack.Contains(_uiCamera)) stack.Add(_uiCamera);
        _gameCamera.renderType = CameraRenderType.Base;
    }

    protected override void OnDisable()
    {
        if (_gameCamera != null && _uiCamera != null)
        {
            _uiCamera.renderType = CameraRenderType.Base;
            _gameCamera.cameraStack.Remove(_uiCamera);
        }
        _uiCamera = null;
        base.OnDisable();
    }
}
