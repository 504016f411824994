using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>Cheats for interface buttons and the debug menu: give coins, take them all, wipe the saved data.</summary>
public class CheatCodes : Behaviour
{
    public const string LOG_TAG = "[CheatCodes] ";

    /// <summary>The first cheat component in the loaded scenes, or none.</summary>
    public static CheatCodes? Find()
    {
        var found = FindObjectOfType<CheatCodes>(true);
        return found != null ? found : null;
    }

    /// <summary>One coin icon flies from the world origin to the counter and adds <paramref name="amount"/> on arrival.</summary>
    public void GiveMoney(int amount) => _ = CurrencyManager.AddCoin(Vector3.Zero, amount);

    /// <summary>Takes every coin held, leaving 0 (the argument is not used).</summary>
    public void ClearCurrency(int amount) => CurrencyManager.DeductCoins(CurrencyManager._coins);

    /// <summary>
    /// Deletes every saved key and keeps the store empty on disk for the rest of the run: the game's own saves
    /// (at a pause, a purchase, the quit) would otherwise write this run's progress straight back, and the next start
    /// would not be a first start. Play goes on from memory; the next start begins afresh.
    /// </summary>
    public void ClearSaveData()
    {
        SaveDataFacade.DeleteAll();
        bool written = PlayerPrefs.Current.DeleteAllAndStopSaving();
        if (written) Debug.LogWarning(LOG_TAG + "ClearSaveData: saved data deleted; nothing is saved until the game starts again");
        else Debug.LogError(LOG_TAG + "ClearSaveData: the emptied store could not be written; the saved data may come back at the next start");
    }
}
