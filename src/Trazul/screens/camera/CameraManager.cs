using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The camera manager of the game scene, reached through its statics; every static does nothing while no manager
/// stands in a loaded scene. Only the zoom reset the guest manager calls is here so far.
/// </summary>
public class CameraManager : Behaviour
{
    public const string LOG_TAG = "[CameraManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>The map camera's framing distance at rest.</summary>
    public float _baseCamDistance = 60f;

    [NonSerialized] float _targetCamDistance;

    /// <summary>The distance the camera is asked to frame at.</summary>
    public float _pTargetCamDistance => _targetCamDistance;

    // Looked up per call rather than held in a static: the calls are rare, and a held manager would outlive its scene.
    static CameraManager? Instance => EngineObject.FindObjectOfType<CameraManager>();

    protected override void Awake() => _targetCamDistance = _baseCamDistance;

    /// <summary>Puts the zoom back to its base distance.</summary>
    public static void ResetZoomToDefault(bool forceOverride)
    {
        var m = Instance;
        if (m == null) return;
        m._targetCamDistance = m._baseCamDistance;
    }
}
