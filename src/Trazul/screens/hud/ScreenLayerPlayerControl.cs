using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A layer whose panel turns pointer presses and drags into a drag vector.</summary>
public class ScreenLayerPlayerControl : ScreenBase<ScreenLayerPlayerControl>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenLayerPlayerControl] ";

    /// <summary>The panel whose pointer events feed the drag vector; wired when the layer is created.</summary>
    public EventTrigger? _pointerPanel;

    [NonSerialized] public Vector2 _pointerStart;
    [NonSerialized] public Vector2 _pointerVector;
    [NonSerialized] bool _wired;

    public Vector2 _pPointerVector => _pointerVector;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    // Event-trigger entries are run-time listeners, so a layer cloned from a template binds its own.
    void Wire()
    {
        if (_wired || _pointerPanel == null) return;
        _wired = true;
        _pointerPanel.Add(EventTriggerType.PointerDown, OnPointerDown);
        _pointerPanel.Add(EventTriggerType.Drag, OnPointerDrag);
        _pointerPanel.Add(EventTriggerType.PointerUp, OnPointerUp);
    }

    protected override void OnExitScreen() => base.OnExitScreen();

    protected override void Update() => base.Update();

    public void OnPointerDown(BaseEventData data) => _pointerStart = ((PointerEventData)data).position;

    public void OnPointerDrag(BaseEventData data) => _pointerVector = ((PointerEventData)data).position - _pointerStart;

    public void OnPointerUp(BaseEventData data) => _pointerVector = Vector2.Zero;
}
