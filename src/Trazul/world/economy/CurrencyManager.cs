using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The player's coins and bullets: a start-up job that reads both counters from the save store and writes them at
/// every save. Coins arrive with an icon flying to the HUD counter and count only when it lands; bullets change at
/// once. Every change raises an event with the signed change that happened.
/// </summary>
public class CurrencyManager : InitialisationObject
{
    public const string LOG_TAG = "[CurrencyManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>The coins of a player with no stored coin count.</summary>
    public int _playerStartCoins;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public int _sCoins;
        public int _sAmmo;
        public Action<int>? _onCoinValueChanged;
        public Action<int>? _onAmmoValueChanged;
        public bool _saveRegistered;
        // Landings of flights started at once, reused so a stream of notes and coins allocates nothing: one for every
        // coin and note icon the effects layer is made with, so a crowd of flights past any before allocates none.
        public readonly Stack<CoinLanding> _freeLandings = FreeLandings(HudTemplates.MoverCount(HudTemplates.COIN_MOVER) + HudTemplates.MoverCount(HudTemplates.CASH_MOVER));

        static Stack<CoinLanding> FreeLandings(int count)
        {
            var free = new Stack<CoinLanding>(count);
            for (int i = 0; i < count; i++) free.Push(new CoinLanding());
            return free;
        }
    }

    /// <summary>
    /// The completion of one coin flight started at once: counts its value when the icon lands (a flight's completion
    /// runs once) and goes back to the run's free list; in a later run it counts nothing.
    /// </summary>
    sealed class CoinLanding
    {
        RunState? _owner;
        EngineRuntime? _runtime;
        int _value;
        public readonly Action _arrive;

        public CoinLanding() => _arrive = Arrive;

        public static CoinLanding Rent(RunState owner, int value)
        {
            var landing = owner._freeLandings.Count > 0 ? owner._freeLandings.Pop() : new CoinLanding();
            landing._owner = owner;
            landing._runtime = EngineRuntime.Current;
            landing._value = value;
            return landing;
        }

        void Arrive()
        {
            var owner = _owner;
            if (owner == null) return;
            _owner = null;
            bool sameRun = ReferenceEquals(_runtime, EngineRuntime.Current);
            _runtime = null;
            if (!sameRun) return;
            owner._freeLandings.Push(this);
            OnCoinsArrived(_value);
        }
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Current coins; may be negative after an unchecked deduction.</summary>
    public static int _coins => S._sCoins;
    /// <summary>Current bullets; never below 0.</summary>
    public static int _ammo => S._sAmmo;
    public static int _pCoins => _coins;
    public static int _pAmmo => _ammo;

    /// <summary>Raised with the signed change after every change of the coins.</summary>
    public static event Action<int> _OnCoinValueChanged
    {
        add => S._onCoinValueChanged += value;
        remove => S._onCoinValueChanged -= value;
    }

    /// <summary>Raised with the signed change after every change of the bullets.</summary>
    public static event Action<int> _OnAmmoValueChanged
    {
        add => S._onAmmoValueChanged += value;
        remove => S._onAmmoValueChanged -= value;
    }

    // ---- start-up -----------------------------------------------------------------------------------------------

    public override void startInitialising()
    {
        base.startInitialising();
        _currentState = InitialisationState.INITIALISING;
        Load();
        // One class-wide registration per run: it writes only class-wide values, so it neither depends on this
        // scene object nor doubles when the next game scene starts the job again. It is made only after a load,
        // so a save before the first game scene cannot overwrite the stored counters with zeros.
        if (!S._saveRegistered)
        {
            S._saveRegistered = true;
            SaveDataFacade._pOnSave += SaveCounters;
        }
        _currentState = InitialisationState.FINISHED;
    }

    /// <summary>Reads both counters; a missing coin count gives the start coins, missing bullets 0, a negative count 0.</summary>
    public void Load()
    {
        int coins = SaveDataFacade.GetInt(GlobalDefines.SK_COINS, _playerStartCoins);
        if (coins < 0)
        {
            // Payments never take the count below 0, so a negative one is damage; it would block every purchase.
            Debug.LogWarning(LOG_TAG + "Load: Stored coins " + coins + " are below 0; using 0");
            coins = 0;
        }
        S._sCoins = coins;
        int ammo = SaveDataFacade.GetInt(GlobalDefines.SK_AMMO, 0);
        if (ammo < 0)
        {
            Debug.LogWarning(LOG_TAG + "Load: Stored bullets " + ammo + " are below 0; using 0");
            ammo = 0;
        }
        S._sAmmo = ammo;
    }

    /// <summary>Writes both counters (global group); the store flushes at its own save.</summary>
    public void Save() => SaveCounters();

    static void SaveCounters()
    {
        SaveDataFacade.SetInt(GlobalDefines.SK_COINS, S._sCoins);
        SaveDataFacade.SetInt(GlobalDefines.SK_AMMO, S._sAmmo);
    }

    // ---- coins --------------------------------------------------------------------------------------------------

    /// <summary>Flies a coin icon from a world point to the HUD coin counter and adds the value when it lands.</summary>
    public static Task AddCoin(Vector3 fromPosition, int value) =>
        FlyCoins(fromPosition, value, EngineRandom.Range(0.05f, 0.25f), 0.2f, EngineRandom.Range(0.35f, 0.45f),
            ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.WORLD_TO_UI);

    /// <summary>As <see cref="AddCoin"/> with the cash icon.</summary>
    public static Task AddCash(Vector3 fromPosition, int value) =>
        FlyCoins(fromPosition, value, EngineRandom.Range(0.05f, 0.25f), 0.2f, EngineRandom.Range(0.35f, 0.45f),
            ScreenLayerEffects.EMoverType.CASH, ScreenLayerEffects.EMoverAction.WORLD_TO_UI);

    /// <summary>As <see cref="AddCoin"/>, flying from a point of the interface.</summary>
    public static Task AddCoinUI(Vector3 fromUIPosition, int value) =>
        FlyCoins(fromUIPosition, value, 0.25f, 0f, EngineRandom.Range(0.4f, 0.55f),
            ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.UI_TO_UI);

    static Task FlyCoins(Vector3 from, int value, float upVelocity, float upDuration, float speed,
        ScreenLayerEffects.EMoverType type, ScreenLayerEffects.EMoverAction action)
    {
        // The common case, a layer ready to fly, starts the icon now without a task or a closure: a pile emptied onto
        // the player sends hundreds of these.
        var layer = ScreenLayerEffects._pInstance;
        if (layer != null)
        {
            var screen = ScreenGame._pInstance;
            Vector3 to = screen != null ? screen._pCoinPosition : Vector3.Zero;
            var landing = CoinLanding.Rent(S, value);
            try
            {
                if (layer.TryStartMoverNow(from, to, upVelocity, upDuration, speed, 0f, type, action, landing._arrive))
                    return Task.CompletedTask;
            }
            catch (Exception e)
            {
                Debug.LogError(LOG_TAG + "FlyCoins: The flight failed; counting the coins at once: " + e.Message);
                landing._arrive();
                return Task.CompletedTask;
            }
            // Not started: the landing was never handed out, so it goes back unused.
            S._freeLandings.Push(landing);
        }
        return FlyCoinsWhenReady(from, value, upVelocity, upDuration, speed, type, action);
    }

    static async Task FlyCoinsWhenReady(Vector3 from, int value, float upVelocity, float upDuration, float speed,
        ScreenLayerEffects.EMoverType type, ScreenLayerEffects.EMoverAction action)
    {
        var runtime = EngineRuntime.Current;
        bool landed = false;
        void Arrive()
        {
            // A flight lands once, and never in a later run than the one that started it.
            if (landed || !ReferenceEquals(runtime, EngineRuntime.Current)) return;
            landed = true;
            OnCoinsArrived(value);
        }

        var layer = ScreenLayerEffects._pInstance;
        if (layer == null)
        {
            // No effects layer to fly through: the coins still count, at once, rather than being lost.
            Arrive();
            return;
        }
        var screen = ScreenGame._pInstance;
        Vector3 to = screen != null ? screen._pCoinPosition : Vector3.Zero;
        try
        {
            await layer.StartMover(from, to, upVelocity, upDuration, speed, 0f, type, action, Arrive);
        }
        catch (Exception e)
        {
            Debug.LogError(LOG_TAG + "FlyCoins: The flight failed; counting the coins at once: " + e.Message);
            Arrive();
        }
    }

    static void OnCoinsArrived(int value)
    {
        var screen = ScreenGame._pInstance;
        if (screen != null) screen.PulseCoins();
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_COIN_GAIN);
        S._sCoins = Saturate((long)S._sCoins + value);
        S._onCoinValueChanged?.Invoke(value);
    }

    /// <summary>Takes coins at once, with no lower bound (callers check the balance).</summary>
    public static void DeductCoins(int amount)
    {
        int before = S._sCoins;
        S._sCoins = Saturate((long)S._sCoins - amount);
        S._onCoinValueChanged?.Invoke(S._sCoins - before);
    }

    // ---- bullets ------------------------------------------------------------------------------------------------

    /// <summary>Adds bullets at once.</summary>
    public static void AddAmmo(int value)
    {
        var screen = ScreenGame._pInstance;
        if (screen != null) screen.PulseAmmo();
        int before = S._sAmmo;
        S._sAmmo = (int)Math.Clamp((long)S._sAmmo + value, 0L, int.MaxValue);
        S._onAmmoValueChanged?.Invoke(S._sAmmo - before);
    }

    /// <summary>Takes bullets at once, not below 0; the event carries what was actually taken.</summary>
    public static void DeductAmmo(int amount)
    {
        int before = S._sAmmo;
        S._sAmmo = (int)Math.Clamp((long)S._sAmmo - amount, 0L, int.MaxValue);
        S._onAmmoValueChanged?.Invoke(S._sAmmo - before);
    }

    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
