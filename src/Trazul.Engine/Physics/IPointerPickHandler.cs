namespace Trazul.Engine.Physics;

/// <summary>
/// Implemented by components that want pointer presses on their object's colliders (see <see cref="PhysicsPicker"/>).
/// The object that received the press receives every drag and the release of that press, wherever the pointer goes.
/// </summary>
public interface IPointerPickHandler
{
    /// <summary>The pointer was pressed over a collider of this object.</summary>
    void OnPickDown(PickEventData data);
    /// <summary>The pointer is held after a press on this object; called every frame of the hold.</summary>
    void OnPickDrag(PickEventData data);
    /// <summary>The pointer was released after a press on this object.</summary>
    void OnPickUp(PickEventData data);
}
