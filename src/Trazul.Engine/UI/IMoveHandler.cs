namespace Trazul.Engine.UI;

/// <summary>Receives a direction (arrows, WASD) while selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
