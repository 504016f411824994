using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// A turret's aim ring: pressed and dragged with the pointer (through the game camera's picking ray) it moves over
/// the ground at its own height, which changes the depth of the turret's sight. The player stands still while the
/// ring is held.
/// </summary>
public class AimTurretCircle : Behaviour, IPointerPickHandler
{
    public const string LOG_TAG = "[AimTurretCircle] ";

    /// <summary>What the drag moves (the turret's sight); the ring itself when not set.</summary>
    public Transform? _dragRoot;

    /// <summary>The dragged object's screen position when pressed.</summary>
    [NonSerialized] public Vector3 screenPoint;
    /// <summary>Dragged object minus the pointer's point on the ground plane, y 0.</summary>
    [NonSerialized] public Vector3 offset;
    [NonSerialized] bool _held;

    Transform Root => _dragRoot != null ? _dragRoot : transform;

    /// <summary>True while the pointer holds the ring.</summary>
    public bool _pIsHeld => _held;

    public void OnPickDown(PickEventData data)
    {
        var root = Root;
        _held = true;
        GameManager.HoldMovement(this);
        var cam = Camera.main;
        if (cam != null) screenPoint = cam.WorldToScreenPoint(root.position);
        if (!PointAtHeight(data.ray, root.position.Y, out var under)) under = data.pressPoint;
        var o = root.position - under;
        offset = new Vector3(o.X, 0f, o.Z);
    }

    public void OnPickDrag(PickEventData data)
    {
        if (!_held) return;
        var root = Root;
        float y = root.position.Y;
        if (!PointAtHeight(data.ray, y, out var under)) return;
        var p = under + offset;
        root.position = new Vector3(p.X, y, p.Z);
    }

    public void OnPickUp(PickEventData data) => Release();

    // The hold ends with the ring, whatever ends the drag.
    protected override void OnDisable() => Release();

    void Release()
    {
        if (!_held) return;
        _held = false;
        GameManager.ReleaseMovement(this);
    }

    /// <summary>Where the ray crosses the horizontal plane at height y; false when it runs parallel or away from it.</summary>
    public static bool PointAtHeight(Ray ray, float y, out Vector3 point)
    {
        point = default;
        float dy = ray.direction.Y;
        if (MathF.Abs(dy) < 1e-5f) return false;
        float t = (y - ray.origin.Y) / dy;
        if (t < 0f) return false;
        point = ray.origin + ray.direction * t;
        return true;
    }
}
