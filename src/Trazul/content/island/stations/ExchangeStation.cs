/*
 * Turns the exchange model's ScrapBuyer object into a working stand. AddComponents finds it by
 * name, gives it a trigger volume and a kinematic body, then adds a SimpleShop whose resource and
 * amounts per exchange come from IslandTuning.Design. Sign builds the world-space panel and
 * returns the SpeechBubble that the shop keeps. The model's children must already exist, since the
 * lookups run only once.
 */
using Trazul.Engine;
using Trazul.Engine.UI;
using static KelvoEngine.ScreenPieces;

namespace KelvoEngine;

/// <summary>
/// The scrap exchange's behaviour on its model: the buyer's volume in front of the counter, the stand that buys
/// scrap for coins at the island's rate, and its sign with the rate.
/// </summary>
public static class ExchangeStation
{
    public const string LOG_TAG = "[ExchangeStation] ";

    static readonly Color Ink = new(1f, 0.97f, 0.9f, 1f);

    /// <summary>Adds the buyer's volume and stand, as the exchange's model is built.</summary>
    public static void AddComponents(Transform unlocked)
    {
        var stand = unlocked.Find("ScrapBuyer");
        if (stand == null)
        {
            Debug.LogError(LOG_TAG + "AddComponents: the exchange model has no ScrapBuyer");
            return;
        }
        // The box spans z -9 to -3 and y 0 to 3 in the stand's own space, so it starts in front of
        // the stand rather than around it.
        IslandShapes.TriggerBox(stand.gameObject, new Vector3(0f, 1.5f, -6f), new Vector3(10f, 3f, 6f), TileContents.STATIONS_LAYER);
        IslandStations.Hear(stand.gameObject);
        var shop = stand.gameObject.AddComponent<SimpleShop>();
        shop._resourceExchangeType = GlobalDefines.EResourceType.SCRAP;
        shop._resourcePerExchange = IslandTuning.Design.ExchangeScrap;
        shop._coinsPerExchange = IslandTuning.Design.ExchangeCoins;
        shop._collectionPointTransform = unlocked.Find("CollectionPoint");
        // Unlike a missing ScrapBuyer, this does not stop the build: the shop keeps a null
        // collection point and still gets its sign.
        if (shop._collectionPointTransform == null) Debug.LogError(LOG_TAG + "AddComponents: the exchange model has no CollectionPoint");
        shop._shopSignBubble = Sign(stand);
    }

    // "[scrap] 5 -> 15": the resource's icon and amount, an arrow, the coins.
    static SpeechBubble Sign(Transform stand)
    {
        var canvas = StationBubbles.WorldCanvas(stand, "ExchangeSign", new Vector3(0f, 7f, 2f), new Vector2(300f, 90f));
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        Panel(Rect(canvas, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f)), IslandPalette.PanelBack);
        // The parts run left to right at x -110, -50, 10, 70 and 120; the last is 60 wide, so it
        // ends at 150, exactly the panel's right edge.
        var icon = Rect(canvas, "Source", new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(64f, 64f));
        var img = icon.gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        var src = Label(canvas, "SourceAmount", "", 40, TextAnchor.MiddleCenter, new Vector2(-50f, 0f), new Vector2(60f, 60f), Ink);
        Label(canvas, "Arrow", "->", 40, TextAnchor.MiddleCenter, new Vector2(10f, 0f), new Vector2(60f, 60f), Ink);
        var coin = Rect(canvas, "Coin", new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(48f, 48f));
        var coinImg = coin.gameObject.AddComponent<Image>();
        coinImg.sprite = SpriteFactory.Get(SpriteFactory.Coin);
        coinImg.raycastTarget = false;
        var dest = Label(canvas, "CoinAmount", "", 40, TextAnchor.MiddleCenter, new Vector2(120f, 0f), new Vector2(60f, 60f), IslandPalette.Gold);
        // Added once its parts exist. It gets only what can vary, the group, the source icon and
        // both amounts, which are blank until set through these references; the arrow and coin
        // stay fixed.
        var bubble = canvas.gameObject.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        bubble._srcImg = img;
        bubble._srcText = src;
        bubble._destText = dest;
        return bubble;
    }
}
