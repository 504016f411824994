using System.Globalization;

namespace KelvoEngine;

/// <summary>How something is paid for: soft or hard currency, real money, or watching a rewarded video advert.</summary>
[Serializable]
public partial struct PurchaseCost
{
    const string LOG_TAG = "[PurchaseCost] ";

    public enum EType { NULL = 0, SOFT_CURRENCY = 1, HARD_CURRENCY = 2, REAL_CURRENCY = 3, REWARD_VIDEO_AD = 4 }

    /// <summary>No cost.</summary>
    public static readonly PurchaseCost NULL = new() { _type = EType.NULL, _realCurrencyPurchaseId = "", _rewardAdPlacementId = "" };

    public EType _type;
    public int _hardSoftCurrencyAmount;
    public string _realCurrencyPurchaseId;
    public string _rewardAdPlacementId;

    public EType _pType { readonly get => _type; set => _type = value; }
    public int _pHardSoftCurrencyAmount { readonly get => _hardSoftCurrencyAmount; set => _hardSoftCurrencyAmount = value; }
    public string _pRealCurrencyPurchaseId { readonly get => _realCurrencyPurchaseId; set => _realCurrencyPurchaseId = value; }
    public string _pRewardAdPlacementId { readonly get => _rewardAdPlacementId; set => _rewardAdPlacementId = value; }

    /// <summary>"NULL", "SOFT:amount", "HARD:amount", "REAL:product id" or "RVAD:placement id"; throws for any other type value.</summary>
    public override readonly string ToString() => _type switch
    {
        EType.NULL => "NULL",
        EType.SOFT_CURRENCY => "SOFT:" + _hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture),
        EType.HARD_CURRENCY => "HARD:" + _hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture),
        EType.REAL_CURRENCY => "REAL:" + _realCurrencyPurchaseId,
        EType.REWARD_VIDEO_AD => "RVAD:" + _rewardAdPlacementId,
        _ => throw new InvalidOperationException("Unhandled type: " + _type),
    };
}
