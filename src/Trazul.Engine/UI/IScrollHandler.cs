namespace Trazul.Engine.UI;

/// <summary>Receives the scroll wheel over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
