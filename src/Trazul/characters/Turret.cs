using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A turret on the north shore. While it holds ammunition it fires one pooled projectile every <see cref="_fireDelay"/>
/// seconds along a barrel that follows a sight sweeping left and right by a pattern chosen by <see cref="ID"/>. It
/// earns cash notes (one every second shot, ten a kill) that fly onto its <see cref="CashPile"/>, and hands notes
/// out to the player standing in the pile; both directions run through small queues paced on the unscaled clock.
/// Its loaded bullets and pile notes are saved under keys made from its <see cref="ID"/>.
/// </summary>
public partial class Turret : Behaviour
{
    public const string LOG_TAG = "[Turret] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>Removal requests waiting at most; further ones are dropped until the queue drains.</summary>
    public const int MAX_CASH_REMOVAL_REQUESTS = 2;
    /// <summary>Notes a kill earns.</summary>
    public const int CASH_PER_KILL = 10;
    /// <summary>Pause after a batch of notes, either way.</summary>
    public const int CASH_BATCH_PAUSE_MS = 250;
    /// <summary>Most notes a saved pile may hold; more is a damaged save.</summary>
    public const int MAX_SAVED_NOTES = 1_000_000;
    /// <summary>Save keys: the bullets loaded and the notes on the pile of the turret with that <see cref="ID"/>.</summary>
    public const string SK_AMMO_FORMAT = "sk_turret{0}_ammo";
    public const string SK_CASH_FORMAT = "sk_turret{0}_cash";

    // Aim sweep: half-width in units, the faster pattern's rate, the narrow patterns' shift and blend.
    const float SWEEP_HALF_WIDTH = 16f;
    const float FAST_SWEEP_RATE = 1.618f;
    const float SHIFT_WOBBLE = 0.18f;
    const float SHIFT_BASE = 0.75f;
    const float NARROW_SELF = 0.3332f;
    const float NARROW_BASE = 0.6667f;
    const float BARREL_MAX_X = 0.6f;
    const float BARREL_MIN_Z = 0.7f;
    const float BARREL_PUNCH = 0.618f;
    const float BARREL_PUNCH_TIME = 0.382f;

    // ---- authored fields -------------------------------------------------------------------------------------

    /// <summary>Ammunition cap; 0 or less means no cap.</summary>
    public int _ammoMax;
    /// <summary>Seconds between shots.</summary>
    public float _fireDelay = IslandTuning.Design.TurretFireDelay;
    /// <summary>The ammunition as text, used when there is no indicator pile.</summary>
    public Text? _ammoReadout;
    /// <summary>The barrel: turned toward the sight and punched back at each shot.</summary>
    public GameObject? _barrelObj;
    /// <summary>Muzzle smoke, shown for one fire delay after each shot.</summary>
    public GameObject? _shootSmokeObj;
    /// <summary>The sweeping aim point.</summary>
    public GameObject? _aimSight;
    /// <summary>The muzzle: where projectiles start and which way they fly.</summary>
    public Transform? _startShootTrans;
    public CashPile? _cashPile;
    public bool _infiniteAmmo;
    public int _waveCutoffAutoAimedOnSpawn;
    /// <summary>Optional level display; replaces the text readout.</summary>
    public AmmoIndicatorPile? _ammoIndicatorPile;
    public int _indicatorAmmoMedium = 70;
    public int _indicatorAmmoHigh = 300;
    /// <summary>Selects the sweep pattern (0 to 3) and the drop direction of <see cref="DropCash"/>; names the save keys.</summary>
    public int ID;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] float _nextShootCountdown;
    [NonSerialized] int _ammoCount;
    [NonSerialized] int _cashCount;
    [NonSerialized] Vector3 _baseAimPos;
    [NonSerialized] int _shootIndex;
    [NonSerialized] readonly Queue<int> _cashAddAmountQueue = new();
    [NonSerialized] readonly Queue<int> _cashRemoveAmountQueue = new();
    [NonSerialized] public bool UPDATING_CASH_ADD_QUEUE;
    [NonSerialized] public bool UPDATING_CASH_REMOVE_QUEUE;
    [NonSerialized] public bool BREAK_ASYNC_CASHPILE;
    // A run in progress waits until this unscaled time, then ends (and, for a single note, counts it).
    [NonSerialized] float _addRunEndsAt;
    [NonSerialized] bool _addRunCountsOnEnd;
    [NonSerialized] float _removeRunEndsAt;
    [NonSerialized] WaveManager? _waveManager;
    [NonSerialized] Action? _onNewWave;
    [NonSerialized] Action? _save;
    [NonSerialized] bool _saveSubscribed;
    [NonSerialized] bool _restored;

    // ---- properties ------------------------------------------------------------------------------------------

    /// <summary>Bullets loaded now.</summary>
    public int _pAmmo => _ammoCount;
    /// <summary>Seconds to the next shot; 0 while stopped.</summary>
    public float _pFireCountdown => _nextShootCountdown;
    /// <summary>Notes on the pile as the turret counts them.</summary>
    public int _pCashCount => _cashCount;
    /// <summary>Shots fired since the scene began.</summary>
    public int _pShootIndex => _shootIndex;
    /// <summary>Removal requests not yet served.</summary>
    public int _pPendingCashRemovals => _cashRemoveAmountQueue.Count;
    /// <summary>Addition requests not yet served.</summary>
    public int _pPendingCashAdditions => _cashAddAmountQueue.Count;
    /// <summary>True when a whole further pack of bullets fits under the cap.</summary>
    public bool _pHasRoomForPack => _ammoMax <= 0 || _ammoMax - _ammoCount >= GameManager._pBulletsPerStackedAmmo;

    public string _pAmmoSaveKey => string.Format(CultureInfo.InvariantCulture, SK_AMMO_FORMAT, ID);
    public string _pCashSaveKey => string.Format(CultureInfo.InvariantCulture, SK_CASH_FORMAT, ID);

    // ---- lifecycle -------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        _save ??= Save;
        _onNewWave ??= OnNewWaveAimTurretIfNeeded;
        if (!_saveSubscribed)
        {
            SaveDataFacade._pOnSave += _save;
            _saveSubscribed = true;
        }
    }

    protected override void OnEnable() => SubscribeToWaves();

    protected override void OnDisable()
    {
        if (_waveManager != null && _onNewWave != null) _waveManager._OnNewWaveStart -= _onNewWave;
        _waveManager = null;
    }

    protected override void Start()
    {
        // The wave manager may have been built after this turret was enabled.
        SubscribeToWaves();
        if (_aimSight != null) _baseAimPos = _aimSight.transform.position;
        LearnSweepEnds();
        Restore();
        RefreshDisplay();
        if (_ammoReadout != null && (_ammoIndicatorPile != null || _infiniteAmmo)) _ammoReadout.enabled = false;
        if (_ammoCount > 0 || _infiniteAmmo) _nextShootCountdown = _fireDelay;
        if (_cashPile != null) _cashPile.SetCashAmount(_cashCount);
    }

    protected override void OnDestroy()
    {
        // No new addition run starts, and a run in progress stops at its next note.
        UPDATING_CASH_ADD_QUEUE = true;
        BREAK_ASYNC_CASHPILE = true;
        if (_saveSubscribed && _save != null) SaveDataFacade._pOnSave -= _save;
        _saveSubscribed = false;
    }

    void SubscribeToWaves()
    {
        if (_waveManager != null || _onNewWave == null) return;
        var manager = WaveManager.FindInScene();
        if (manager == null) return;
        _waveManager = manager;
        manager._OnNewWaveStart += _onNewWave;
    }

    /// <summary>Listener of the wave start; turrets keep their sweep, so it only reads the record.</summary>
    public void OnNewWaveAimTurretIfNeeded()
    {
        _ = GameManager._pSaveData._data._currentWave;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        UpdateShoot(dt);
        UpdateBarrelAim();
        UpdateRemoveCashFromPileQueue();
        UpdateAddCashToPileQueue();
    }

    // ---- firing ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The fire timer: counts down, and on reaching 0 fires when there is ammunition (restarting the countdown) or
    /// stops at 0 until a reload restarts it.
    /// </summary>
    public void UpdateShoot(float deltaTime)
    {
        if (_nextShootCountdown <= 0f) return;
        _nextShootCountdown -= deltaTime;
        // Reaching exactly 0 counts as due: a countdown left at 0 would read as stopped for ever.
        if (_nextShootCountdown > 0f) return;
        if (_ammoCount > 0 || _infiniteAmmo)
        {
            Shoot();
            _nextShootCountdown = _fireDelay;
        }
        else _nextShootCountdown = 0f;
    }

    /// <summary>Fires one projectile from the muzzle, shows the smoke, punches the barrel and earns a note every second shot.</summary>
    public void Shoot()
    {
        if (!_infiniteAmmo) _ammoCount = Math.Max(0, _ammoCount - 1);
        RefreshDisplay();
        var bullet = ObjectPool.AllocateTurretBulletFromPool();
        var projectile = bullet != null ? bullet.GetComponent<TurretProjectile>() : null;
        if (projectile != null) projectile.Reset(this);
        if (_shootSmokeObj != null)
        {
            _shootSmokeObj.SetActive(true);
            CancelInvoke(nameof(ResetSmokeFX));
            Invoke(nameof(ResetSmokeFX), _fireDelay);
        }
        if (_barrelObj != null && _startShootTrans != null && !Tweens.IsTweening(_barrelObj.transform))
            _barrelObj.transform.DOPunchPosition(_startShootTrans.forward * -BARREL_PUNCH, _fireDelay * BARREL_PUNCH_TIME, 10, 1f);
        if (_shootIndex % 2 == 0) AddCashToPile(1);
        _shootIndex++;
    }

    /// <summary>Hides the muzzle smoke (called by name one fire delay after a shot).</summary>
    public void ResetSmokeFX()
    {
        if (_shootSmokeObj != null) _shootSmokeObj.SetActive(false);
    }

    /// <summary>Moves the sight along this turret's sweep and turns the barrel toward it.</summary>
    public void UpdateBarrelAim()
    {
        if (_aimSight == null) return;
        var sight = _aimSight.transform;
        var p = sight.position;
        sight.position = new Vector3(SightX(SweepPhase(Time.timeSinceLevelLoad)), p.Y, p.Z);
        if (_barrelObj == null) return;
        if (!TryBarrelX(sight.position, out float c)) return;
        _barrelObj.transform.forward = Vector3.Normalize(new Vector3(c, 0f, MathF.Max(c, BARREL_MIN_Z)));
    }

    /// <summary>The sweep's phase at t seconds since the scene loaded: the narrow patterns run faster.</summary>
    float SweepPhase(float t) => ID > 1 ? t * FAST_SWEEP_RATE : t;

    /// <summary>The sight's x at a sweep phase: by sine or cosine around its base point, the narrow patterns shifted.</summary>
    float SightX(float phase)
    {
        float x0 = _baseAimPos.X;
        float a = (ID & 1) == 1 ? MathF.Cos(phase) : MathF.Sin(phase);
        float x = x0 + SWEEP_HALF_WIDTH * a;
        if (ID == 2) x += (MathF.Abs(SHIFT_WOBBLE * MathF.Cos(phase * 0.5f)) + SHIFT_BASE) * SWEEP_HALF_WIDTH;
        else if (ID == 3) x -= (MathF.Abs(SHIFT_WOBBLE * MathF.Sin(phase * 0.5f)) + SHIFT_BASE) * SWEEP_HALF_WIDTH;
        if (ID >= 2) x = NARROW_SELF * x + NARROW_BASE * x0;
        return x;
    }

    /// <summary>The barrel's sideways direction toward a sight point, held inside the barrel's swing; false on top of the turret.</summary>
    bool TryBarrelX(Vector3 sightPosition, out float c)
    {
        c = 0f;
        var d = sightPosition - transform.position;
        if (d.LengthSquared() < 1e-8f) return false;
        c = Math.Clamp(Vector3.Normalize(d).X, -BARREL_MAX_X, BARREL_MAX_X);
        return true;
    }

    // ---- ammunition ------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads bullets: all of them without a cap, else what fits under it. The player's ammunition counter goes down by
    /// the number actually loaded, so bullets that did not fit stay with the player. A turret that was empty fires
    /// again one fire delay later.
    /// </summary>
    public void ReloadAmmo(int amount)
    {
        int added = LoadBullets(amount);
        if (added > 0) CurrencyManager.DeductAmmo(added);
    }

    /// <summary>Puts up to amount bullets in under the cap and restarts an empty turret; returns how many went in.</summary>
    protected int LoadBullets(int amount)
    {
        // A load before the first frame lands on top of the saved bullets.
        Restore();
        Debug.Log(LOG_TAG + "ReloadAmmo _ammoMax " + _ammoMax + " : " + _ammoCount);
        if (amount <= 0)
        {
            // A reload of nothing still refreshes the display (bullets may have been put in another way).
            RefreshDisplay();
            return 0;
        }
        bool wasEmpty = _ammoCount <= 0;
        int added = _ammoMax <= 0 ? amount : Math.Clamp(_ammoMax - _ammoCount, 0, amount);
        _ammoCount = (int)Math.Min((long)_ammoCount + added, int.MaxValue);
        Debug.Log(LOG_TAG + "ReloadAmmo done " + _ammoCount);
        RefreshDisplay();
        if (wasEmpty && added > 0) _nextShootCountdown = _fireDelay;
        return added;
    }

    void RefreshDisplay()
    {
        if (_ammoIndicatorPile != null) RefreshAmmoIndicatorPile();
        else RefreshAmmoReadout();
    }

    /// <summary>Shows none, one, two or three piles by the loaded bullets and the two thresholds.</summary>
    public void RefreshAmmoIndicatorPile()
    {
        if (_ammoIndicatorPile == null) return;
        int index = _ammoCount >= _indicatorAmmoHigh ? 2 : _ammoCount >= _indicatorAmmoMedium ? 1 : _ammoCount >= 1 ? 0 : -1;
        _ammoIndicatorPile.ShowVisibleIndex(index);
    }

    /// <summary>The bullets as text ("count" or "count / cap"); empty with infinite ammunition.</summary>
    public void RefreshAmmoReadout()
    {
        if (_ammoReadout == null) return;
        if (_infiniteAmmo) { _ammoReadout.text = ""; return; }
        string count = _ammoCount.ToString(CultureInfo.InvariantCulture);
        _ammoReadout.text = _ammoMax != 0 ? count + " / " + _ammoMax.ToString(CultureInfo.InvariantCulture) : count;
    }

    // ---- saving ----------------------------------------------------------------------------------------------

    void Save()
    {
        // A turret that never started has not read its keys: it must not write over them.
        if (!_restored) return;
        SaveDataFacade.SetInt(_pAmmoSaveKey, _ammoCount);
        SaveDataFacade.SetInt(_pCashSaveKey, _cashCount);
    }

    // Saved counts are untrusted: out-of-range values are logged and clamped, and the game goes on.
    void Restore()
    {
        if (_restored) return;
        _restored = true;
        int maxAmmo = _ammoMax > 0 ? _ammoMax : int.MaxValue;
        int ammo = ReadSaved(_pAmmoSaveKey, maxAmmo, "bullets");
        int cash = ReadSaved(_pCashSaveKey, MAX_SAVED_NOTES, "notes");
        // Bullets or notes put in before the first frame stay, on top of the saved ones.
        _ammoCount = (int)Math.Min((long)ammo + _ammoCount, maxAmmo);
        _cashCount = (int)Math.Min((long)cash + _cashCount, MAX_SAVED_NOTES);
    }

    int ReadSaved(string key, int max, string what)
    {
        int value = SaveDataFacade.GetInt(key, 0);
        if (value >= 0 && value <= max) return value;
        int clamped = Math.Clamp(value, 0, max);
        Debug.LogWarning(LOG_TAG + "Restore: saved " + what + " " + value + " of turret " + ID + " are out of range; using " + clamped);
        return clamped;
    }

    // ---- cash ------------------------------------------------------------------------------------------------

    /// <summary>Queues amount notes to fly onto the pile.</summary>
    public void AddCashToPile(int amount)
    {
        if (amount <= 0) return;
        _cashAddAmountQueue.Enqueue(amount);
    }

    /// <summary>Queues a request to hand amount notes to the player; dropped while two requests wait.</summary>
    public void RemoveCashFromPile(int amount)
    {
        if (amount <= 0) return;
        if (_cashRemoveAmountQueue.Count >= MAX_CASH_REMOVAL_REQUESTS) return;
        _cashRemoveAmountQueue.Enqueue(amount);
    }

    /// <summary>
    /// Serves the addition queue, one run at a time: a lone note lands (0.86375 s) before it is counted; a batch (a
    /// kill's ten, or everything queued while a run was in progress) is counted at once and the queue then pauses 250 ms.
    /// </summary>
    public void UpdateAddCashToPileQueue()
    {
        if (UPDATING_CASH_ADD_QUEUE)
        {
            if (BREAK_ASYNC_CASHPILE || Time.unscaledTime < _addRunEndsAt) return;
            if (_addRunCountsOnEnd) CountNote();
            _addRunCountsOnEnd = false;
            UPDATING_CASH_ADD_QUEUE = false;
        }
        if (_cashAddAmountQueue.Count == 0) return;
        // Notes queued meanwhile go in as one batch: a turret earns a note every 0.8 s and a lone note's run takes
        // 0.86 s, so taking them one by one would leave the pile ever further behind and the queue ever longer.
        long sum = 0;
        while (_cashAddAmountQueue.Count > 0) sum += _cashAddAmountQueue.Dequeue();
        int n = (int)Math.Min(sum, int.MaxValue);
        UPDATING_CASH_ADD_QUEUE = true;
        float now = Time.unscaledTime;
        if (n == 1)
        {
            float travel = SendNoteToPile(0);
            _addRunCountsOnEnd = true;
            _addRunEndsAt = now + (int)(travel * 1000f) / 1000f;
            return;
        }
        for (int i = 0; i < n; i++)
        {
            SendNoteToPile(i);
            CountNote();
        }
        _addRunEndsAt = now + CASH_BATCH_PAUSE_MS / 1000f;
    }

    float SendNoteToPile(int i)
    {
        var from = transform.position + Vector3.UnitY * 8f - Vector3.UnitZ * 4f;
        var note = ObjectPool.AllocatePileCashFromPool(from);
        var item = note != null ? note.GetComponent<CashPileItem>() : null;
        if (item == null || _cashPile == null) return CashPileItem.TRAVEL_TIME;
        return item.TravelToPileLocation(_cashPile.GetPileSlotPos(_cashCount), i % 2 == 0);
    }

    void CountNote()
    {
        _cashCount = _cashCount < int.MaxValue ? _cashCount + 1 : _cashCount;
        if (_cashPile != null) _cashPile.SetCashAmount(_cashCount);
    }

    /// <summary>
    /// Serves the removal queue, one run at a time: takes up to the requested notes off the top of the pile (each
    /// flies to the player, who gains it), lowering the count by exactly the notes taken; a batch pauses 250 ms.
    /// </summary>
    public void UpdateRemoveCashFromPileQueue()
    {
        if (UPDATING_CASH_REMOVE_QUEUE)
        {
            if (BREAK_ASYNC_CASHPILE || Time.unscaledTime < _removeRunEndsAt) return;
            UPDATING_CASH_REMOVE_QUEUE = false;
        }
        if (_cashRemoveAmountQueue.Count == 0) return;
        if (_cashCount <= 0)
        {
            _cashRemoveAmountQueue.Clear();
            return;
        }
        int n = Math.Min(_cashCount, _cashRemoveAmountQueue.Dequeue());
        if (n < 1) return;
        for (int i = 0; i < n; i++)
        {
            _cashCount--;
            var p = _cashPile != null ? _cashPile.GetPileSlotPos(_cashCount) : transform.position;
            var note = ObjectPool.AllocatePileCashFromPool(p);
            var item = note != null ? note.GetComponent<CashPileItem>() : null;
            if (item != null) item.CollectionAnim(p, i % 2 == 0);
            if (_cashPile != null) _cashPile.SetCashAmount(_cashCount);
        }
        if (n >= 2)
        {
            UPDATING_CASH_REMOVE_QUEUE = true;
            _removeRunEndsAt = Time.unscaledTime + CASH_BATCH_PAUSE_MS / 1000f;
        }
    }

    /// <summary>Drops one cash pickup behind the barrel (debug menu); a tight pile drops closer.</summary>
    public void DropCash(int multiplier, bool tightPile)
    {
        if (_barrelObj == null) return;
        var barrel = _barrelObj.transform;
        var fwd = barrel.forward;
        float b = tightPile ? 0.382f : 0.618f;
        float k = tightPile ? 0.045f : 0.09f;
        var at = barrel.position - fwd * (b + k * (EngineRandom.value + 1f + EngineRandom.value));
        var pickup = ObjectPool.AllocateCashFromPool(at);
        if (pickup == null) return;
        var spawn = pickup.GetComponent<SpawnPickupOnWorld>();
        if (spawn != null) spawn._coinAmount = Math.Max(1, multiplier);
    }
}
