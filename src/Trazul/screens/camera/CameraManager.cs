using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The camera manager of the game scene, reached through its statics. Only the zoom presets and the shake that
/// the hit reactions use are here so far; every static does nothing while no manager stands in a loaded scene.
/// </summary>
public class CameraManager : Behaviour
{
    public const string LOG_TAG = "[CameraManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>How far the camera pulls in when the player takes a hit, as a share of its base distance.</summary>
    public const float TAKE_HIT_DISTANCE_FRAC = 0.82f;

    /// <summary>The map camera's framing distance at rest.</summary>
    public float _baseCamDistance = 60f;

    [NonSerialized] float _targetCamDistance;

    /// <summary>The distance the camera is asked to frame at.</summary>
    public float _pTargetCamDistance => _targetCamDistance;

    // Looked up per call rather than held in a static: the calls are rare (a hit, its end), and a held manager
    // would outlive its scene.
    static CameraManager? Instance => EngineObject.FindObjectOfType<CameraManager>();

    protected override void Awake()
    {
        base.Awake();
        _targetCamDistance = _baseCamDistance;
    }

    /// <summary>Pulls the camera in a little for a hit.</summary>
    public static void SetCameraPlayerTakeHit()
    {
        var m = Instance;
        if (m == null) return;
        m._targetCamDistance = m._baseCamDistance * TAKE_HIT_DISTANCE_FRAC;
    }

    /// <summary>Puts the zoom back to its base distance.</summary>
    public static void ResetZoomToDefault(bool forceOverride)
    {
        var m = Instance;
        if (m == null) return;
        m._targetCamDistance = m._baseCamDistance;
    }

    /// <summary>Shakes the live camera.</summary>
    public static void ShakeCamera(float intensity, float duration, float frequency)
    {
        var m = Instance;
        if (m == null) return;
        var live = GameManager.GetActiveCamera();
        Debug.Log(LOG_TAG + "ShakeCamera: " + intensity + " length: " + duration + " cam:" + (live != null ? live.name : ""));
        GameManager.ShakeCamera(intensity, duration, frequency);
    }
}
