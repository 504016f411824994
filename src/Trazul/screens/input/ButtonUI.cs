/*
 * Implements the pointer and drag interfaces once, so a subclass overrides just the events it
 * needs. The handlers share no state, and an override may skip the base call, which does nothing.
 */
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A base for interface widgets with empty pointer handlers to override.</summary>
public class ButtonUI : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public float _timeCount;

    public virtual void OnPointerEnter(PointerEventData eventData) { }
    public virtual void OnPointerClick(PointerEventData eventData) { }
    public virtual void OnPointerExit(PointerEventData eventData) { }
    /// <summary>
    /// A subclass still implements the drag interfaces when it overrides none of these three
    /// methods.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData) { }
    public virtual void OnDrag(PointerEventData eventData) { }
    public virtual void OnEndDrag(PointerEventData eventData) { }
    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }
}
