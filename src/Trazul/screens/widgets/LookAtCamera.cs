using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>Keeps the object facing the way the main camera faces (floating texts).</summary>
public class LookAtCamera : Behaviour
{
    public const string LOG_TAG = "[LookAtCamera] ";

    [NonSerialized] Transform? _cameraTrans;

    protected override void Update()
    {
        base.Update();
        if (_cameraTrans == null)
        {
            var cam = Camera.main;
            if (cam == null) return;
            _cameraTrans = cam.transform;
        }
        transform.LookAt(transform.position + _cameraTrans.forward, _cameraTrans.up);
    }
}
