using System.Collections;
using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// An exchange stand: it buys one kind of resource for coins at a fixed rate shown on its sign. Once the player has
/// stood at it for a second it exchanges, faster and faster, for as long as the player stays and holds a whole
/// exchange's worth; a smaller stock is never touched. The units fly from the HUD to the counter and one coin icon
/// flies back, the coins counted when it lands.
/// </summary>
public class SimpleShop : Behaviour
{
    public const string LOG_TAG = "[SimpleShop] ";
    public const float START_DELAY = 1f;
    public const float SIGN_AT = 0.5f;
    public const float FIRST_INTERVAL = 0.91f;
    public const float INTERVAL_SHRINK = 0.275f;
    public const float MIN_INTERVAL = 0.2f;
    public const float INTERVAL_SCALE = 0.618f;
    public const float FLIGHT_SPEED = 0.35f;

    public SpeechBubble? _shopSignBubble;
    public GlobalDefines.EResourceType _resourceExchangeType = GlobalDefines.EResourceType.SCRAP;
    public int _resourcePerExchange = 1;
    public int _coinsPerExchange = 1;
    public Transform? _collectionPointTransform;

    [NonSerialized] public float _startExchangeDelay = START_DELAY;
    [NonSerialized] public float _exchangeTime;
    [NonSerialized] public bool _exchangeInProgress;
    [NonSerialized] Coroutine? _routine;
    [NonSerialized] bool _rateChecked;
    [NonSerialized] bool _rateValid;

    /// <summary>False when the authored rate asks nothing or pays nothing; such a stand never exchanges.</summary>
    public bool _pHasValidRate
    {
        get
        {
            CheckRate();
            return _rateValid;
        }
    }

    /// <summary>The wait after an exchange that has run for exchangeTime seconds: 0.56238 s at first, down to 0.1236 s.</summary>
    public static float IntervalAfter(float exchangeTime) => MathF.Max(FIRST_INTERVAL - INTERVAL_SHRINK * exchangeTime, MIN_INTERVAL) * INTERVAL_SCALE;

    protected override void Start()
    {
        CheckRate();
        if (_shopSignBubble == null) return;
        var gm = GameManager._pInstance;
        _shopSignBubble.SetExchangeSourceSprite(gm != null ? gm.GetResourceIcon(_resourceExchangeType) : null);
        if (_shopSignBubble._pSourceText != null) _shopSignBubble._pSourceText.text = _resourcePerExchange.ToString(CultureInfo.InvariantCulture);
        if (_shopSignBubble._pDestinationText != null) _shopSignBubble._pDestinationText.text = _coinsPerExchange.ToString(CultureInfo.InvariantCulture);
    }

    // A rate of nothing for coins would be an endless source of money; a rate that pays nothing would take the
    // player's stock for nothing. Either is an authoring mistake, reported once.
    void CheckRate()
    {
        if (_rateChecked) return;
        _rateChecked = true;
        _rateValid = _resourcePerExchange >= 1 && _coinsPerExchange >= 1 && _resourceExchangeType != GlobalDefines.EResourceType.COIN;
        if (!_rateValid)
            Debug.LogError(LOG_TAG + "CheckRate: " + name + " trades " + _resourcePerExchange + " " + _resourceExchangeType + " for " + _coinsPerExchange
                + " coins; a stand needs at least 1 of a resource for at least 1 coin, so it stays closed");
    }

    protected override void Update()
    {
        if (_exchangeInProgress) _exchangeTime += Time.deltaTime;
    }

    [StayTags(GlobalDefines.TAG_PLAYER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER) || !_pHasValidRate) return;
        _startExchangeDelay -= Time.deltaTime;
        if (_startExchangeDelay < SIGN_AT && _shopSignBubble != null && _shopSignBubble._displayStatus == SpeechBubble.DisplayStatus.Hidden)
            _shopSignBubble.Show();
        if (_startExchangeDelay < 0f && !_exchangeInProgress)
        {
            StopExchange();
            _routine = StartCoroutine(ShopCoinExchange());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        _exchangeInProgress = false;
        StopExchange();
        _startExchangeDelay = START_DELAY;
        if (_shopSignBubble != null) _shopSignBubble.Hide();
    }

    void StopExchange()
    {
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
    }

    /// <summary>The exchange loop: one exchange at once, then one after every shrinking wait while the stock lasts.</summary>
    public IEnumerator ShopCoinExchange()
    {
        _exchangeInProgress = true;
        _startExchangeDelay = 0f;
        _exchangeTime = 0f;
        while (true)
        {
            if (!ExchangeResourceForCurrency())
            {
                _exchangeInProgress = false;
                _routine = null;
                yield break;
            }
            yield return new WaitForSeconds(IntervalAfter(_exchangeTime));
        }
    }

    /// <summary>
    /// One whole exchange: with a full exchange's worth in stock, takes it (one icon per unit) and pays the coins;
    /// with less, touches nothing and says false. True while the exchange run goes on.
    /// </summary>
    public bool ExchangeResourceForCurrency()
    {
        if (!_pHasValidRate) return false;
        var hud = ScreenGame._pInstance;
        var from = hud != null ? hud.GetSlotPosition(_resourceExchangeType) : Vector3.Zero;
        if (ResourceManager.GetResource(_resourceExchangeType) < _resourcePerExchange) return false;
        // The whole exchange leaves the store at once, so no part of it is taken without its coins.
        if (!ResourceManager.TryGetResource(_resourceExchangeType, _resourcePerExchange)) return false;
        for (int i = 0; i < _resourcePerExchange; i++) SendResource(from, _resourceExchangeType);
        HapticManager.DoHaptic(eHapticType.SELECTION);
        CurrencyManager.AddCoin(CollectionPoint() + CameraRight(), _coinsPerExchange);
        return _exchangeInProgress;
    }

    /// <summary>Flies one traded unit from the HUD to one unit left of the collection point, as the camera sees it.</summary>
    public void SendResource(Vector3 fromPos, GlobalDefines.EResourceType resourceType)
    {
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_WHOOSH);
        var layer = ScreenLayerEffects._pInstance;
        if (layer == null) return;
        // The unit left the store before its icon started; a failed icon changes nothing else.
        layer.FlyIcon(fromPos, CollectionPoint() - CameraRight(), FLIGHT_SPEED, ResourceManager.ResourceToMoverType(resourceType),
            ScreenLayerEffects.EMoverAction.UI_TO_WORLD, null, LOG_TAG + "SendResource: ");
    }

    /// <summary>Shows the sign.</summary>
    public void ShowSignAlert()
    {
        if (_shopSignBubble != null) _shopSignBubble.Show();
    }

    /// <summary>Hides the sign.</summary>
    public void HideSignAlert()
    {
        if (_shopSignBubble != null) _shopSignBubble.Hide();
    }

    Vector3 CollectionPoint() => _collectionPointTransform != null ? _collectionPointTransform.position : transform.position;

    static Vector3 CameraRight()
    {
        var cam = GameManager._pMainCamera;
        if (cam == null) cam = Camera.main;
        return cam != null ? cam.transform.right : Vector3.UnitX;
    }
}
