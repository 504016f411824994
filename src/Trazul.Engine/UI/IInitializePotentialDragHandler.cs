namespace Trazul.Engine.UI;

/// <summary>Receives a press on an object that may be dragged.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
