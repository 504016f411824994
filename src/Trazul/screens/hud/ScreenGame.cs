using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The heads-up display of the game scene: one slot per resource the player holds, the coin, ammunition and enemy
/// counters, the level badge with its experience bar and the delivery-truck notice, and the bottom OK button of the
/// level-up reveal. It never polls the stores: it listens to their change events. World code finds its fly-in
/// targets here and pulses its counters. The game's level-up rule lives here too (<see cref="OnXPChanged"/>).
/// </summary>
public class ScreenGame : ScreenBase<ScreenGame>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenGame] ";
    const string ALERT_PULSE_TRUCK = nameof(AlertPulseTruck);
    /// <summary>Seconds the camera holds on the next station after a level-up.</summary>
    public const float NEXT_STATION_PAN_HOLD = 2.75f;

    public PrefabPool? _resourceSlotPool;
    public RectTransform? _resourceSlotRoot;
    public Text? _coinAmount;
    public Text? _ammoAmount;
    public Text? _enemyAmount;
    public RectTransform? _coinsRect;
    public RectTransform? _ammoRect;
    public RectTransform? _truckNotifyRect;
    public CanvasGroup? _truckNotifyCanvas;
    public Text? _lvlAmount;
    public RectTransform? _lvlRect;
    public GameObject? _content;
    public Image? _currencyIcon;
    public Button? _bottomOKBtn;
    public Slider? _xpSlider;
    /// <summary>The gear button; its press goes to <see cref="Show_Settings"/>.</summary>
    public Button? _settingsBtn;

    [NonSerialized] readonly Dictionary<GlobalDefines.EResourceType, ResourceSlot> _slotRefs = new();
    [NonSerialized] ResourceSlot? _tmpSlot;
    [NonSerialized] GameObject? _tmpObj;
    [NonSerialized] float _targetXPFrac;
    [NonSerialized] float _xpProgressVel;
    [NonSerialized] bool _isSubscribed;
    [NonSerialized] bool _isWaitingForInitialised;
    [NonSerialized] readonly Action<GlobalDefines.EResourceType, int> _onResourceChanged;
    [NonSerialized] readonly Action<int> _onCoinValueChanged;
    [NonSerialized] readonly Action<int> _onAmmoValueChanged;
    [NonSerialized] readonly Action _loadXPBar;
    [NonSerialized] readonly List<GlobalDefines.EResourceType> _scratchTypes = new();

    public ScreenGame()
    {
        _onResourceChanged = OnResourceChanged;
        _onCoinValueChanged = OnCoinValueChanged;
        _onAmmoValueChanged = OnAmmoValueChanged;
        _loadXPBar = LoadXPBar;
    }

    /// <summary>World position of the coin counter (a display point); without its rectangle, the top centre of the screen.</summary>
    public Vector3 _pCoinPosition => _coinsRect != null ? _coinsRect.position : CoinCounterFallback();

    /// <summary>How far below the screen's top edge the coin counter's centre sits (pixels), used without its rectangle.</summary>
    public const float COIN_COUNTER_TOP_INSET = 40f;

    // Without its rectangle the coin counter is still where the HUD puts it, at the top centre; the screen's
    // corner would send every coin flight the wrong way.
    static Vector3 CoinCounterFallback() => new(Screen.width * 0.5f, Screen.height - COIN_COUNTER_TOP_INSET, 0f);
    public bool _pContentVisible => _content != null && _content.activeSelf;
    public Button? _pContinueBtn => _bottomOKBtn;
    public float _pTargetXPFrac => _targetXPFrac;
    public IReadOnlyDictionary<GlobalDefines.EResourceType, ResourceSlot> _pSlots => _slotRefs;

    protected override void Awake()
    {
        base.Awake();
        if (_settingsBtn != null) _settingsBtn.onClick.AddListener(Show_Settings);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    public override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        var effects = ScreenLayerEffects._pInstance;
        if (effects != null) AddLayer(effects);
        // Every registration batch lands here; the handlers are added once, so each change refreshes once.
        if (!_isSubscribed)
        {
            _isSubscribed = true;
            ResourceManager._OnResourceChanged += _onResourceChanged;
            CurrencyManager._OnCoinValueChanged += _onCoinValueChanged;
            CurrencyManager._OnAmmoValueChanged += _onAmmoValueChanged;
        }
        if (_resourceSlotPool != null && !_resourceSlotPool._pIsInitialised) _resourceSlotPool.Initialize();
    }

    void Unsubscribe()
    {
        if (!_isSubscribed) return;
        _isSubscribed = false;
        ResourceManager._OnResourceChanged -= _onResourceChanged;
        CurrencyManager._OnCoinValueChanged -= _onCoinValueChanged;
        CurrencyManager._OnAmmoValueChanged -= _onAmmoValueChanged;
        if (_isWaitingForInitialised) GameManager._OnInitialised -= _loadXPBar;
        _isWaitingForInitialised = false;
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        UpdateResourceSlots();
        RefreshCoins();
        RefreshAmmo();
        OnLvlChanged();
        // The currency icon waits squashed until the HUD first shows, then springs up to its size.
        if (_currencyIcon != null && _currencyIcon.TryGetComponent<ReactGrow>(out var grow) && !grow.growing) grow.Grow();
        if (GameManager._pIsInitialised) _targetXPFrac = GetXPFrac();
        else if (!_isWaitingForInitialised)
        {
            _isWaitingForInitialised = true;
            GameManager._OnInitialised += _loadXPBar;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (_coinsChanged)
        {
            _coinsChanged = false;
            RefreshCoins();
        }
        if (_xpSlider == null) return;
        _xpSlider.value = Mathf.SmoothDamp(_xpSlider.value, _targetXPFrac, ref _xpProgressVel, 1f, float.PositiveInfinity, Time.deltaTime);
    }

    void OnResourceChanged(GlobalDefines.EResourceType type, int delta) => UpdateResourceSlots();

    // A pile emptied onto the player lands several notes a frame; the label is written once a frame, as each
    // writing lays the counter out again.
    void OnCoinValueChanged(int delta) => _coinsChanged = true;

    void OnAmmoValueChanged(int delta) => RefreshAmmo();

    /// <summary>The enemy counter; the wave manager calls it when the live enemy count changes.</summary>
    public void OnEnemyValueChanged(int enemyCount)
    {
        if (_enemyAmount != null) _enemyAmount.SetNumber(enemyCount);
    }

    [NonSerialized] bool _coinsChanged;

    void RefreshCoins()
    {
        if (_coinAmount != null) _coinAmount.SetNumber(CurrencyManager._coins);
    }

    void RefreshAmmo()
    {
        if (_ammoAmount != null) _ammoAmount.SetNumber(CurrencyManager._ammo);
    }

    void LoadXPBar()
    {
        if (_isWaitingForInitialised) GameManager._OnInitialised -= _loadXPBar;
        _isWaitingForInitialised = false;
        _targetXPFrac = GetXPFrac();
    }

    /// <summary>
    /// Shows exactly the resource types with a positive amount, new slots appended in creation order. A slot that an
    /// icon is still flying to stays (showing what is stored) until that flight ends: the flight's target must not
    /// vanish under it, nor the slot come back at the end of the row when the icon lands.
    /// </summary>
    public void UpdateResourceSlots()
    {
        var resources = ResourceManager._resources;
        _scratchTypes.Clear();
        foreach (var pair in resources) _scratchTypes.Add(pair.Key);
        for (int i = 0; i < _scratchTypes.Count; i++)
        {
            var type = _scratchTypes[i];
            int amount = resources.TryGetValue(type, out int a) ? a : 0;
            bool has = _slotRefs.TryGetValue(type, out var slot);
            if (has && amount <= 0 && IsFlightHeadingTo(type)) slot!.Refresh(0);
            else if (has && amount <= 0) RemoveSlot(type);
            else if (has && amount > 0) slot!.Refresh(amount);
            else if (!has && amount > 0) CreateNewSlot(type, amount);
        }
        _scratchTypes.Clear();
    }

    public bool HasResourceSlot(GlobalDefines.EResourceType resourceType) => _slotRefs.ContainsKey(resourceType);

    static bool IsFlightHeadingTo(GlobalDefines.EResourceType type)
        => UIFromToMover.CountFlightsToDisplay(ResourceManager.ResourceToMoverType(type)) > 0;

    /// <summary>A pooled slot for the type with its icon and amount, laid out at once; null when none could be made.</summary>
    public ResourceSlot? CreateNewSlot(GlobalDefines.EResourceType resourceType, int initialAmount)
    {
        _tmpObj = null;
        _tmpSlot = null;
        if (_resourceSlotPool != null && _resourceSlotRoot != null && _resourceSlotPool._pIsInitialised)
            _tmpObj = _resourceSlotPool.AllocateFromPool(_resourceSlotRoot.position, null, _resourceSlotRoot);
        if (_tmpObj != null) _tmpSlot = _tmpObj.GetComponent<ResourceSlot>();
        if (_tmpSlot != null)
        {
            var gm = GameManager._pInstance;
            _tmpSlot.Setup(gm != null ? gm.GetResourceIcon(resourceType) : null, initialAmount);
            if (_slotRefs.TryGetValue(resourceType, out var old) && old != null && !ReferenceEquals(old, _tmpSlot))
                _resourceSlotPool!.ReturnToPool(old.gameObject);
            _slotRefs[resourceType] = _tmpSlot;
        }
        else if (_tmpObj != null)
        {
            Debug.LogError(DEBUG_LOG_PREFIX + "CreateNewSlot: the slot template has no ResourceSlot", this);
            _resourceSlotPool!.ReturnToPool(_tmpObj);
        }
        if (_resourceSlotRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(_resourceSlotRoot);
        return _tmpSlot;
    }

    void RemoveSlot(GlobalDefines.EResourceType type)
    {
        if (!_slotRefs.TryGetValue(type, out var slot)) return;
        _slotRefs.Remove(type);
        if (slot != null && _resourceSlotPool != null) _resourceSlotPool.ReturnToPool(slot.gameObject);
    }

    /// <summary>World position of the type's slot (a display point); zero without a slot.</summary>
    public Vector3 GetSlotPosition(GlobalDefines.EResourceType resourceType)
        => _slotRefs.TryGetValue(resourceType, out var slot) && slot != null ? slot.transform.position : Vector3.Zero;

    public void PulseInventorySlot(GlobalDefines.EResourceType resourceType)
    {
        if (_slotRefs.TryGetValue(resourceType, out var slot) && slot != null) Pulse(slot.transform, 0.25f, 10, 1f);
    }

    public void PulseCoins()
    {
        if (_coinsRect != null) Pulse(_coinsRect, 0.25f, 10, 1f);
    }

    public void PulseAmmo()
    {
        if (_ammoRect != null) Pulse(_ammoRect, 0.18f, 10, 1f);
    }

    public void PulseLvl()
    {
        if (_lvlRect != null) Pulse(_lvlRect, 0.25f, 10, 1f);
    }

    static void Pulse(Transform t, float duration, int vibrato, float elasticity)
    {
        t.DOKill();
        t.localScale = Vector3.One;
        t.DOPunchScale(new Vector3(0.25f, 0.25f, 0.25f), duration, vibrato, elasticity);
    }

    /// <summary>Shows the truck notice; from the third tutorial stage on it also pulses every 0.75 s.</summary>
    public void ShowTruck()
    {
        if (_truckNotifyRect == null) return;
        Pulse(_truckNotifyRect, 0.18f, 10, 1f);
        if (_truckNotifyCanvas != null)
        {
            Tweens.Kill(_truckNotifyCanvas);
            UIFade.Fade(_truckNotifyCanvas, 1f, 0.5f);
        }
        // A second notice while one is up restarts the one alert rather than adding another.
        CancelInvoke(ALERT_PULSE_TRUCK);
        if (FtueController.GetFtueStage() > 2) InvokeRepeating(ALERT_PULSE_TRUCK, 1f, 0.75f);
    }

    public void HideTruck()
    {
        if (_truckNotifyRect == null)
        {
            CancelInvoke(ALERT_PULSE_TRUCK);
            return;
        }
        Pulse(_truckNotifyRect, 0.18f, 8, 0.618f);
        if (_truckNotifyCanvas != null)
        {
            Tweens.Kill(_truckNotifyCanvas);
            UIFade.Fade(_truckNotifyCanvas, 0f, 0.5f);
        }
        CancelInvoke(ALERT_PULSE_TRUCK);
    }

    public void StopAlertTruck() => CancelInvoke(ALERT_PULSE_TRUCK);

    public void AlertPulseTruck()
    {
        if (_truckNotifyRect != null) Pulse(_truckNotifyRect, 0.18f, 8, 0.618f);
    }

    public void SetBottomOKContinueButtonVisible(bool visible)
    {
        if (_bottomOKBtn != null) _bottomOKBtn.gameObject.SetActive(visible);
    }

    /// <summary>Shows or hides everything the HUD shows (hidden during the level-up reveal).</summary>
    public void ToggleContent(bool isActive)
    {
        if (_content == null) return;
        _content.SetActive(isActive);
        if (!isActive) return;
        var fade = ScreenOverlayFadeToBlack._pInstance;
        if (fade != null) fade.CreateFadeInIfNeeded();
        OnLvlChanged();
    }

    public Sprite? GetCurrencySprite() => _currencyIcon != null ? _currencyIcon.sprite : null;

    public void OnLvlChanged()
    {
        if (_lvlAmount == null || _lvlRect == null) return;
        int lvl = SavedData()?._currentLvl ?? 0;
        if (lvl <= 0)
        {
            _lvlRect.gameObject.SetActive(false);
            return;
        }
        _lvlAmount.SetNumber(lvl);
        _lvlRect.gameObject.SetActive(true);
        PulseLvl();
    }

    /// <summary>Saved experience over the level threshold, as the bar shows it (0 to 1; full at the level cap).</summary>
    public static float GetXPFrac()
    {
        var data = SavedData();
        int toLvl = GameManager._pXPtoLvl;
        if (data == null || toLvl <= 0) return 0f;
        return Math.Clamp((float)data._currentXP / toLvl, 0f, 1f);
    }

    /// <summary>
    /// The level-up rule, after experience was added: a level for each threshold the experience holds, the rest
    /// carried over to the next level. Level-ups stop at the level cap, so a saved level never reads as damage;
    /// at the cap the experience is kept and the bar stays full.
    /// </summary>
    public static void OnXPChanged()
    {
        var data = SavedData();
        if (data == null) return;
        Debug.Log(DEBUG_LOG_PREFIX + "OnXPChanged:" + data._currentXP);
        int toLvl = GameManager._pXPtoLvl;
        long room = Math.Max(0L, (long)SaveData.MAX_LEVEL - data._currentLvl);
        int levels = toLvl > 0 && data._currentXP >= toLvl ? (int)Math.Min(data._currentXP / toLvl, room) : 0;
        if (levels > 0)
        {
            data._currentLvl += levels;
            data._currentXP = (int)(data._currentXP - (long)levels * toLvl);
            var overlay = ScreenOverlayLevelUp._pInstance;
            if (overlay != null)
            {
                if (!overlay._pIsShowing)
                {
                    var facade = Facades<ScreenFacade>.Instance;
                    if (facade != null) facade.ShowPopupOverlay(overlay, null, null);
                }
                overlay.OnLevelUp();
            }
            // The camera's next pan goes to the station the new level opens.
            var nextShopUpgrader = ShopManager.GetShopUpgraderByLvl(data._currentLvl);
            if (nextShopUpgrader != null)
            {
                Debug.Log("nextShopUpgrader camera pan");
                GameManager._nextCameraPanTarget = nextShopUpgrader.transform;
                GameManager._nextCameraPanHold = NEXT_STATION_PAN_HOLD;
            }
            else Debug.LogError("nextShopUpgrader not found OnXPChanged::didLVLup");
            var hud = _pInstance;
            if (hud != null) hud.OnLvlChanged();
            SaveData.SaveNow("level " + data._currentLvl.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var screen = _pInstance;
        if (screen != null) screen._targetXPFrac = GetXPFrac();
    }

    [NonSerialized] readonly Vector3[] _cornerScratch = new Vector3[4];

    /// <summary>
    /// The screen height (pixels from the bottom) of the lowest edge of the counters along the top of the safe area:
    /// world panels keep below it. Hidden and faded-out pieces (the truck notice) do not count.
    /// </summary>
    public float GetTopRowBottom()
    {
        float bottom = Screen.height;
        if (_content == null || !_content.activeInHierarchy) return bottom;
        var content = _content.transform;
        for (int i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i) is not RectTransform child || !child.gameObject.activeInHierarchy || child.anchorMin.Y < 1f) continue;
            var group = child.GetComponent<CanvasGroup>();
            if (group != null && group.alpha <= 0.01f) continue;
            child.GetWorldCorners(_cornerScratch);
            for (int c = 0; c < 4; c++) bottom = MathF.Min(bottom, _cornerScratch[c].Y);
        }
        return bottom;
    }

    /// <summary>Projects a world point, moving points beside or behind the camera just in front of it first.</summary>
    public static Vector2 WorldToScreenPointProjected(Camera camera, Vector3 p)
    {
        var f = camera.transform.forward;
        var c = camera.transform.position;
        float a = Vector3.Dot(f, p - c);
        if (a <= 0f) p -= f * (a * 1.01f);
        var s = camera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Clamps an off-screen point to the screen border inset by edgeBuffer; on-screen points are kept.</summary>
    public static Vector3 ScreenPointEdgeClamp(Vector2 s, float edgeBuffer, out float angleDeg, out bool onScreen)
    {
        float w = Screen.width, h = Screen.height;
        if (s.X > 0f && s.Y > 0f && s.X < w && s.Y < h)
        {
            angleDeg = 0f;
            onScreen = true;
            return new Vector3(s.X, s.Y, 0f);
        }
        onScreen = false;
        float cx = w * 0.5f, cy = h * 0.5f;
        var n = new Vector2(s.X - cx, s.Y - cy);
        float len = n.Length();
        n = len > 0f ? n / len : new Vector2(0f, 1f);
        float angle = MathF.Atan2(n.X, n.Y);
        float m = MathF.Min(MathF.Abs((cy - edgeBuffer) / MathF.Cos(angle)), MathF.Abs((cx - edgeBuffer) / MathF.Cos(angle + 1.5707964f)));
        angleDeg = angle * 57.29578f;
        return new Vector3(cx + n.X * m, cy + n.Y * m, 0f);
    }

    public void Show_Settings() { }

    static SaveData.Data? SavedData() => GameManager._pSaveData?._data;
}
