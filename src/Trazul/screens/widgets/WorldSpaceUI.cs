/*
 * Awake uses the assigned canvas or else the object's own and gives it the main camera once;
 * without a canvas it only logs a warning, and without a camera worldCamera stays unchanged.
 */
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Binds a world-space canvas to the main camera when it is created.</summary>
public class WorldSpaceUI : Behaviour
{
    public const string LOG_TAG = "[WorldSpaceUI] ";

    public Canvas? _canvas;

    protected override void Awake()
    {
        base.Awake();
        if (_canvas == null) _canvas = GetComponent<Canvas>();
        if (_canvas == null)
        {
            Debug.LogWarning(LOG_TAG + "Awake: '" + gameObject.name + "' has no canvas", this);
            return;
        }
        var cam = Camera.main;
        if (cam != null) _canvas.worldCamera = cam;
    }
}
