using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>The lighthouse's behaviour on its model: the beacon's button switches to the next stage.</summary>
public static class LighthouseStation
{
    /// <summary>Makes the beacon's button (when the island has one) light the beacon: the switch to the next stage.</summary>
    public static void AddComponents(GameObject? beaconButton)
    {
        if (beaconButton == null) return;
        beaconButton.AddComponent<Button>().onClick.AddListener(GameManager.ReloadCurrentLevel);
    }
}
