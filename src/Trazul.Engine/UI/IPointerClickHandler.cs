namespace Trazul.Engine.UI;

/// <summary>Receives a press and release on the same object (no drag in between).</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
