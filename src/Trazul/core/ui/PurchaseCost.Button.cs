using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

public partial struct PurchaseCost
{
    /// <summary>
    /// Dresses a purchase button: each image shows the sprite of the same index for the cost's type (and is shown only
    /// when it has one), and the label shows the price, "$2.99" for real money, or rvAdText for an advert.
    /// </summary>
    public static void SetupPurchaseButtonHelper(List<Image>? buttonImages, Dictionary<EType, Sprite?[]?>? buttonSprites, Text? costText,
        PurchaseCost cost, string? rvAdText = null)
    {
        if (buttonImages != null && buttonImages.Count > 0)
        {
            Sprite?[]? sprites = null;
            buttonSprites?.TryGetValue(cost._type, out sprites);
            for (int i = 0; i < buttonImages.Count; i++)
            {
                var image = buttonImages[i];
                if (!image) continue;
                // A sprite array shorter than the image list leaves the remaining images empty.
                var sprite = sprites != null && i < sprites.Length ? sprites[i] : null;
                image!.sprite = sprite;
                image.enabled = sprite;
            }
        }
        string label;
        switch (cost._type)
        {
            case EType.SOFT_CURRENCY:
            case EType.HARD_CURRENCY:
                label = cost._hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture);
                break;
            case EType.REAL_CURRENCY:
                label = "$2.99";
                break;
            case EType.REWARD_VIDEO_AD:
                label = rvAdText ?? "";
                break;
            default:
                Debug.LogError(LOG_TAG + "SetupPurchaseButtonHelper: Unexpected cost type: " + cost._type);
                label = "";
                break;
        }
        if (costText) costText!.text = label;
    }
}
