namespace Trazul.Engine.UI;

/// <summary>A navigation move: the direction and the raw axis values.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>The direction of the move.</summary>
    public MoveDirection moveDir { get; set; } = MoveDirection.None;

    /// <summary>The axis values (x right, y up).</summary>
    public Vector2 moveVector { get; set; }
}
