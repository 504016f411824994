namespace Trazul.Engine.UI;

/// <summary>An on/off control: a click or submit flips <see cref="isOn"/>; the <see cref="graphic"/> (a check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool _isOn;
    /// <summary>The check mark shown while on.</summary>
    public Graphic? graphic;
    /// <summary>The group that keeps at most one of its toggles on.</summary>
    public ToggleGroup? group;
    [NonSerialized] UIEvent<bool> _onValueChanged = new();

    /// <summary>Raised with the new value whenever <see cref="isOn"/> changes.</summary>
    public UIEvent<bool> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UIEvent<bool>(); }

    /// <summary>On or off; setting notifies listeners when it changes.</summary>
    public bool isOn { get => _isOn; set => Set(value, true); }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && group is not null && IsAlive(group) && !group.allowSwitchOff && group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value && group is not null && IsAlive(group)) group.NotifyOn(this);
        ShowGraphic();
        if (notify) _onValueChanged.Invoke(value);
    }

    internal void TurnOffForGroup()
    {
        _isOn = false;
        ShowGraphic();
        _onValueChanged.Invoke(false);
    }

    void ShowGraphic()
    {
        if (graphic is not null && IsAlive(graphic)) graphic.enabled = _isOn;
    }

    protected override void Start() => ShowGraphic();

    void Flip()
    {
        if (!IsActiveAndInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();
}
