using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Piles of ammunition beside a turret shown by level: more piles the fuller the turret.</summary>
public class AmmoIndicatorPile : Behaviour
{
    public const string LOG_TAG = "[AmmoIndicatorPile] ";

    /// <summary>The piles in order; pile k shows at level k and above.</summary>
    public GameObject?[] _ammoBasePiles = Array.Empty<GameObject?>();

    /// <summary>Shows pile k exactly when k is at most index; -1 hides every pile.</summary>
    public void ShowVisibleIndex(int index)
    {
        for (int k = 0; k < _ammoBasePiles.Length; k++)
        {
            var pile = _ammoBasePiles[k];
            if (pile == null) continue;
            bool show = k <= index;
            if (pile.activeSelf != show) pile.SetActive(show);
        }
    }
}
