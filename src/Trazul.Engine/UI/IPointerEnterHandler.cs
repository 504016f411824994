namespace Trazul.Engine.UI;

/// <summary>Receives the pointer entering the object (or a child).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
