using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>Keeps a world-space element turned the way the main camera looks.</summary>
public class FaceCamera : Behaviour
{
    public const string LOG_TAG = "[FaceCamera] ";

    protected override void Update()
    {
        base.Update();
        var cam = Camera.main;
        if (cam == null) return;
        var t = cam.transform;
        transform.rotation = Quaternions.LookRotation(t.forward, t.up);
    }
}
