using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The new-stock reveal panel: a turning model of the new item with its name and the player's experience, closed
/// with the HUD's bottom OK button. Each reveal grants 2 experience points; the level changes later, when the game
/// manager's hide sequence runs the HUD's level-up rule.
/// </summary>
public class LevelUpSequence : Behaviour
{
    public const string LOG_TAG = "[LevelUpSequence] ";
    public const int REVEAL_XP = 2;

    public StockItem.EStockItemSubType _itemRevealType;
    public ReactShock? _lvlReact;
    public Text? _lvlTxt;
    public Text? _revealName;
    public GameObject? _revealContent;
    public GameObject? _revealCenterParent;
    public GameObject?[] _3DCharacters = Array.Empty<GameObject?>();
    public GameObject? _shadowObj;
    public GameObject? _flash_pfx;
    public GameObject? _explosion_pfx;
    /// <summary>Films the models into the picture the panel shows; it runs only while the panel is up.</summary>
    public Camera? _revealCamera;

    [NonSerialized] public GameObject? _reveal3D_Obj;
    [NonSerialized] public Animator? _characterAnimator;
    [NonSerialized] Vector3 _baseCenterPos;
    [NonSerialized] Vector3 _baseShadowScale = Vector3.One;
    [NonSerialized] public Tile? _camPanTile;
    [NonSerialized] public bool _didLvlUp;
    [NonSerialized] bool _hasBase;
    [NonSerialized] readonly Action _onBtnOK;

    public LevelUpSequence()
    {
        _onBtnOK = OnBtnOK;
    }

    protected override void Awake()
    {
        base.Awake();
        TakeBase();
    }

    void TakeBase()
    {
        if (_hasBase) return;
        _hasBase = true;
        if (_revealCenterParent != null) _baseCenterPos = _revealCenterParent.transform.position;
        if (_shadowObj != null) _baseShadowScale = _shadowObj.transform.localScale;
    }

    [NonSerialized] bool _isClosing;

    // The reveal holds movement under its own name from its opening until the last step of its close (the pan
    // back to the player). The fades around it hold and let go of their own holds, which leaves this one standing.
    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.HoldMovement(this);
        if (_revealCamera != null) _revealCamera.enabled = true;
    }

    // Switched off by anything but its own close, the reveal is over and its hold goes; its close keeps the hold
    // through the pan and lets go with EndHold. Destroyed, the hold ends with it.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (_revealCamera != null) _revealCamera.enabled = false;
        if (!_isClosing) GameManager.ReleaseMovement(this);
    }

    /// <summary>The close has begun: the hold outlives the panel until <see cref="EndHold"/>.</summary>
    public void BeginClose()
    {
        _isClosing = true;
        GameManager.HoldMovement(this);
    }

    /// <summary>The last step of the reveal: movement is free of its hold.</summary>
    public void EndHold()
    {
        _isClosing = false;
        GameManager.ReleaseMovement(this);
    }

    /// <summary>Opens the panel for the item; called after the fade to black with the HUD content hidden.</summary>
    public void Show(StockItem.EStockItemSubType revealType, StockItem.EStockItemType revealClass)
    {
        TakeBase();
        _isClosing = false;
        GameManager.HoldMovement(this);
        _didLvlUp = false;
        string id = revealClass + "_STOCK_" + ((int)revealType).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _camPanTile = GameManager.GetTileById(id);
        Debug.Log(LOG_TAG + "Show: stockTileName:" + id);

        var data = GameManager._pSaveData?._data;
        int xp = 0;
        if (data != null)
        {
            data._currentXP = SaveData.SaturatingAdd(data._currentXP, REVEAL_XP);
            xp = data._currentXP;
            _didLvlUp = xp >= GameManager._pXPtoLvl;
        }

        _itemRevealType = revealType;
        gameObject.SetActive(true);
        var ok = ScreenGame._pInstance?._pContinueBtn;
        if (ok != null)
        {
            // One listener whatever the number of reveals; it is removed again at the first press.
            ok.onClick.RemoveListener(_onBtnOK);
            ok.onClick.AddListener(_onBtnOK);
        }
        if (_revealContent != null) _revealContent.SetActive(true);
        CancelInvoke(nameof(LVLUpFeedback));
        Invoke(nameof(LVLUpFeedback), 0.25f);

        _reveal3D_Obj = null;
        int shown = ModelIndex(revealType);
        for (int i = 0; i < _3DCharacters.Length; i++)
        {
            var model = _3DCharacters[i];
            if (model == null) continue;
            if (i != shown)
            {
                model.SetActive(false);
                continue;
            }
            _reveal3D_Obj = model;
            PlaceModel(model);
            var yaw = model.GetComponent<RotateObjYaw>();
            if (yaw == null) yaw = model.AddComponent<RotateObjYaw>();
            yaw.speed = 0.618f;
            model.SetActive(true);
        }

        if (_revealName != null) _revealName.text = revealType.ToString();
        if (_lvlTxt != null) _lvlTxt.text = xp.ToString(System.Globalization.CultureInfo.InvariantCulture) + " xp";
        _characterAnimator = _reveal3D_Obj != null ? _reveal3D_Obj.GetComponent<Animator>() : null;
        if (_characterAnimator != null) _characterAnimator.enabled = true;
    }

    // The model of the kind; a kind without one shows the "?" model of index 0 (or no model at all), so the
    // reveal still opens and closes.
    int ModelIndex(StockItem.EStockItemSubType revealType)
    {
        int i = (int)revealType;
        if (i >= 0 && i < _3DCharacters.Length && _3DCharacters[i] != null) return i;
        bool unknown = _3DCharacters.Length > 0 && _3DCharacters[0] != null;
        Debug.LogWarning(LOG_TAG + "Show: no model for " + revealType + (unknown ? "; the unknown model stands in" : "; the panel shows no model"), this);
        return unknown ? 0 : -1;
    }

    // Centres the model vertically by its height and scales the shadow to its size.
    void PlaceModel(GameObject model)
    {
        var rend = model.GetComponentInChildren<MeshRenderer>(true);
        if (rend == null)
        {
            Debug.LogError(LOG_TAG + "PlaceModel: '" + model.name + "' has no mesh renderer to measure; shown as placed", this);
            return;
        }
        float h = rend.bounds.extents.Y;
        float m = MathF.Max(0.1f, h);
        float f = -0.3246243f / m + 1f;
        if (_revealCenterParent != null)
            _revealCenterParent.transform.position = new Vector3(_baseCenterPos.X, _baseCenterPos.Y + f * -0.025f, _baseCenterPos.Z);
        float g = f * 0.5f + 1f;
        if (_shadowObj != null) _shadowObj.transform.localScale = _baseShadowScale * ((1f + g) / 2f);
        Debug.Log(LOG_TAG + "PlaceModel: heightOffset:" + MathF.Max(0.15282069f, (h + 0.1863667f) * 0.5f));
    }

    public void LVLUpFeedback()
    {
        if (_lvlReact != null) _lvlReact.Bounce(1f, true);
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_LVL_UP);
    }

    public void OnBtnOK()
    {
        if (_flash_pfx != null) _flash_pfx.SetActive(false);
        if (_explosion_pfx != null) _explosion_pfx.SetActive(false);
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_CLICK_UI);
        var ok = ScreenGame._pInstance?._pContinueBtn;
        if (ok != null) ok.onClick.RemoveAllListeners();
        Transform? target = null;
        if (_camPanTile != null)
        {
            target = _camPanTile.transform;
            var refill = _camPanTile.GetComponentInChildren<StockRefill>(true);
            if (refill != null) refill.StartStockRefill(0.75f);
        }
        GameManager.HideLevelUpSequence(target, _didLvlUp);
    }
}
