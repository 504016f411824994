using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A turret on the north shore. Holds the ammunition loaded into it and the queue of cash-removal requests from
/// its pile; aiming, firing and the note flights come with the combat code.
/// </summary>
public partial class Turret : Behaviour
{
    public const string LOG_TAG = "[Turret] ";

    /// <summary>Requests waiting at most; further ones are ignored until the queue drains.</summary>
    public const int MAX_CASH_REMOVAL_REQUESTS = 2;

    /// <summary>The turret's number (its save keys come from it).</summary>
    public int ID;
    /// <summary>Most bullets the turret holds; 0 or less means no cap.</summary>
    public int _ammoMax;
    /// <summary>Seconds between shots.</summary>
    public float _fireDelay = IslandTuning.Design.TurretFireDelay;
    public bool _infiniteAmmo;
    /// <summary>The read-out of the loaded bullets (optional).</summary>
    public Text? _ammoReadout;

    [NonSerialized] int _ammoCount;
    [NonSerialized] float _nextShootCountdown;
    [NonSerialized] readonly Queue<int> _cashRemovalRequests = new();

    /// <summary>Bullets loaded now.</summary>
    public int _pAmmo => _ammoCount;

    /// <summary>Seconds until the next shot may be fired.</summary>
    public float _pFireCountdown => _nextShootCountdown;

    /// <summary>Cash-removal requests not yet served.</summary>
    public int _pPendingCashRemovals => _cashRemovalRequests.Count;

    /// <summary>
    /// Loads bullets: at most what fits under the cap when there is one. The player's ammunition counter goes down by
    /// the number actually loaded, so bullets that did not fit stay with the player.
    /// </summary>
    public void ReloadAmmo(int amount)
    {
        if (amount < 0) return;
        bool wasEmpty = _ammoCount <= 0;
        int added = amount;
        if (_ammoMax > 0) added = Math.Min(amount, Math.Max(0, _ammoMax - _ammoCount));
        Debug.Log(LOG_TAG + "ReloadAmmo _ammoMax " + _ammoMax + " ammo " + _ammoCount + " amount " + amount + " added " + added);
        _ammoCount += added;
        RefreshAmmoDisplay();
        if (added > 0) CurrencyManager.DeductAmmo(added);
        if (wasEmpty && added > 0) _nextShootCountdown = _fireDelay;
        Debug.Log(LOG_TAG + "ReloadAmmo done " + _ammoCount);
    }

    /// <summary>Queues a request to take amount notes from the pile; ignored while two requests wait.</summary>
    public void RemoveCashFromPile(int amount)
    {
        if (amount <= 0) return;
        if (_cashRemovalRequests.Count >= MAX_CASH_REMOVAL_REQUESTS) return;
        _cashRemovalRequests.Enqueue(amount);
    }

    /// <summary>Takes the oldest cash-removal request; false when none waits.</summary>
    public bool TryTakeCashRemovalRequest(out int amount) => _cashRemovalRequests.TryDequeue(out amount);

    void RefreshAmmoDisplay()
    {
        if (_ammoReadout != null) _ammoReadout.text = _ammoCount.ToString(CultureInfo.InvariantCulture);
    }
}
