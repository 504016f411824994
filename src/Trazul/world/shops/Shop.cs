using System.Collections;
using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// One shop building of the market. It stands hidden until the player chooses it at a shop upgrade station; then it
/// moves to the station, drops from the sky into place and opens its doors, and the station's payments raise its
/// level. Its level, kind and bought flag are saved under keys built from where it stands.
/// </summary>
public class Shop : Behaviour
{
    public const string LOG_TAG = "[Shop] ";
    public const string KEY_SUFFIX = "shop";
    public const string KEY_TYPE = "_shopType";
    public const string KEY_PURCHASED = "_purchased";

    /// <summary>Height above its place the drop starts from; the shop waits higher still, out of sight.</summary>
    public const float DROP_HEIGHT = 64f;
    public const float HIDDEN_HEIGHT_FACTOR = 1.618f;
    public const float WIDE_FOV_FACTOR = 1.618f;
    public const float DROP_WAIT = 0.75f;
    public const float SLAM_AT = 0.865f;
    public const float DUST_AT = 0.75f;
    public const float DUST_RETURN = 3f;
    public const float LANDED_WAIT = 0.5f;
    public const float OPEN_WAIT = 0.25f;
    public const float DOOR_OPEN_X = 1.382f;
    public const float DOOR_OPEN_TIME = 1f;

    /// <summary>The kinds of shop (the older lower-case name is kept); the values are those of the goods classes.</summary>
    public enum eShopType
    {
        UNKNOWN = 0,
        CLOTHES = 1,
        SPORTS_EQIPMENT = 2,
        PLUSHY_TOY = 3,
    }

    /// <summary>The shop's level; the authored value stands while nothing is saved.</summary>
    public int _lvl;
    /// <summary>Its length caps the level (an empty array sets no cap).</summary>
    public GameObject?[] _shopVisualByLvl = Array.Empty<GameObject?>();
    /// <summary>Tiles whose remaining costs are rebuilt (keeping what was paid) whenever the shop is set up bought.</summary>
    public Tile?[] _tilesResourceAdjusted = Array.Empty<Tile?>();
    /// <summary>The building; shown exactly when the shop is bought.</summary>
    public GameObject? _shopBaseObj;
    public Transform? _leftDoor;
    public Transform? _rightDoor;
    /// <summary>The till its customers pay at and the point they queue at.</summary>
    public Transform? _tillObj;
    public Transform? _queuePoint;
    public int ID;
    public eShopType _shopType;

    /// <summary>The station the shop belongs to; set at its choice or its load.</summary>
    [NonSerialized] public ShopUpgrader? _upgrader;
    [NonSerialized] bool _loadDone;
    [NonSerialized] bool _purchased;
    [NonSerialized] bool _savesSubscribed;
    [NonSerialized] bool _dropping;
    [NonSerialized] Vector3 _dropEnd;

    public int _pLvl => _lvl;
    public bool _pPurchased => _purchased;
    public GameObject? _pVisualObj => _shopBaseObj;
    public Transform? _pTillObj => _tillObj;
    public Transform? _pQueuePoint => _queuePoint;
    /// <summary>True while the drop-in plays.</summary>
    public bool _pIsDropping => _dropping;

    /// <summary>"T-{x}_{z}_shop" + ID, x and z the world position truncated toward zero.</summary>
    public string _pSaveKey
    {
        get
        {
            var p = transform.position;
            return "T-" + ((int)p.X).ToString(CultureInfo.InvariantCulture) + "_" + ((int)p.Z).ToString(CultureInfo.InvariantCulture) + "_"
                + KEY_SUFFIX + ID.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The goods class a shop of the type sells.</summary>
    public static StockItem.EStockItemType ClassOf(eShopType type) => type switch
    {
        eShopType.CLOTHES => StockItem.EStockItemType.CLOTHES,
        eShopType.SPORTS_EQIPMENT => StockItem.EStockItemType.SPORTS,
        eShopType.PLUSHY_TOY => StockItem.EStockItemType.ANIMAL_TOY,
        _ => StockItem.EStockItemType.UNKNOWN,
    };

    /// <summary>True for the three kinds a shop record may name.</summary>
    public static bool IsChoosableType(eShopType type) => type >= eShopType.CLOTHES && type <= eShopType.PLUSHY_TOY;

    protected override void Awake()
    {
        _savesSubscribed = true;
        SaveDataFacade._pOnSave += Save;
    }

    protected override void OnDestroy()
    {
        if (_savesSubscribed) SaveDataFacade._pOnSave -= Save;
        _savesSubscribed = false;
    }

    /// <summary>
    /// Sets the shop up: its saved keys read once, bought when chosen during play, its building shown when bought,
    /// its station set up for it, and its tiles' remaining costs rebuilt (keeping what was paid).
    /// </summary>
    public void SetupShop(bool duringGameplay)
    {
        if (!_loadDone)
        {
            Load();
            _loadDone = true;
        }
        _purchased = _purchased || duringGameplay;
        if (_shopBaseObj != null) _shopBaseObj.SetActive(_purchased);
        if (_upgrader != null)
        {
            _upgrader.Setup(this, duringGameplay);
            Debug.Log("ShopUpgrader: transform.gameObject:" + name + " _pPurchased:" + (_purchased ? "True" : "False") + " _lvl:" + _lvl);
        }
        else Debug.LogError("UPGRADER NOT FOUND ON SHOP " + name);
        if (!_purchased) return;
        foreach (var tile in _tilesResourceAdjusted)
            if (tile != null) tile.ApplyRuntimeResourceCosts(_lvl);
    }

    /// <summary>With false, shows the shop open: its station's open look and the doors sliding apart. True does nothing.</summary>
    public void SetLockedVisible(bool visible, eShopType type)
    {
        if (visible) return;
        if (_upgrader == null)
        {
            Debug.Log("_UPGRADER:" + type);
            _upgrader = ShopManager.GetShopUpgraderFromType(type);
        }
        if (_upgrader != null) _upgrader.SetUnlocked(true);
        else Debug.LogWarning(LOG_TAG + "SetLockedVisible: " + name + " has no station; only its doors open");
        OpenDoors();
    }

    /// <summary>Raises the level: a new shop jumps to its station's base level, a bought one rises by one, up to the cap.</summary>
    public void UpgradeShop(int upgraderBaseLvl)
    {
        if (_shopVisualByLvl.Length > 0 && _lvl >= _shopVisualByLvl.Length) return;
        _lvl = Math.Max(upgraderBaseLvl, _lvl + 1);
        if (_shopVisualByLvl.Length > 0) _lvl = Math.Min(_lvl, _shopVisualByLvl.Length);
        UpdateShopVisual();
    }

    /// <summary>Starts the drop-in when the level is the station's base level (the shop was just chosen).</summary>
    public void UpdateShopVisual()
    {
        if (_upgrader == null || _lvl != _upgrader._baseLvl || _dropping) return;
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogWarning(LOG_TAG + "UpdateShopVisual: " + name + " is inactive; it stands in place without its drop-in");
            FinishReveal();
            return;
        }
        StartCoroutine(AnimatePurchaseShop());
    }

    /// <summary>Level 0 becomes level 1, then the visual follows.</summary>
    public void PlayerPurchaseShop(bool onLoad)
    {
        if (_lvl == 0) _lvl = 1;
        UpdateShopVisual();
    }

    /// <summary>Sets the shop's station.</summary>
    public void AssignUpgrader(ShopUpgrader? upgrader) => _upgrader = upgrader;

    /// <summary>Slides the doors open.</summary>
    public void OpenDoors()
    {
        if (_leftDoor != null) _leftDoor.DOLocalMoveX(DOOR_OPEN_X, DOOR_OPEN_TIME).SetEase(Ease.OutQuad);
        if (_rightDoor != null) _rightDoor.DOLocalMoveX(-DOOR_OPEN_X, DOOR_OPEN_TIME).SetEase(Ease.OutQuad);
    }

    /// <summary>A shock bounce on a visual, quicker at higher levels.</summary>
    public void RevealReact(GameObject? visual)
    {
        if (visual == null) return;
        var shock = visual.GetComponent<ReactShock>();
        if (shock == null) shock = visual.AddComponent<ReactShock>();
        shock.bypassHorizontal = true;
        shock.animSpeed = ((_lvl + 3) * -0.05f + 2f) * 0.5f;
        shock.Bounce(1f, true);
    }

    /// <summary>The drop-in: lifted out of sight, shown high above its place, dropped with a slam and a dust ring, then opened.</summary>
    public IEnumerator AnimatePurchaseShop()
    {
        _dropping = true;
        var end = transform.position;
        _dropEnd = end;
        var start = end + new Vector3(0f, DROP_HEIGHT, 0f);
        float t = 1f;
        bool slammed = false, dusted = false;
        transform.position = start + new Vector3(0f, DROP_HEIGHT * HIDDEN_HEIGHT_FACTOR, 0f);
        // Out of sight until it drops: the building shows only once the drop begins.
        if (_shopBaseObj != null) _shopBaseObj.SetActive(false);
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV * WIDE_FOV_FACTOR);
        yield return new WaitForSeconds(DROP_WAIT);
        if (_shopBaseObj != null) _shopBaseObj.SetActive(true);
        GameManager._pSaveData._data._firstShopRevealed = true;
        transform.position = start;
        var endOfFrame = new WaitForEndOfFrame();
        yield return endOfFrame;
        while (true)
        {
            t -= Time.deltaTime;
            if (!slammed && t < SLAM_AT)
            {
                slammed = true;
                AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_BIG_SLAM);
            }
            if (!dusted && t < DUST_AT)
            {
                dusted = true;
                var dust = ObjectPool.AllocateDustCircleSmallFromPool(end + new Vector3(0f, 1f, 0f));
                if (dust != null) ObjectPool.ReturnDustCircleSmallToPool(dust, DUST_RETURN);
            }
            if (t <= 0f) break;
            transform.position = DropPoint(start, end, t);
            yield return endOfFrame;
        }
        // The drop ends on its place exactly, whatever the last frame's fraction was.
        transform.position = end;
        yield return new WaitForSeconds(LANDED_WAIT);
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV);
        yield return new WaitForSeconds(OPEN_WAIT);
        FinishReveal();
    }

    /// <summary>
    /// Where the shop stands in the drop with t of it left (1 at its start, 0 landed): an elastic landing blended
    /// into an exponential one as the drop goes on.
    /// </summary>
    public static Vector3 DropPoint(Vector3 start, Vector3 end, float t)
    {
        float elastic = Easing.Ease(Easing.EaseType.EaseOutElastic, 1f - t, 1f, 0f, 1f);
        float expo = Easing.Ease(Easing.EaseType.EaseOutExpo, 1f - t, 1f, 0f, 1f);
        float e = elastic * t + expo * (1f - t);
        return start * (1f - e) + end * e;
    }

    void FinishReveal()
    {
        _dropping = false;
        SetLockedVisible(false, _shopType);
    }

    // A drop cut short (the shop switched off mid-air) still ends on its place, so the next start reads its keys there.
    protected override void OnDisable()
    {
        if (!_dropping) return;
        _dropping = false;
        transform.position = _dropEnd;
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV);
    }

    /// <summary>Reads the level, kind and bought flag from the shop's keys (at where it stands now).</summary>
    public void Load()
    {
        string key = _pSaveKey;
        int lvl = SaveDataFacade.GetInt(key, _lvl);
        if (lvl < 0)
        {
            Debug.LogWarning(LOG_TAG + "Load: saved level " + lvl + " at " + key + " is negative; keeping " + _lvl);
            lvl = _lvl;
        }
        if (_shopVisualByLvl.Length > 0 && lvl > _shopVisualByLvl.Length)
        {
            Debug.LogWarning(LOG_TAG + "Load: saved level " + lvl + " at " + key + " is above the cap " + _shopVisualByLvl.Length + "; using the cap");
            lvl = _shopVisualByLvl.Length;
        }
        _lvl = lvl;
        // The kind is authored; a saved kind that is not one of the three (or not this shop's) does not replace it.
        int type = SaveDataFacade.GetInt(key + KEY_TYPE, (int)_shopType);
        if (type != (int)_shopType && !(IsChoosableType((eShopType)type) && _shopType == eShopType.UNKNOWN))
            Debug.LogWarning(LOG_TAG + "Load: saved kind " + type + " at " + key + KEY_TYPE + " is not " + name + "'s; keeping " + _shopType);
        else _shopType = (eShopType)type;
        _purchased = SaveDataFacade.GetBool(key + KEY_PURCHASED, false);
    }

    /// <summary>Writes the level, kind and bought flag once they were read (a shop never set up has nothing of its own to keep).</summary>
    public void Save()
    {
        // Before its keys were read the shop may stand away from its saved place, where its key names another spot.
        if (!_loadDone) return;
        string key = _pSaveKey;
        SaveDataFacade.SetInt(key, _lvl);
        SaveDataFacade.SetInt(key + KEY_TYPE, (int)_shopType);
        SaveDataFacade.SetBool(key + KEY_PURCHASED, _purchased);
    }
}
