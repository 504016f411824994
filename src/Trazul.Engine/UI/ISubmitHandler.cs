namespace Trazul.Engine.UI;

/// <summary>Receives the submit key (Return, Space) while selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
