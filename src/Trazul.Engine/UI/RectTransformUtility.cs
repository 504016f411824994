using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom left) and interface rectangles. A null camera means a
/// screen overlay canvas, whose world units are screen pixels; with a camera the screen point's ray meets the
/// rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point where the screen point's ray meets the rectangle's plane, in world space; false when the ray is parallel to it or points away.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Vector3.Zero;
        if (cam is null || !EngineObject.IsAlive(cam))
        {
            // Overlay: the plane through the rectangle facing the screen.
            worldPoint = new Vector3(screenPoint.X, screenPoint.Y, rect.position.Z);
            return true;
        }
        var ray = cam.ScreenPointToRay(screenPoint);
        var normal = rect.TransformDirection(Vector3.UnitZ);
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(rect.position - ray.origin, normal) / denom;
        if (t < 0f) return false;
        worldPoint = ray.origin + ray.direction * t;
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (origin at its pivot, y up); false when it cannot be projected.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>A world point to screen pixels through a camera (unchanged x and y without one).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null || !EngineObject.IsAlive(cam)) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }
}
