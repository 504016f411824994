namespace Trazul.Engine.UI;

/// <summary>
/// Base of the controls the pointer and the navigation keys act on (buttons, toggles, sliders): interactable,
/// tints its target graphic for the normal, highlighted, pressed, selected and disabled states, and finds its
/// neighbours by geometry for directional navigation.
/// </summary>
[MemberOf<UISystem>]
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>The visual state.</summary>
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    /// <summary>How state changes show (only colour tints are drawn; the others leave the graphic as it is).</summary>
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    [SerializeField] bool _interactable = true;
    [SerializeField] Graphic? _targetGraphic;
    [SerializeField] ColorBlock _colors = ColorBlock.defaultColorBlock;
    [SerializeField] Navigation _navigation = Navigation.defaultNavigation;
    [SerializeField] Transition _transition = Transition.ColorTint;

    [NonSerialized] bool _pointerInside, _pointerDown, _hasSelection;

    /// <summary>Whether the control responds (also off while a canvas group above is not interactable).</summary>
    public bool interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object when first needed.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
            return IsAlive(_targetGraphic) ? _targetGraphic : null;
        }
        set => _targetGraphic = value;
    }

    /// <summary>The tints by state.</summary>
    public ColorBlock colors { get => _colors; set => _colors = value; }

    /// <summary>How the selection moves on from this control.</summary>
    public Navigation navigation { get => _navigation; set => _navigation = value; }

    /// <summary>How states show.</summary>
    public Transition transition { get => _transition; set => _transition = value; }

    /// <summary>The image on the target graphic, if it is one.</summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            // Pressed shows only while the held pointer is over the control; dragged off, it shows as not pressed.
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>True when interactable and no canvas group above forbids interaction.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        // Asked for every control every frame (its tint): the groups on its chain are noted, not searched for.
        var ui = EngineRuntime.Current.GetSystem<UISystem>();
        int reparents = EngineRuntime.Current.ReparentVersion;
        if (_chainNotedAt != reparents || _chainGroupsMade != ui.GroupsMade || (_chainGroup is not null && _chainGroup.IsDestroyed))
        {
            _chainGroups = 0;
            _chainGroup = null;
            for (var x = transform; x is not null && _chainGroups < 2; x = x.parent)
                if (x.gameObject.GetComponent<CanvasGroup>() is { } g) { _chainGroups++; _chainGroup ??= g; }
            _chainNotedAt = reparents;
            _chainGroupsMade = ui.GroupsMade;
        }
        if (_chainGroups == 0) return true;
        if (_chainGroups == 1) return !_chainGroup!.isActiveAndEnabled || _chainGroup.interactable;
        CanvasGroup.Effective(transform, out _, out bool groupInteractable, out _);
        return groupInteractable;
    }

    // The canvas groups on the control's object and its ancestors (none, the one, or more: then they are walked),
    // as of the runtime's moves to other parents and groups made.
    [NonSerialized] CanvasGroup? _chainGroup;
    [NonSerialized] int _chainGroups;
    [NonSerialized] int _chainNotedAt = -1, _chainGroupsMade = -1;

    /// <summary>True when the control is active and enabled and responds.</summary>
    protected bool IsActiveAndInteractable() => isActiveAndEnabled && IsInteractable();

    /// <summary>Selects this control on the current event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        if (es is null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    // ---- Tint ------------------------------------------------------------------------------------

    /// <summary>Writes the state's tint onto the target graphic (the interface system calls this before drawing).</summary>
    internal void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null) return;
        if (_transition != Transition.ColorTint) { g.Tint = new Color(1f, 1f, 1f, -1f); return; }
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        float m = _colors.colorMultiplier <= 0f ? 1f : _colors.colorMultiplier;
        g.Tint = new Color(MathF.Min(1f, c.r * m), MathF.Min(1f, c.g * m), MathF.Min(1f, c.b * m), MathF.Min(1f, c.a * m));
    }

    internal override void OnEngineDisable()
    {
        _pointerDown = _pointerInside = false;
        _hasSelection = false;
        var g = targetGraphic;
        if (g is not null) g.Tint = new Color(1f, 1f, 1f, -1f);
    }

    // ---- Pointer and selection -----------------------------------------------------------------------

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && navigation.mode != Navigation.Mode.None && eventData.eventSystem is { } es)
            es.SetSelectedGameObject(gameObject, eventData);
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => _hasSelection = true;
    public virtual void OnDeselect(BaseEventData eventData) => _hasSelection = false;

    /// <summary>Moves the selection to the neighbour in the direction of the move.</summary>
    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is not null && next.isActiveAndEnabled)
        {
            eventData.Use();
            eventData.eventSystem?.SetSelectedGameObject(next.gameObject, eventData);
        }
    }

    // ---- Navigation ----------------------------------------------------------------------------------

    public virtual Selectable? FindSelectableOnLeft() => FindIn(Navigation.Mode.Horizontal, _navigation.selectOnLeft, new Vector3(-1f, 0f, 0f));
    public virtual Selectable? FindSelectableOnRight() => FindIn(Navigation.Mode.Horizontal, _navigation.selectOnRight, new Vector3(1f, 0f, 0f));
    public virtual Selectable? FindSelectableOnUp() => FindIn(Navigation.Mode.Vertical, _navigation.selectOnUp, new Vector3(0f, 1f, 0f));
    public virtual Selectable? FindSelectableOnDown() => FindIn(Navigation.Mode.Vertical, _navigation.selectOnDown, new Vector3(0f, -1f, 0f));

    Selectable? FindIn(Navigation.Mode axis, Selectable? explicitTarget, Vector3 localDir)
    {
        if (_navigation.mode == Navigation.Mode.Explicit) return IsAlive(explicitTarget) ? explicitTarget : null;
        if ((_navigation.mode & axis) == 0) return null;
        return FindSelectable(Vector3.Transform(localDir, transform.rotation));
    }

    /// <summary>
    /// The best selectable in a world direction: among the interactable, navigable controls whose centre lies ahead of
    /// the edge of this control, the one with the highest (alignment / distance²), so near and straight ahead wins.
    /// </summary>
    public Selectable? FindSelectable(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return null;
        dir = Vector3.Normalize(dir);
        var rt = transform as RectTransform;
        var localDir = Vector3.Transform(dir, Quaternion.Inverse(transform.rotation));
        var pos = transform.TransformPoint(rt is null ? Vector3.Zero : EdgePoint(rt.rect, new Vector2(localDir.X, localDir.Y)));
        float best = float.NegativeInfinity;
        Selectable? bestPick = null;
        var all = EngineRuntime.Current.GetSystem<UISystem>().Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var sel = all[i];
            if (ReferenceEquals(sel, this) || !sel.IsInteractable() || sel._navigation.mode == Navigation.Mode.None) continue;
            var centre = sel.transform is RectTransform srt ? (Vector3)new Vector3(srt.rect.center, 0f) : Vector3.Zero;
            var v = sel.transform.TransformPoint(centre) - pos;
            float dot = Vector3.Dot(dir, v);
            if (dot <= 0f) continue;
            float score = dot / v.LengthSquared();
            if (score > best) { best = score; bestPick = sel; }
        }
        return bestPick;
    }

    static Vector3 EdgePoint(Rect r, Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return new Vector3(r.center, 0f);
        float m = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        dir /= m;
        return new Vector3(r.center.X + r.width * 0.5f * dir.X, r.center.Y + r.height * 0.5f * dir.Y, 0f);
    }
}
