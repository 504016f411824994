using Trazul.Engine;

namespace KelvoEngine;

// Loading by whole packs. The producer's conveyor loads its turret straight from the belt: those bullets never
// were the player's, so the player's ammunition counter stays as it is. Intakes ask how many whole packs fit
// before they take any off the player's stack.
public partial class Turret
{
    /// <summary>Whole packs of bulletsPerPack that fit under the cap now, less reserved bullets already on their way; no cap fits any number.</summary>
    public int PacksThatFit(int bulletsPerPack, int reserved)
    {
        if (bulletsPerPack <= 0) return 0;
        if (_ammoMax <= 0) return int.MaxValue;
        int room = _ammoMax - _ammoCount - Math.Max(0, reserved);
        return room <= 0 ? 0 : room / bulletsPerPack;
    }

    /// <summary>
    /// Loads one whole pack from the production line when it fits under the cap; false (nothing loaded) when it does
    /// not. The player's ammunition counter is not touched. An empty turret resumes firing one delay later.
    /// </summary>
    public bool LoadPackFromProduction(int bullets)
    {
        if (bullets <= 0 || PacksThatFit(bullets, 0) < 1) return false;
        bool wasEmpty = _ammoCount <= 0;
        _ammoCount += bullets;
        if (wasEmpty) _nextShootCountdown = _fireDelay;
        // A reload of nothing takes nothing from the player and refreshes the turret's read-out.
        ReloadAmmo(0);
        return true;
    }
}
