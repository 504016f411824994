namespace Trazul.Engine;

/// <summary>
/// Told when a watched transform's world pose changes (itself or through an ancestor), so a system can re-read only
/// what moved. A transform reports once until the watcher clears its flag (<see cref="Transform.PoseReported"/> for physics,
/// <see cref="Transform.RenderReported"/> for the render system).
/// </summary>
internal interface IPoseWatcher
{
    void PoseChanged(Transform transform);
}
