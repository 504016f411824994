using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A shop upgrade station: a circle of the market that belongs to one player level. Fenced until the player reaches
/// that level (walking in then shows the level bubble), it opens the shop choice once, and after the chosen shop has
/// dropped in it takes payment while the player stands in it: coins or one resource, in growing steps, one icon
/// flying from the HUD per step. When the owed amount of the shop's level has landed the shop rises one level; the
/// station hides itself once its shop has reached the last level it offers. The amount still owed is saved under
/// a key built from where the station stands.
/// </summary>
public class ShopUpgrader : Behaviour
{
    public const string LOG_TAG = "[ShopUpgrader] ";
    public const string KEY_SUFFIX = "shopupg";
    public const float START_PURCHASE_SPEED = 1.618f;
    public const float PURCHASE_SPEED_GROWTH = 1.225f;
    /// <summary>The payment speed stops growing once it reaches this.</summary>
    public const float MAX_PURCHASE_SPEED = 10f;
    public const float FLIGHT_SPEED = 0.35f;
    public const float HIDE_BLUEPRINT_DELAY = 0.5f;
    /// <summary>Seconds after the level loaded before landings shake the camera.</summary>
    public const float EFFECT_GRACE = 2f;
    public const float IMPACT_RETURN = 2f;
    public const string PURCHASE_TITLE = "Purchase";
    const int ABSENT = int.MinValue;

    /// <summary>A payment flight of this station is under way; no new payment starts until it lands.</summary>
    [NonSerialized] public bool SHOP_UPGRADING_IN_PROGRESS;
    public GlobalDefines.EResourceType _upgradeResourceSrc = GlobalDefines.EResourceType.COIN;
    /// <summary>Entry i: the amount owed to raise the shop from level i; the length is the level the station is done at.</summary>
    public int[] _resourceRequiredForLvl = Array.Empty<int>();
    public SpeechBubble? _progressBubble;
    public Text? _progressText;
    public Text? _lvlTitleText;
    public Text? _lvlValueText;
    public Slider? _progressSlider;
    public GameObject? _progressFillBar;
    public GameObject? _fenceLockObj;
    public GameObject? _bluePrintObj;
    public GameObject? _starRating;
    public GameObject? _circle;
    public GameObject? _openCircle;
    /// <summary>The player level the station needs; a shop chosen here starts at this level.</summary>
    public int _baseLvl;
    public Text? _lvlTxt;
    /// <summary>The kind of the shop chosen here (set by the shop choice, and from the shop at a load).</summary>
    public Shop.eShopType _unlockedShopType;

    /// <summary>Amount still owed for the shop's level; -1 once the station is done.</summary>
    [NonSerialized] public int _resourceRequirements = 1;
    [NonSerialized] Vector3 _fromPos;
    [NonSerialized] bool _initialised;
    [NonSerialized] float _startPurchaseSpeed = START_PURCHASE_SPEED;
    [NonSerialized] float _purchaseSpeed = START_PURCHASE_SPEED;
    [NonSerialized] Shop? _shop;
    [NonSerialized] bool _savesSubscribed;
    // Set while the station sets itself up again after a completed level: the shop has risen already, and the
    // amount owed is the new level's from the table (whatever an earlier save stored).
    [NonSerialized] bool _resettingAfterCompletion;
    [NonSerialized] readonly List<UIFromToMover> _flights = new();

    public string _pSaveKey
    {
        get
        {
            var p = transform.position;
            string tag = transform.parent != null ? transform.parent.gameObject.tag : "Untagged";
            return "T-" + ((int)p.X).ToString(CultureInfo.InvariantCulture) + "_" + ((int)p.Z).ToString(CultureInfo.InvariantCulture) + "_" + tag + KEY_SUFFIX;
        }
    }

    public int _pLvl => _baseLvl;
    /// <summary>The station's shop; null until one was chosen here (or loaded for it).</summary>
    public Shop? _pShop => _shop != null ? _shop : null;
    public bool _pIsInitialised => _initialised;
    public float _pPurchaseSpeed => _purchaseSpeed;
    /// <summary>Payment icons of this station still in the air.</summary>
    public int _pFlightsInAir => _flights.Count;

    protected override void Awake()
    {
        if (_lvlTxt != null) _lvlTxt.text = _baseLvl.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (_savesSubscribed) SaveDataFacade._pOnSave -= Save;
        _savesSubscribed = false;
    }

    /// <summary>True when the station has a shop at (or above) the last level its table offers.</summary>
    public bool MaxLevelReached() => _shop != null && _shop._lvl >= _resourceRequiredForLvl.Length;

    /// <summary>The amount owed at level lvl: 0 with an empty table; a level outside the table reads its nearest entry.</summary>
    public int GetResRequired(int lvl)
    {
        if (_resourceRequiredForLvl.Length == 0) return 0;
        return _resourceRequiredForLvl[Math.Clamp(lvl, 0, _resourceRequiredForLvl.Length - 1)];
    }

    /// <summary>
    /// Sets the station up for its shop: the shop moves to the station (and, just chosen, rises to the station's
    /// level and drops in), the owed amount is loaded, the fence comes down. A set-up station ignores further calls.
    /// </summary>
    public void Setup(Shop? shopToUpgrade, bool duringGameplay)
    {
        if (_initialised) return;
        _shop = shopToUpgrade != null ? shopToUpgrade : null;
        if (_shop != null && Shop.IsChoosableType(_shop._shopType)) _unlockedShopType = _shop._shopType;
        bool active = _resourceRequiredForLvl.Length == 0 || !MaxLevelReached();
        gameObject.SetActive(active);
        if (active && _shop != null)
        {
            var p = _shop.transform.position;
            _shop.transform.position = new Vector3(transform.position.X, p.Y, p.Z);
            if (duringGameplay && !_resettingAfterCompletion) _shop.UpgradeShop(_baseLvl);
        }
        _startPurchaseSpeed = _purchaseSpeed = START_PURCHASE_SPEED;
        Load();
        if (!_savesSubscribed)
        {
            _savesSubscribed = true;
            SaveDataFacade._pOnSave += Save;
        }
        if (_fenceLockObj != null) _fenceLockObj.SetActive(false);
        if (isActiveAndEnabled) Invoke(nameof(HideBlueprint), HIDE_BLUEPRINT_DELAY);
        else HideBlueprint();
        _initialised = true;
        RefreshProgress();
    }

    /// <summary>Reads the owed amount of the shop's level (the stored one wins when its key exists) or marks the station done.</summary>
    public void Load()
    {
        if (_circle != null) _circle.SetActive(true);
        if (!MaxLevelReached())
        {
            if (_shop == null) _shop = ShopManager.GetShopByType(_unlockedShopType);
            int required = GetResRequired(_shop != null ? _shop._lvl : 0);
            if (_resettingAfterCompletion) _resourceRequirements = required;
            else
            {
                int stored = SaveDataFacade.GetInt(_pSaveKey, ABSENT);
                if (stored != ABSENT && (stored < 0 || stored > required))
                {
                    Debug.LogWarning(LOG_TAG + "Load: saved owed amount " + stored + " at " + _pSaveKey + " is out of range 0.." + required + "; owing " + required);
                    stored = required;
                }
                _resourceRequirements = stored == ABSENT ? required : stored;
            }
        }
        else if (!_initialised)
        {
            if (_circle != null) _circle.SetActive(false);
            _resourceRequirements = -1;
        }
        if (_shop != null) _shop._upgrader = this;
    }

    /// <summary>Writes the owed amount.</summary>
    public void Save() => SaveDataFacade.SetInt(_pSaveKey, _resourceRequirements);

    /// <summary>Hides the blueprint (a delayed call by name after the set-up).</summary>
    public void HideBlueprint()
    {
        if (_bluePrintObj != null) _bluePrintObj.SetActive(false);
    }

    /// <summary>The locked look (fence, blueprint, stars) exactly when not unlocked; the open circle exactly when unlocked.</summary>
    public void SetUnlocked(bool unlocked)
    {
        if (_fenceLockObj != null) _fenceLockObj.SetActive(!unlocked);
        if (_bluePrintObj != null) _bluePrintObj.SetActive(!unlocked);
        if (_starRating != null) _starRating.SetActive(!unlocked);
        if (_openCircle != null) _openCircle.SetActive(unlocked);
    }

    // ---- the player at the station ---------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        var data = GameManager._pSaveData._data;
        if (_resourceRequirements > 0 && data._currentLvl < _baseLvl)
        {
            var hud = ScreenGame._pInstance;
            _fromPos = hud != null ? hud.GetSlotPosition(_upgradeResourceSrc) : Vector3.Zero;
            if (_progressSlider != null) _progressSlider.value = ScreenGame.GetXPFrac();
            if (_progressBubble != null) _progressBubble.Show();
            return;
        }
        // A station with a shop never offers the choice again, also while that shop is still dropping in.
        if (_shop != null || (_openCircle != null && _openCircle.activeSelf)) return;
        var overlay = ScreenOverlayShopChoice._pInstance;
        if (overlay == null || overlay._pIsShowing) return;
        if (!AnyShopLeftToChoose())
        {
            Debug.LogWarning(LOG_TAG + "OnTriggerEnter: every shop is bought; " + name + " has nothing to offer");
            return;
        }
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null)
        {
            Debug.LogError(LOG_TAG + "OnTriggerEnter: no screen facade; the shop choice cannot open");
            return;
        }
        overlay._activeShopUpgrader = this;
        facade.ShowPopupOverlay(overlay, null, null);
    }

    [StayTags(GlobalDefines.TAG_PLAYER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER)) TrySpendResourceToUpgradeTent();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        if (_progressBubble != null) _progressBubble.Hide();
        _purchaseSpeed = _startPurchaseSpeed;
        var overlay = ScreenOverlayShopChoice._pInstance;
        if (overlay != null && overlay._pIsShowing && ReferenceEquals(overlay._activeShopUpgrader, this) && overlay._pScreenFlow != null)
            overlay.EndFlow(null);
    }

    static bool AnyShopLeftToChoose()
    {
        for (var t = Shop.eShopType.CLOTHES; t <= Shop.eShopType.PLUSHY_TOY; t++)
        {
            var shop = ShopManager.GetShopByType(t);
            if (shop != null && !shop._pPurchased) return true;
        }
        return false;
    }

    // ---- payments --------------------------------------------------------------------------------------------

    /// <summary>The next step's amount: what the speed allows, as far as the stock and what is still owed go.</summary>
    public int NextStep()
    {
        int step = (int)MathF.Ceiling(_purchaseSpeed);
        int stock = _upgradeResourceSrc == GlobalDefines.EResourceType.COIN ? CurrencyManager._coins : ResourceManager.GetResource(_upgradeResourceSrc);
        return Math.Max(0, Math.Min(Math.Min(stock, step), _resourceRequirements));
    }

    /// <summary>One payment step while the player stands in the circle and no payment of this station is in the air.</summary>
    public void TrySpendResourceToUpgradeTent()
    {
        if (MaxLevelReached() && _resourceRequirements != -1)
        {
            _resourceRequirements = -1;
            if (_progressBubble != null) _progressBubble.Hide();
            if (_circle != null) _circle.SetActive(false);
            ReturnOwnFlights();
            UpdatePurchaseProgress();
            return;
        }
        if (_circle == null || !_circle.activeSelf || SHOP_UPGRADING_IN_PROGRESS || !_initialised || _shop == null) return;
        // In the background the station takes nothing (the close has saved what it holds).
        if (AppOpenCloseEvents._pHasHandledAppClose) return;
        // Nothing owed at this level (a table entry of 0, or a stored 0): the level completes without a payment.
        if (_resourceRequirements <= 0)
        {
            UpdatePurchaseProgress();
            return;
        }
        int amount = NextStep();
        if (_purchaseSpeed < MAX_PURCHASE_SPEED) _purchaseSpeed *= PURCHASE_SPEED_GROWTH;
        if (amount < 1) return;
        if (_upgradeResourceSrc == GlobalDefines.EResourceType.COIN)
        {
            CurrencyManager.DeductCoins(amount);
            _resourceRequirements -= amount;
            SendCoin();
        }
        else if (ResourceManager.TryGetResource(_upgradeResourceSrc, amount))
        {
            _resourceRequirements -= amount;
            SendResource();
        }
    }

    /// <summary>Flies one coin from the HUD's coin counter to the station; its landing (or its cut) counts the step.</summary>
    public void SendCoin()
    {
        var hud = ScreenGame._pInstance;
        Fly(hud != null ? hud._pCoinPosition : _fromPos, ScreenLayerEffects.EMoverType.COIN, true);
    }

    /// <summary>Flies one icon of the station's resource from its HUD slot to the station; its landing (or its cut) counts the step.</summary>
    public void SendResource()
    {
        var hud = ScreenGame._pInstance;
        // The slot is looked up now: an icon never starts from the screen's corner because none was recorded yet.
        if (hud != null && hud._pSlots.ContainsKey(_upgradeResourceSrc)) _fromPos = hud.GetSlotPosition(_upgradeResourceSrc);
        Fly(_fromPos, ResourceManager.ResourceToMoverType(_upgradeResourceSrc), false);
    }

    async void Fly(Vector3 from, ScreenLayerEffects.EMoverType kind, bool coin)
    {
        SHOP_UPGRADING_IN_PROGRESS = true;
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_WHOOSH);
        var runtime = EngineRuntime.Current;
        bool landed = false;
        UIFromToMover? mover = null;
        void Land()
        {
            if (landed || !ReferenceEquals(runtime, EngineRuntime.Current)) return;
            landed = true;
            if (mover != null) _flights.Remove(mover);
            try
            {
                if (EngineObject.IsAlive(this)) Arrive(coin);
            }
            finally
            {
                SHOP_UPGRADING_IN_PROGRESS = false;
            }
        }
        var layer = ScreenLayerEffects._pInstance;
        if (layer == null)
        {
            Land();
            return;
        }
        try
        {
            // Started in this frame when it can be (no task is made); otherwise the flight waits for the layer.
            if (!layer.TryStartMoverNow(from, transform.position, 0f, 0f, FLIGHT_SPEED, 0f, kind, ScreenLayerEffects.EMoverAction.UI_TO_WORLD, Land, out mover))
                mover = await layer.StartMover(from, transform.position, 0f, 0f, FLIGHT_SPEED, 0f, kind, ScreenLayerEffects.EMoverAction.UI_TO_WORLD, Land);
            if (mover != null && !landed && mover._pIsFlying) _flights.Add(mover);
        }
        catch (Exception e)
        {
            // The flight lands through its completion (also when it is cut or cannot start); a failure lands it here.
            Debug.LogError(LOG_TAG + "Fly: the payment flight failed; landing it at once: " + e.Message);
            Land();
        }
    }

    void Arrive(bool coin)
    {
        if (Time.timeSinceLevelLoad > EFFECT_GRACE)
        {
            if (coin) GameManager.ShakeCamera(1.5f, 0.25f, 5f);
            else GameManager.ShakeCamera(1.5f, 0.375f, 2.75f);
            var fx = ObjectPool.AllocateImpactPfxFromPool(transform.position);
            if (fx != null) ObjectPool.ReturnImpactPfxToPool(fx, IMPACT_RETURN);
        }
        var source = AudioHelper.PlaySfx(coin ? GlobalDefines.AUDIO_SFX_COIN_SPEND : GlobalDefines.AUDIO_SFX_PLACE_HEAVY);
        if (source != null) source.pitch = EngineRandom.Range(0.9f, 1.1f);
        if (!coin && ResourceManager.GetResource(_upgradeResourceSrc) > 0)
        {
            var hud = ScreenGame._pInstance;
            if (hud != null) _fromPos = hud.GetSlotPosition(_upgradeResourceSrc);
        }
        UpdatePurchaseProgress();
    }

    /// <summary>Takes back this station's icons still in the air; their landings run (the payments count).</summary>
    public void ReturnOwnFlights()
    {
        if (_flights.Count == 0) return;
        var own = _flights.ToArray();
        foreach (var m in own)
            if (m != null && m._pIsFlying) m.ReturnToPool();
        _flights.Clear();
    }

    /// <summary>Shows the paid fraction; when the level is paid, the station's own shop rises one level.</summary>
    public void UpdatePurchaseProgress()
    {
        if (_shop == null) return;
        int level = Math.Min(Math.Max(0, _resourceRequiredForLvl.Length - 1), _shop._lvl);
        int required = GetResRequired(level);
        int owed = Math.Max(0, _resourceRequirements);
        float slider = required >= 1 ? 1f - owed / (float)required : 0f;
        if (required >= 1) Debug.Log("ShopUpgrader: _progressSlider.value " + slider.ToString(CultureInfo.InvariantCulture) + " lvl:" + _shop._lvl);
        if (_resourceRequirements != -1 && !MaxLevelReached() && (slider >= 1f || required == 0)) CompleteLevel();
        RefreshProgress();
    }

    void CompleteLevel()
    {
        var shop = _shop!;
        int before = shop._lvl;
        shop.UpgradeShop(_baseLvl);
        Debug.Log(LOG_TAG + "CompleteLevel: " + shop.name + " level " + before + " -> " + shop._lvl);
        _initialised = false;
        shop._upgrader = this;
        _resettingAfterCompletion = true;
        try
        {
            shop.SetupShop(true);
        }
        finally
        {
            _resettingAfterCompletion = false;
        }
        // The station stays set up even when its shop is done and it switched itself off.
        _initialised = true;
        // A shop level is a purchase: it is on disk at once, as a bought cell is.
        SaveData.SaveNow(shop.name + " level " + shop._lvl.ToString(CultureInfo.InvariantCulture));
        if (MaxLevelReached())
        {
            _resourceRequirements = -1;
            if (_circle != null) _circle.SetActive(false);
            if (_progressBubble != null) _progressBubble.Hide();
            ReturnOwnFlights();
        }
    }

    // The payment display: paid of owed at the shop's level, the title and the next level.
    void RefreshProgress()
    {
        if (_shop == null) return;
        int level = Math.Min(Math.Max(0, _resourceRequiredForLvl.Length - 1), _shop._lvl);
        int required = GetResRequired(level);
        if (required <= 0 || _resourceRequirements < 0)
        {
            if (_progressBubble != null) _progressBubble.Hide();
            if (_progressFillBar != null) _progressFillBar.SetActive(false);
            return;
        }
        int owed = Math.Max(0, _resourceRequirements);
        float slider = 1f - owed / (float)required;
        if (_progressSlider != null) _progressSlider.value = slider;
        if (_progressFillBar != null) _progressFillBar.SetActive(slider > 0f);
        if (_progressText != null) _progressText.text = (required - owed).ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture);
        if (_lvlTitleText != null) _lvlTitleText.text = PURCHASE_TITLE;
        if (_lvlValueText != null) _lvlValueText.text = _resourceRequiredForLvl.Length == 0 ? "" : (_shop._lvl + 1).ToString(CultureInfo.InvariantCulture);
    }
}
