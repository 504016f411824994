namespace Trazul.Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> on a click (press and release on it without dragging) or on submit.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [NonSerialized] UIEvent _onClick = new();

    /// <summary>Raised on each click while the button is active and interactable.</summary>
    public UIEvent onClick { get => _onClick; set => _onClick = value ?? new UIEvent(); }

    void Press()
    {
        if (!IsActiveAndInteractable()) return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
