using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>Plain camera helpers.</summary>
public static class CameraUtils
{
    /// <summary>Where the camera's ray through the viewport point meets the plane; false (and zero) without a camera or a hit in front.</summary>
    public static bool ViewToWorldPositionOnPlane(Camera? camera, Vector2 viewPos, Plane worldPlane, out Vector3 worldPos)
    {
        worldPos = Vector3.Zero;
        if (!camera) return false;
        var ray = camera!.ViewportPointToRay(new Vector3(viewPos, 0f));
        if (!Planes.Raycast(worldPlane, ray, out float distance)) return false;
        worldPos = ray.origin + distance * ray.direction;
        return true;
    }
}
