using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The upgrade station of an ammunition producer. While the player stands on it, coins flow into the next level's
/// price a step at a time, one coin flying from the HUD for each step; when the price is paid the level rises and
/// the producer runs at that level's speeds. Level and coins still owed are saved under keys from the station's
/// position.
/// </summary>
public class ItemProducerUpgrader : Behaviour
{
    public const string LOG_TAG = "[ItemProducerUpgrader] ";

    public const float START_PURCHASE_SPEED = 1.618f;
    public const float PURCHASE_SPEED_GROWTH = 1.225f;
    public const float COINS_PER_SPEED = 50f;
    /// <summary>The largest step; the payment speed stops growing there.</summary>
    public const int MAX_STEP = 239;
    public const float COIN_FLIGHT_SPEED = 0.35f;
    public const float LEVEL_UP_PFX_TIME = 2.5f;
    /// <summary>Seconds after the level loaded before landings shake the camera.</summary>
    public const float EFFECT_GRACE = 2f;
    public const string KEY_SUFFIX = "itemProdupg";
    const int ABSENT = int.MinValue;

    public ItemProducer? _assembler;
    public SpeechBubble? _uiBubble;
    public Text? _levelTxt;
    public Text? _uiPopupNextLevelTxt;
    public Text? _uiPopupNextLevelCashRequiredTxt;
    /// <summary>Price of level i to i + 1 at index i; the last level is the length - 1.</summary>
    public int[] _cashRequiredForLvl = Array.Empty<int>();
    /// <summary>Production multiplier of each level.</summary>
    public float[] _levelToMultiplier = Array.Empty<float>();
    public GameObject? _circle;
    public Image? _lvlProgressImg;
    public GameObject? _lvlUpPFX;
    public ReactBounce? _lvlUpReact;

    [NonSerialized] bool _producerUpgradingInProgress;
    [NonSerialized] Vector3 _fromPos;
    [NonSerialized] bool _initialised;
    [NonSerialized] float _startPurchaseSpeed = START_PURCHASE_SPEED;
    [NonSerialized] float _purchaseSpeed = START_PURCHASE_SPEED;
    [NonSerialized] int _cashRequirementsForNextLvl;
    [NonSerialized] int _lvl;
    [NonSerialized] bool _savesSubscribed;
    [NonSerialized] bool _waitsForInitialisation;

    public int _pLvl => _lvl;
    public int _pCashRequirementsForNextLvl => _cashRequirementsForNextLvl;
    public bool _pUpgradeInProgress => _producerUpgradingInProgress;
    public float _pPurchaseSpeed => _purchaseSpeed;
    public int _pLastLevel => Math.Max(0, _cashRequiredForLvl.Length - 1);

    /// <summary>The level key: "T-{x}_{z}_" + the parent's tag + "itemProdupg", x and z the world position truncated.</summary>
    public string _pSaveKey
    {
        get
        {
            var p = transform.position;
            string tag = transform.parent != null ? transform.parent.gameObject.tag : "Untagged";
            return "T-" + ((int)p.X).ToString(CultureInfo.InvariantCulture) + "_" + ((int)p.Z).ToString(CultureInfo.InvariantCulture) + "_" + tag + KEY_SUFFIX;
        }
    }

    protected override void Start()
    {
        if (GameManager._pIsInitialised) Setup(_assembler, false);
        else
        {
            _waitsForInitialisation = true;
            GameManager._OnInitialised += ConfigureInit;
        }
    }

    protected override void OnDestroy()
    {
        if (_waitsForInitialisation) GameManager._OnInitialised -= ConfigureInit;
        _waitsForInitialisation = false;
        if (_savesSubscribed) SaveDataFacade._pOnSave -= Save;
        _savesSubscribed = false;
    }

    void ConfigureInit()
    {
        if (_waitsForInitialisation) GameManager._OnInitialised -= ConfigureInit;
        _waitsForInitialisation = false;
        Setup(_assembler, false);
    }

    /// <summary>True at the last level.</summary>
    public bool MaxLevelReached() => _lvl >= _cashRequiredForLvl.Length - 1;

    /// <summary>Sets the station up for assembler: at start-up from the save, during play for the level just reached.</summary>
    public void Setup(ItemProducer? assemblerToUpgrade, bool duringGameplay)
    {
        if (_initialised && !duringGameplay) return;
        _assembler = assemblerToUpgrade;
        _startPurchaseSpeed = _purchaseSpeed = START_PURCHASE_SPEED;
        bool loadedPaid = false;
        if (duringGameplay)
        {
            if (_lvl < _cashRequiredForLvl.Length - 1) _cashRequirementsForNextLvl = _cashRequiredForLvl[_lvl];
        }
        else
        {
            loadedPaid = Load();
            if (!_savesSubscribed)
            {
                _savesSubscribed = true;
                SaveDataFacade._pOnSave += Save;
            }
        }
        Debug.Log("Setup " + name + " _lvl:" + _lvl + " > " + _levelToMultiplier.Length);
        ApplyLevel();
        _initialised = true;
        // A level whose price was all paid when the game closed completes now.
        if (loadedPaid) UpdatePurchaseProgress();
    }

    void ApplyLevel()
    {
        if (_levelToMultiplier.Length == 0) return;
        int level = Math.Min(_lvl, _levelToMultiplier.Length - 1);
        float m = _levelToMultiplier[level];
        if (_assembler != null)
        {
            _assembler.SetResourceLoadingMultiplier((m + 1f) * 0.5f);
            if (m > 0f) _assembler._productionSpeed = m;
        }
        if (_levelTxt != null) _levelTxt.text = (_lvl + 1).ToString(CultureInfo.InvariantCulture);
        if (_uiPopupNextLevelTxt != null) _uiPopupNextLevelTxt.text = (Math.Min(_lvl + 1, _cashRequiredForLvl.Length) + 1).ToString(CultureInfo.InvariantCulture);
        if (_uiPopupNextLevelCashRequiredTxt != null) _uiPopupNextLevelCashRequiredTxt.text = _cashRequirementsForNextLvl.ToString(CultureInfo.InvariantCulture);
    }

    // Returns true when the saved owed amount says the level was paid in full.
    bool Load()
    {
        string key = _pSaveKey;
        int saved = SaveDataFacade.GetInt(key, 0);
        int last = _pLastLevel;
        if (saved < 0 || saved > last)
        {
            int clamped = Math.Clamp(saved, 0, last);
            Debug.LogWarning(LOG_TAG + "Load: saved level " + saved + " at " + key + " is out of range 0.." + last + "; using " + clamped);
            saved = clamped;
        }
        _lvl = saved;
        if (_lvl < _cashRequiredForLvl.Length - 1)
        {
            int price = _cashRequiredForLvl[_lvl];
            int owed = SaveDataFacade.GetInt(key + "c", ABSENT);
            bool paid = owed == 0;
            if (owed == ABSENT || owed < 0 || owed > price)
            {
                if (owed != ABSENT) Debug.LogWarning(LOG_TAG + "Load: saved owed amount " + owed + " at " + key + "c is out of range 0.." + price + "; owing the full price");
                owed = price;
            }
            _cashRequirementsForNextLvl = owed;
            if (_circle != null) _circle.SetActive(true);
            Debug.Log("LOAD: NOTMAX" + name + " _lvl" + _lvl + " _cashRequiredForLvl.Length - 1 " + (_cashRequiredForLvl.Length - 1) + " " + "False");
            return paid;
        }
        if (_circle != null) _circle.SetActive(false);
        _cashRequirementsForNextLvl = -1;
        Debug.Log("LOAD: MAX" + name);
        return false;
    }

    /// <summary>Writes the level and the owed amount.</summary>
    public void Save()
    {
        string key = _pSaveKey;
        SaveDataFacade.SetInt(key, _lvl);
        SaveDataFacade.SetInt(key + "c", _cashRequirementsForNextLvl);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER) || _cashRequirementsForNextLvl <= 0) return;
        var hud = ScreenGame._pInstance;
        _fromPos = hud != null ? hud._pCoinPosition : Vector3.Zero;
        if (_uiBubble != null) _uiBubble.Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        if (_uiBubble != null) _uiBubble.Hide();
        _purchaseSpeed = _startPurchaseSpeed;
    }

    [StayTags(GlobalDefines.TAG_PLAYER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER)) TrySpendCashToUpgradeItemProducer();
    }

    /// <summary>The next payment step: min(coins held, the speed's step, what is still owed).</summary>
    public int NextStep() => Math.Min(Math.Min(CurrencyManager._coins, StepAtSpeed(_purchaseSpeed)), Math.Max(0, _cashRequirementsForNextLvl));

    /// <summary>ceil(speed x 50), at most <see cref="MAX_STEP"/>.</summary>
    public static int StepAtSpeed(float speed) => (int)Math.Min(MAX_STEP, Math.Ceiling(speed * COINS_PER_SPEED));

    /// <summary>Pays one step while the player stands on the station and no coin of it is in the air.</summary>
    public void TrySpendCashToUpgradeItemProducer()
    {
        if (_lvl >= _cashRequiredForLvl.Length - 1 && _cashRequirementsForNextLvl != -1)
        {
            _cashRequirementsForNextLvl = -1;
            if (_uiBubble != null) _uiBubble.Hide();
            if (_circle != null) _circle.SetActive(false);
            UpdatePurchaseProgress();
            return;
        }
        if (_circle == null || !_circle.activeSelf || _producerUpgradingInProgress || !_initialised) return;
        // In the background the station takes nothing (the close has saved what it holds).
        if (AppOpenCloseEvents._pHasHandledAppClose) return;
        int amount = NextStep();
        if (StepAtSpeed(_purchaseSpeed) < MAX_STEP) _purchaseSpeed *= PURCHASE_SPEED_GROWTH;
        if (amount < 1) return;
        CurrencyManager.DeductCoins(amount);
        _cashRequirementsForNextLvl -= amount;
        SendCoin();
    }

    /// <summary>Flies one coin from the HUD to the station; its landing (or its cut) counts the payment and frees the station.</summary>
    public async void SendCoin()
    {
        _producerUpgradingInProgress = true;
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_WHOOSH);
        var runtime = EngineRuntime.Current;
        bool landed = false;
        void Land()
        {
            if (landed || !ReferenceEquals(runtime, EngineRuntime.Current)) return;
            landed = true;
            try
            {
                if (!EngineObject.IsAlive(this)) return;
                if (Time.timeSinceLevelLoad > EFFECT_GRACE)
                {
                    GameManager.ShakeCamera(1.5f, 0.25f, 5f);
                    var fx = ObjectPool.AllocateImpactPfxFromPool(transform.position);
                    if (fx != null) ObjectPool.ReturnImpactPfxToPool(fx, 2f);
                }
                UpdatePurchaseProgress();
                // Each landed step is on disk at once: a crash after it neither loses the coins nor pays them twice.
                SaveData.SaveNow("paid a step into " + name);
            }
            finally
            {
                _producerUpgradingInProgress = false;
            }
        }
        var layer = ScreenLayerEffects._pInstance;
        var hud = ScreenGame._pInstance;
        if (layer == null)
        {
            Land();
            return;
        }
        try
        {
            await layer.StartMover(hud != null ? hud._pCoinPosition : _fromPos, transform.position, 0f, 0f, COIN_FLIGHT_SPEED, 0f,
                ScreenLayerEffects.EMoverType.COIN, ScreenLayerEffects.EMoverAction.UI_TO_WORLD, Land);
        }
        catch (Exception e)
        {
            // The flight lands through its completion (also when it is cut or cannot start); a failure lands it here.
            Debug.LogError(LOG_TAG + "SendCoin: the coin flight failed; landing it at once: " + e.Message);
            Land();
        }
    }

    /// <summary>Shows the paid fraction; a fully paid level rises and the producer takes the new level's speeds.</summary>
    public void UpdatePurchaseProgress()
    {
        if (_lvl >= _cashRequiredForLvl.Length - 1) return;
        int price = _cashRequiredForLvl[_lvl];
        int owed = Math.Max(0, _cashRequirementsForNextLvl);
        if (price < 1) return;
        float fill = 1f - owed / (float)price;
        if (_lvlProgressImg != null) _lvlProgressImg.fillAmount = fill;
        // The bubble shows what is still owed, step by step, not the price the level started at.
        if (_uiPopupNextLevelCashRequiredTxt != null) _uiPopupNextLevelCashRequiredTxt.text = owed.ToString(CultureInfo.InvariantCulture);
        if (fill < 1f) return;
        Debug.Log("ProducerUpgrader Purchased ");
        _lvl++;
        if (_lvl < _cashRequiredForLvl.Length)
        {
            if (_lvlUpPFX != null)
            {
                _lvlUpPFX.SetActive(true);
                Invoke(nameof(ResetLevelUpPFX), LEVEL_UP_PFX_TIME);
            }
            if (_lvlUpReact != null) _lvlUpReact.Bounce(1f, true);
        }
        if (_lvl >= _cashRequiredForLvl.Length - 1)
        {
            _cashRequirementsForNextLvl = -1;
            if (_circle != null) _circle.SetActive(false);
            if (_uiBubble != null) _uiBubble.Hide();
        }
        if (_lvlProgressImg != null) _lvlProgressImg.fillAmount = 0f;
        Setup(_assembler, true);
    }

    /// <summary>Hides the level-up effect.</summary>
    public void ResetLevelUpPFX()
    {
        if (_lvlUpPFX != null) _lvlUpPFX.SetActive(false);
    }
}
