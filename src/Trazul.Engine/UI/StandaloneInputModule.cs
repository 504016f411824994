namespace Trazul.Engine.UI;

/// <summary>
/// The pointer-and-keyboard input module: every finger is a pointer; with no finger down the left mouse button acts
/// as finger 0 (touch emulated from the mouse, with hover). Arrow keys and WASD move the selection, Return submits,
/// Escape cancels. Runs after input is polled, before the game's updates. A pointer is cast into the interface only
/// when it is new, moved, pressed, released or scrolled: a still pointer keeps what it hit last (a press always casts
/// again, so a click lands on what is under it now).
/// </summary>
public class StandaloneInputModule : BaseInputModule
{
    /// <summary>Seconds between two clicks that still count as a double click.</summary>
    public float multiClickTime = 0.3f;
    /// <summary>Navigation moves per second while a direction is held (after the first delay).</summary>
    public float inputActionsPerSecond = 10f;
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public float repeatDelay = 0.5f;
    /// <summary>Whether keys move the selection and submit.</summary>
    public bool sendNavigationEvents = true;

    [NonSerialized] readonly Dictionary<int, PointerEventData> _pointers = new();
    [NonSerialized] readonly List<RaycastResult> _hits = new();
    [NonSerialized] readonly List<int> _ended = new();
    [NonSerialized] AxisEventData? _axis;
    [NonSerialized] BaseEventData? _base;
    [NonSerialized] float _nextMoveTime;
    [NonSerialized] int _consecutiveMoves;
    [NonSerialized] Vector2 _lastMove;

    /// <summary>The live data of a pointer, or null when it is not known.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>True when the pointer (any pointer for −1) is over an interface object.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId >= 0) return _pointers.TryGetValue(pointerId, out var d) && d.pointerEnter is not null && IsAlive(d.pointerEnter);
        foreach (var d in _pointers.Values)
            if (d.pointerEnter is not null && IsAlive(d.pointerEnter)) return true;
        return false;
    }

    PointerEventData Data(int id, Vector2 position, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var d);
        if (created)
        {
            d = new PointerEventData(eventSystem) { pointerId = id, position = position };
            _pointers[id] = d;
        }
        d!.Reset();
        return d;
    }

    public override void Process()
    {
        var es = eventSystem;
        if (es is null) return;
        var src = input;
        SendUpdateSelected(es);
        int touches = src.touchCount;
        if (touches > 0)
        {
            _ended.Clear();
            for (int i = 0; i < touches; i++)
            {
                var touch = src.GetTouch(i);
                bool pressed = touch.phase == TouchPhase.Began;
                bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
                var d = Data(touch.fingerId, touch.position, out bool created);
                // A finger that was not seen before counts as pressed, so a missed Began frame still clicks.
                if (created && !released) pressed = true;
                d.delta = created || pressed ? Vector2.Zero : touch.position - d.position;
                d.position = touch.position;
                d.button = PointerEventData.InputButton.Left;
                d.scrollDelta = Vector2.Zero;
                if (created || pressed || released || d.delta != Vector2.Zero) Raycast(es, d);
                if (pressed && !released) HandleEnterExit(d, d.pointerCurrentRaycast.gameObject);
                ProcessPress(es, d, pressed, released);
                if (!released)
                {
                    ProcessMove(d);
                    ProcessDrag(d);
                }
                else
                {
                    HandleEnterExit(d, null);
                    _ended.Add(touch.fingerId);
                }
            }
            foreach (var id in _ended) _pointers.Remove(id);
        }
        else ProcessMouse(es, src);
        if (sendNavigationEvents && es.sendNavigationEvents) ProcessNavigation(es, src);
    }

    void ProcessMouse(EventSystem es, BaseInput src)
    {
        if (!src.mousePresent) return;
        var pos = src.mousePosition;
        var d = Data(0, pos, out bool created);
        d.delta = created ? Vector2.Zero : pos - d.position;
        d.position = pos;
        d.button = PointerEventData.InputButton.Left;
        d.scrollDelta = src.mouseScrollDelta;
        bool pressed = src.GetMouseButtonDown(0);
        bool released = src.GetMouseButtonUp(0);
        if (created || pressed || released || d.delta != Vector2.Zero || d.scrollDelta != Vector2.Zero) Raycast(es, d);
        ProcessPress(es, d, pressed, released);
        ProcessMove(d);
        ProcessDrag(d);
        if (d.IsScrolling())
        {
            var target = d.pointerCurrentRaycast.gameObject;
            ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.scrollHandler);
        }
    }

    void Raycast(EventSystem es, PointerEventData d)
    {
        es.RaycastAll(d, _hits);
        d.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
    }

    void ProcessMove(PointerEventData d)
    {
        var target = d.pointerCurrentRaycast.gameObject;
        // While a touch is held, enter and exit follow the finger too.
        HandleEnterExit(d, target);
    }

    void ProcessPress(EventSystem es, PointerEventData d, bool pressed, bool released)
    {
        var current = d.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            d.eligibleForClick = true;
            d.delta = Vector2.Zero;
            d.dragging = false;
            d.useDragThreshold = true;
            d.pressPosition = d.position;
            d.pointerPressRaycast = d.pointerCurrentRaycast;

            // A press elsewhere clears the selection unless it lands on the selected object's handler.
            var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
            if (!ReferenceEquals(selectHandler, es.currentSelectedGameObject)) es.SetSelectedGameObject(null, d);

            var newPressed = ExecuteEvents.ExecuteHierarchy(current, d, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Time.unscaledTime;
            if (newPressed is not null && ReferenceEquals(newPressed, d.pointerPress) && now - d.clickTime < multiClickTime) d.clickCount++;
            else d.clickCount = 1;
            d.clickTime = now;
            d.pointerPress = newPressed;
            d.rawPointerPress = current;
            d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (d.pointerDrag is not null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            if (d.pointerPress is not null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (d.pointerPress is not null && ReferenceEquals(d.pointerPress, clickHandler) && d.eligibleForClick)
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
            else if (d.pointerDrag is not null && d.dragging)
                ExecuteEvents.ExecuteHierarchy(current, d, ExecuteEvents.dropHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
            if (d.pointerDrag is not null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
            d.dragging = false;
            d.pointerDrag = null;
        }
    }

    void ProcessDrag(PointerEventData d)
    {
        if (d.pointerDrag is null || !IsAlive(d.pointerDrag)) return;
        float dragThreshold = eventSystem is { } es ? es.pixelDragThreshold : 10f;
        if (!d.dragging && d.IsPointerMoving()
            && (!d.useDragThreshold || (d.pressPosition - d.position).LengthSquared() >= dragThreshold * dragThreshold))
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (d.dragging && d.IsPointerMoving())
        {
            // Dragging cancels the press: the pressed object gets its release and no click.
            if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
            {
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
            d.eligibleForClick = false;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
        }
    }

    /// <summary>Sends exit to the hovered objects that are not above <paramref name="newEnter"/> and enter to its new ancestors.</summary>
    static void HandleEnterExit(PointerEventData d, GameObject? newEnter)
    {
        if (newEnter is not null && !IsAlive(newEnter)) newEnter = null;
        var hovered = d.hovered;
        if (newEnter is null || d.pointerEnter is null || !IsAlive(d.pointerEnter))
        {
            for (int i = hovered.Count - 1; i >= 0; i--) ExecuteEvents.Execute(hovered[i], d, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            d.pointerEnter = null;
            if (newEnter is null) return;
        }
        if (ReferenceEquals(d.pointerEnter, newEnter)) return;

        // Exit the objects that are not ancestors of the new target (innermost first).
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (IsAlive(h) && newEnter.transform.IsChildOf(h.transform)) continue;
            ExecuteEvents.Execute(h, d, ExecuteEvents.pointerExitHandler);
            hovered.RemoveAt(i);
        }
        d.pointerEnter = newEnter;
        // Enter the new target and its ancestors that were not hovered yet (outermost first).
        int insertAt = hovered.Count;
        for (var t = newEnter.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (hovered.Contains(go)) break;
            hovered.Insert(insertAt, go);
        }
        for (int i = insertAt; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], d, ExecuteEvents.pointerEnterHandler);
    }

    void SendUpdateSelected(EventSystem es)
    {
        var sel = es.currentSelectedGameObject;
        if (sel is null) return;
        _base ??= new BaseEventData(es);
        _base.Reset();
        ExecuteEvents.Execute(sel, _base, ExecuteEvents.updateSelectedHandler);
    }

    void ProcessNavigation(EventSystem es, BaseInput src)
    {
        var sel = es.currentSelectedGameObject;
        if (sel is null) return;
        _base ??= new BaseEventData(es);
        if (src.GetKeyDown(KeyCode.Return) || src.GetKeyDown(KeyCode.KeypadEnter))
        {
            _base.Reset();
            ExecuteEvents.Execute(sel, _base, ExecuteEvents.submitHandler);
        }
        if (src.GetKeyDown(KeyCode.Escape))
        {
            _base.Reset();
            ExecuteEvents.Execute(sel, _base, ExecuteEvents.cancelHandler);
        }
        var move = new Vector2(src.GetAxisRaw("Horizontal"), src.GetAxisRaw("Vertical"));
        if (move == Vector2.Zero) { _consecutiveMoves = 0; _lastMove = move; return; }
        float now = Time.unscaledTime;
        bool changed = move != _lastMove;
        if (!changed && now < _nextMoveTime) return;
        _axis ??= new AxisEventData(es);
        _axis.Reset();
        _axis.moveVector = move;
        _axis.moveDir = MathF.Abs(move.X) > MathF.Abs(move.Y)
            ? (move.X > 0 ? MoveDirection.Right : MoveDirection.Left)
            : (move.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        ExecuteEvents.Execute(es.currentSelectedGameObject, _axis, ExecuteEvents.moveHandler);
        _consecutiveMoves = changed ? 1 : _consecutiveMoves + 1;
        _nextMoveTime = now + (_consecutiveMoves == 1 ? repeatDelay : 1f / MathF.Max(0.01f, inputActionsPerSecond));
        _lastMove = move;
    }

    public override void DeactivateModule()
    {
        foreach (var d in _pointers.Values)
        {
            if (d.pointerDrag is not null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
            if (d.pointerPress is not null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            HandleEnterExit(d, null);
        }
        _pointers.Clear();
    }

    protected override void OnDisable() => DeactivateModule();
}
