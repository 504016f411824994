namespace Trazul.Engine.UI;

/// <summary>Receives the cancel key (Escape) while selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
