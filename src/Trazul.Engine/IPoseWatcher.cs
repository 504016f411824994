namespace Trazul.Engine;

/// <summary>
/// Told when a watched transform's world pose changes (itself or through an ancestor), so a system can re-read only
/// what moved. A transform reports once until <see cref="Transform.PoseReported"/> is cleared by the watcher.
/// </summary>
internal interface IPoseWatcher
{
    void PoseChanged(Transform transform);
}
