using Trazul.Engine;
using Trazul.Engine.UI;
using static KelvoEngine.ScreenPieces;

namespace KelvoEngine;

/// <summary>
/// The shop upgrade stations on the market plazas: each station's payment table and resource, its fence, blueprint,
/// stars and rings, the level bubble shown while the player's level is too low, and the payment panel above it.
/// </summary>
public static class ShopStations
{
    public const string LOG_TAG = "[ShopStations] ";

    /// <summary>The stations in order of base level: plaza tile, base level, what is paid, the amount owed per shop level.</summary>
    public static readonly (string Tile, int BaseLvl, GlobalDefines.EResourceType Pay, int[] Owed)[] Stations =
    [
        ("MARKET_PLAZA_1", 1, GlobalDefines.EResourceType.COIN, [0, Tuning.StationCoinPrices[0], Tuning.StationCoinPrices[1]]),
        ("MARKET_PLAZA_3", 2, GlobalDefines.EResourceType.SCRAP, [0, 0, Tuning.StationScrapPrices[0], Tuning.StationScrapPrices[1]]),
        ("MARKET_PLAZA_5", 3, GlobalDefines.EResourceType.COIN, [0, 0, 0, Tuning.StationCoinPrices[2]]),
    ];

    static IslandTuning Tuning => IslandTuning.Design;

    static readonly Color Ink = new(1f, 0.97f, 0.9f, 1f);

    /// <summary>Puts a station on each plaza's pad; entry i is the station of base level i + 1 (null where a pad is missing).</summary>
    public static ShopUpgrader?[] Wire(IslandBuild b)
    {
        var result = new ShopUpgrader?[Stations.Length];
        for (int i = 0; i < Stations.Length; i++)
        {
            var (tileId, baseLvl, pay, owed) = Stations[i];
            var pad = b.Find(tileId)?.Unlocked.transform.Find("ShopStation_" + baseLvl);
            if (pad == null)
            {
                Debug.LogError(LOG_TAG + "Wire: no ShopStation_" + baseLvl + " on " + tileId);
                continue;
            }
            result[i] = WireStation(pad, baseLvl, pay, owed);
        }
        return result;
    }

    static ShopUpgrader WireStation(Transform pad, int baseLvl, GlobalDefines.EResourceType pay, int[] owed)
    {
        var station = pad.gameObject.AddComponent<ShopUpgrader>();
        station._baseLvl = baseLvl;
        station._upgradeResourceSrc = pay;
        station._resourceRequiredForLvl = (int[])owed.Clone();
        station._circle = Child(pad, "Circle");
        station._openCircle = Child(pad, "OpenCircle");
        station._bluePrintObj = Child(pad, "BluePrint");
        station._fenceLockObj = Child(pad, "Fence");
        station._starRating = Child(pad, "Stars");

        // The payment panel: the station's level badge, the title, paid of owed and the bar.
        var canvas = StationBubbles.WorldCanvas(pad, "StationCanvas", new Vector3(0f, 6.5f, 0f), new Vector2(260f, 150f));
        Panel(Rect(canvas, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 150f)), IslandPalette.PanelBack);
        var badge = Rect(canvas, "Badge", new Vector2(0.5f, 0.5f), new Vector2(-95f, 40f), new Vector2(54f, 54f));
        Panel(badge, IslandPalette.Gold, SpriteFactory.Circle);
        station._lvlTxt = Label(badge, "BaseLevel", baseLvl.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(50f, 46f), new Color(0.3f, 0.15f, 0f, 1f));
        station._lvlTitleText = Label(canvas, "Title", "Level " + baseLvl, 28, TextAnchor.MiddleLeft, new Vector2(30f, 40f), new Vector2(160f, 40f), Ink);
        station._lvlValueText = Label(canvas, "NextLevel", "", 28, TextAnchor.MiddleRight, new Vector2(95f, 40f), new Vector2(60f, 40f), IslandPalette.Gold);
        station._progressSlider = Bar(canvas, out var fill);
        station._progressFillBar = fill;
        station._progressText = Label(canvas, "Progress", "", 26, TextAnchor.MiddleCenter, new Vector2(0f, -45f), new Vector2(240f, 36f), Ink);

        // The level bubble, shown while the player's level is below the station's.
        var bubbleCanvas = StationBubbles.WorldCanvas(pad, "LevelBubble", new Vector3(0f, 10.5f, 0f), new Vector2(300f, 80f));
        var group = bubbleCanvas.gameObject.AddComponent<CanvasGroup>();
        Panel(Rect(bubbleCanvas, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f)), IslandPalette.Ghost);
        Label(bubbleCanvas, "Text", "Reach level " + baseLvl, 34, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(290f, 70f), Ink);
        var bubble = bubbleCanvas.gameObject.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        station._progressBubble = bubble;
        IslandStations.Hear(pad.gameObject);
        return station;
    }

    static Slider Bar(RectTransform canvas, out GameObject fillObj)
    {
        var bar = Rect(canvas, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(230f, 26f));
        Panel(bar, new Color(0f, 0f, 0f, 0.5f));
        var slider = bar.gameObject.AddComponent<Slider>();
        var fill = Rect(bar, "Fill", Vector2.Zero, Vector2.Zero, new Vector2(-6f, -6f));
        fill.anchorMax = new Vector2(0f, 1f);
        fill.pivot = new Vector2(0f, 0.5f);
        var image = Panel(fill, IslandPalette.Gold);
        slider.fillRect = fill;
        slider.interactable = false;
        var colours = bar.gameObject.AddComponent<ColorChangingProgressBar>();
        colours._progressBarImage = image;
        colours._progressSlider = slider;
        colours._fillBarRectTransform = fill;
        // The end cap stands by without a sprite (hidden) until one is given.
        var cap = Rect(bar, "Cap", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        var capImage = cap.gameObject.AddComponent<Image>();
        capImage.color = Color.white;
        capImage.raycastTarget = false;
        capImage.enabled = false;
        colours._terminatorImage = capImage;
        fillObj = fill.gameObject;
        return slider;
    }

    static GameObject? Child(Transform pad, string name)
    {
        var t = pad.Find(name);
        if (t == null) Debug.LogError(LOG_TAG + "Child: " + pad.name + " has no " + name);
        return t != null ? t.gameObject : null;
    }
}
