using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>
/// A camera's mapping from the world to screen pixels, read once: the camera's matrices and pixel rectangle each
/// read its transform and the screen size, so code that projects many points in one go (the corners of every
/// element of a canvas, a panel measured at several places) reads them once and projects each point with two
/// matrix products. It gives what <see cref="Camera.WorldToScreenPoint"/> gives, to the bit, as long as the camera,
/// its transform and the screen do not change after it was read.
/// </summary>
public readonly struct ScreenProjection
{
    readonly Matrix4x4 _view, _clip;
    readonly Rect _pixels;

    /// <summary>Reads the camera's mapping as it stands now.</summary>
    public ScreenProjection(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _view = camera.worldToCameraMatrix;
        _clip = camera.projectionMatrix;
        _pixels = camera.pixelRect;
    }

    /// <summary>A world point to screen pixels from the bottom left; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, _view);
        var clip = Vector4.Transform(new Vector4(v, 1f), _clip);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-8f) w = 1e-8f;
        // The viewport point first, as the camera computes it, so both give the same pixels.
        float vx = (clip.X / w + 1f) * 0.5f, vy = (clip.Y / w + 1f) * 0.5f;
        var r = _pixels;
        return new Vector3(r.x + vx * r.width, r.y + vy * r.height, v.Z);
    }
}
