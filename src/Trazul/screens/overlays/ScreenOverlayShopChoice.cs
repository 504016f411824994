using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The choice of a shop kind for a shop site, opened by the site's station when the player steps in. Option i
/// offers kind i + 1; kinds already bought are hidden. One press chooses: the shop moves to the station and drops in,
/// the choice is recorded in the save and gives experience, and the overlay closes. While it shows the player stands
/// still (its hold ends with it, however it closes).
/// </summary>
public class ScreenOverlayShopChoice : ScreenBase<ScreenOverlayShopChoice>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayShopChoice] ";
    public const int CHOICE_XP = 2;
    public const float GLIDE_TIME = 0.25f;
    public const float GLIDE_DONE = 0.005f;
    public const float GLIDE_TO_LATER = 0.29f;
    public const float GLIDE_TO_FIRST = 0.5f;
    /// <summary>Above this safe-area tutorial stage the list does not glide.</summary>
    public const int GLIDE_LAST_SAFE_AREA_STAGE = 4;

    public CanvasGroup? _panelCanvas;
    public GameObject? _ftueHand;
    public GameObject? _blueprintItemBaseObj;
    public Transform? _scrollListTransform;
    public ScrollRect? _scrollRect;
    /// <summary>Option i offers shop kind i + 1 (clothes, sports equipment, plush toys).</summary>
    public GameObject?[] _shopOptions = Array.Empty<GameObject?>();
    /// <summary>The "Close" and "Decide later" buttons.</summary>
    public Button? _closeBtn;
    public Button? _decideLaterBtn;

    [NonSerialized] public float _targetScrollFrac;
    [NonSerialized] public float _targetScrolVel;
    [NonSerialized] public bool _targetScrollFracComplete;
    /// <summary>The station that opened the overlay; set before it shows.</summary>
    [NonSerialized] public ShopUpgrader? _activeShopUpgrader;
    [NonSerialized] bool _choiceTaken;

    // The buttons are bound on the live overlay: a binding made on the template would call the template.
    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < _shopOptions.Length; i++)
        {
            var button = _shopOptions[i] != null ? _shopOptions[i]!.GetComponent<Button>() : null;
            if (button == null) continue;
            switch (i)
            {
                case 0: button.onClick.AddListener(OnBtnClothes); break;
                case 1: button.onClick.AddListener(OnBtnSports); break;
                case 2: button.onClick.AddListener(OnBtnToys); break;
            }
        }
        if (_closeBtn != null) _closeBtn.onClick.AddListener(OnBtnClose);
        if (_decideLaterBtn != null) _decideLaterBtn.onClick.AddListener(OnBtnPurchase);
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        _choiceTaken = false;
        GameManager.HoldMovement(this);
        for (int i = 0; i < _shopOptions.Length; i++)
        {
            var option = _shopOptions[i];
            var shop = ShopManager.GetShopByType((Shop.eShopType)(i + 1));
            if (option != null && shop != null && shop._pPurchased) option.SetActive(false);
        }
    }

    protected override void OnScreenShowComplete()
    {
        base.OnScreenShowComplete();
        UpdateScrollView();
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        GameManager.ReleaseMovement(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.ReleaseMovement(this);
    }

    protected override void Update()
    {
        base.Update();
        if (_targetScrollFracComplete || _targetScrollFrac <= 0f || FtueController.GetSafeAreaFtueStage() > GLIDE_LAST_SAFE_AREA_STAGE) return;
        if (_scrollRect == null) return;
        float x = Mathf.SmoothDamp(_scrollRect.horizontalNormalizedPosition, _targetScrollFrac, ref _targetScrolVel, GLIDE_TIME, float.PositiveInfinity, Time.deltaTime);
        _scrollRect.horizontalNormalizedPosition = x;
        if (MathF.Abs(x - _targetScrollFrac) < GLIDE_DONE) _targetScrollFracComplete = true;
    }

    /// <summary>Starts the list's glide: to the middle during the first tutorial, a little left of it later.</summary>
    public void UpdateScrollView()
    {
        _targetScrollFrac = FtueController.IsSafeAreaFtueFinished() || GameManager._currentStage != 0 ? GLIDE_TO_LATER : GLIDE_TO_FIRST;
        _targetScrollFracComplete = false;
    }

    public void OnBtnClothes() => Choose(Shop.eShopType.CLOTHES);

    public void OnBtnSports() => Choose(Shop.eShopType.SPORTS_EQIPMENT);

    public void OnBtnToys() => Choose(Shop.eShopType.PLUSHY_TOY);

    public void OnBtnClose()
    {
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_BUTTON_CLICK);
        ToggleFtueHand(false);
        Close();
    }

    public void OnBtnPurchase()
    {
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_BUTTON_CLICK);
        Close();
    }

    /// <summary>Shows or hides the tutorial's pointing hand.</summary>
    public void ToggleFtueHand(bool isActive)
    {
        if (_ftueHand != null) _ftueHand.SetActive(isActive);
    }

    /// <summary>Adds experience to the save and runs the level-up rule.</summary>
    public void AddXP(int amount)
    {
        var data = GameManager._pSaveData._data;
        data._currentXP = SaveData.SaturatingAdd(data._currentXP, amount);
        ScreenGame.OnXPChanged();
    }

    // The first press chooses; a later one while the overlay closes is ignored, so a choice never counts twice.
    void Choose(Shop.eShopType kind)
    {
        if (_choiceTaken || !_isShowing) return;
        _choiceTaken = true;
        var station = _activeShopUpgrader;
        var obj = ShopManager.SelectShopObj(kind);
        var shop = obj != null ? obj.GetComponent<Shop>() : null;
        if (station == null || shop == null)
        {
            Debug.LogError(DEBUG_LOG_PREFIX + "Choose: " + (station == null ? "no station opened the choice" : "there is no shop of kind " + kind) + "; nothing is chosen");
            Close();
            return;
        }
        if (shop._pPurchased || station._pShop != null)
        {
            Debug.LogWarning(DEBUG_LOG_PREFIX + "Choose: " + (shop._pPurchased ? shop.name + " is bought already" : station.name + " has its shop") + "; nothing is chosen");
            Close();
            return;
        }
        Debug.Log(DEBUG_LOG_PREFIX + "Choose: " + kind + " at " + station.name);
        station._unlockedShopType = kind;
        shop._upgrader = station;
        shop.SetupShop(true);
        GameManager._pSaveData._data._shops.Add(new SaveData.ShopData { _type = kind, _lvl = station._baseLvl });
        AddXP(CHOICE_XP);
        Close();
        SaveData.SaveNow("chose the " + kind + " shop");
    }

    void Close()
    {
        if (_isShowing && _pScreenFlow != null) EndFlow(null);
    }
}
