using Trazul.Engine;

namespace KelvoEngine;

/// <summary>One card of the shop choice, with the tutorial's pointing hand on it.</summary>
public class ShopSlectionOption : Behaviour
{
    public const string DEBUG_LOG_PREFIX = "[ShopSlectionOption] ";

    public GameObject? _ftueHand;

    /// <summary>Shows or hides the pointing hand, when the card has one.</summary>
    public void ToggleFtueHand(bool isActive)
    {
        if (_ftueHand != null) _ftueHand.SetActive(isActive);
    }
}
