using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>The tutorial arrow and the trail that the pickups switch in the same way.</summary>
public static class PickupParts
{
    public const string LOG_TAG = "[PickupParts] ";

    /// <summary>Shows or hides the arrow when there is one.</summary>
    public static void ToggleArrow(GameObject? arrow, bool isActive)
    {
        if (arrow != null) arrow.SetActive(isActive);
    }

    /// <summary>Switches the trail when there is one; a trail switched off forgets its points first.</summary>
    public static void ToggleTrail(TrailRenderer? trail, bool isEnabled)
    {
        if (trail == null) return;
        if (!isEnabled) trail.Clear();
        trail.enabled = isEnabled;
    }
}
