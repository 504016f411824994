namespace Trazul.Engine.UI;

/// <summary>Receives the start of a drag (the pointer moved beyond the drag threshold while pressed).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
