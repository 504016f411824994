using Trazul.Engine;
using Trazul.Engine.UI;
using static KelvoEngine.ScreenPieces;

namespace KelvoEngine;

/// <summary>
/// The heads-up display's templates: the HUD screen with its counters, the resource slot, the effects layer with
/// its six icon pools and their flying icons, and the player-control strip; and the draw order of every screen the
/// loader lists. Registered after the island's other screen templates, so these are the ones the loader clones.
/// </summary>
public static class HudTemplates
{
    public const string LOG_TAG = "[HudTemplates] ";

    static readonly Color HudPanel = new(0.09f, 0.12f, 0.2f, 0.92f);
    static readonly Color HudInk = new(1f, 0.97f, 0.9f, 1f);

    /// <summary>
    /// Draw order of the screens, low to high: the control strip under everything (it only catches presses), the
    /// HUD, the flying icons over its counters, the level-up banner, the fade over the whole game, and the loading
    /// splash over all of it.
    /// </summary>
    public static readonly (string Screen, int Depth)[] ScreenDepths =
    [
        ("ScreenLayerPlayerControl", 0), ("ScreenGame", 10), ("ScreenLayerEffects", 20),
        ("ScreenOverlayLevelUp", 30), ("ScreenOverlayShopChoice", 35), ("ScreenOverlayFadeToBlack", 40), ("ScreenLoading", 50),
    ];

    public const string COIN_MOVER = "Mover_Coin", CASH_MOVER = "Mover_Cash";

    /// <summary>Icon templates of the effects layer's pools: template name, icon, clone count (island table 3.10).</summary>
    public static readonly (string Name, string Icon, int Count)[] MoverPools =
    [
        ("Mover_Wood", SpriteFactory.Wood, 8), ("Mover_Scrap", SpriteFactory.Scrap, 16), ("Mover_Rope", SpriteFactory.Rope, 8),
        (COIN_MOVER, SpriteFactory.Coin, 48), (CASH_MOVER, SpriteFactory.Cash, 160), ("Mover_Dynamite", SpriteFactory.Dynamite, 16),
    ];

    /// <summary>The clones the pool of a mover template is made with (0 for a name not listed).</summary>
    public static int MoverCount(string name)
    {
        foreach (var (n, _, count) in MoverPools)
            if (n == name) return count;
        return 0;
    }

    /// <summary>Registers the HUD's templates (replacing any of the same name) and sets every listed screen's depth.</summary>
    public static void RegisterTemplates()
    {
        foreach (var (name, icon, _) in MoverPools)
        {
            var n = name;
            var i = icon;
            Resources.RegisterTemplate(n, () => BuildMover(n, i));
        }
        Resources.RegisterTemplate("ResourceSlot", BuildResourceSlot);
        Resources.RegisterTemplate("ScreenGame", BuildGame);
        Resources.RegisterTemplate("ScreenLayerEffects", BuildEffects);
        Resources.RegisterTemplate("ScreenLayerPlayerControl", BuildPlayerControl);
        TuneScreens();
    }

    // The other screens' templates are built elsewhere; their depth and the splash are set on the built template.
    static void TuneScreens()
    {
        foreach (var (name, depth) in ScreenDepths)
        {
            var template = Resources.Load<GameObject>(name);
            var screen = template != null ? template.GetComponent<ScreenBase>() : null;
            if (screen == null)
            {
                Debug.LogError(LOG_TAG + "TuneScreens: no screen template " + name);
                continue;
            }
            screen._uguiScreenDepth = depth;
            if (screen is ScreenLoading loading)
            {
                // The splash plays whenever the loading screen shows, and plays out over the game's first screen.
                loading._playSplashOnShow = true;
                if (template!.GetComponent<SplashScreenTweener>() == null) template.AddComponent<SplashScreenTweener>();
                if (loading.VUNO_SplashBackground != null) PaintSplashIsland(loading.VUNO_SplashBackground.transform);
            }
        }
    }

    // The splash shows the island: a sandy shore with a green top under the logo, drawn behind it.
    static void PaintSplashIsland(Transform splash)
    {
        if (splash.Find("Island") != null) return;
        var shore = Rect(splash, "Island", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(820f, 240f));
        Panel(shore, IslandPalette.Sand, SpriteFactory.Circle);
        var grass = Rect(shore, "Grass", new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(700f, 180f));
        Panel(grass, IslandPalette.Grass, SpriteFactory.Circle);
        shore.SetSiblingIndex(0);
    }

    // ---- pieces ----------------------------------------------------------------------------------------------

    // A HUD counter's plate: a dark face in a gold rim, so the HUD never reads as one of the island's own price
    // panels (dark plates without a rim that float over the tiles).
    static void Plate(RectTransform rt)
    {
        Panel(rt, IslandPalette.Gold);
        var face = Rect(rt, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, rt.sizeDelta - new Vector2(6f, 6f));
        Panel(face, HudPanel);
    }

    static Text Label(RectTransform parent, string name, string text, int size, TextAnchor align, Vector2 pos, Vector2 box) =>
        ScreenPieces.Label(parent, name, text, size, align, pos, box, HudInk);

    static Image Icon(RectTransform parent, string name, string sprite, Vector2 pos, float size)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    static Button RoundButton(RectTransform parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var rt = Rect(parent, name, anchor, pos, new Vector2(size, size));
        Panel(rt, HudPanel, SpriteFactory.Circle).raycastTarget = true;
        rt.gameObject.AddComponent<ScaleOnPressUI>();
        return rt.gameObject.AddComponent<Button>();
    }

    // ---- the HUD ---------------------------------------------------------------------------------------------

    // Top left the resource slot row with the settings gear under it; top centre the coin counter, the level badge
    // with the experience bar under it and the truck notice under those; top right ammunition and the enemy count.
    // The bottom stays clear for the joystick; the OK button of the level-up reveal sits just above it.
    static GameObject BuildGame()
    {
        var screen = Screen<ScreenGame>("ScreenGame", out var root);
        screen._uguiScreenDepth = 10;
        // The content is the safe area: the screen keeps its anchors on the device's safe rectangle, and every
        // counter below is anchored to a corner or an edge of it.
        var content = Rect(root, "Content", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = Vector2.One;
        screen._content = content.gameObject;
        screen._screenSafeRect = content;

        // The row grows to the right from its left edge as slots are added.
        var slots = Rect(content, "ResourceSlots", new Vector2(0f, 1f), new Vector2(24f, -44f), new Vector2(420f, 56f));
        slots.pivot = new Vector2(0f, 0.5f);
        slots.anchoredPosition = new Vector2(24f, -44f);
        var row = slots.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10f;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        slots.gameObject.AddComponent<ReactGrowOriginalAspect>();
        screen._resourceSlotRoot = slots;
        var slotPoolGo = new GameObject("ResourceSlotPool");
        slotPoolGo.transform.SetParent(root, false);
        var slotPool = slotPoolGo.AddComponent<PrefabPool>();
        slotPool._initType = EInitializeType.MANUAL;
        slotPool._isTrackUsage = true;
        slotPool._isGrowOk = true;
        slotPool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE;
        slotPool._prefabs = [new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("ResourceSlot"), _count = 6 }];
        screen._resourceSlotPool = slotPool;

        var coins = Rect(content, "Coins", new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(230f, 64f));
        Plate(coins);
        screen._currencyIcon = Icon(coins, "CoinIcon", SpriteFactory.Coin, new Vector2(-78f, 0f), 50f);
        screen._currencyIcon.gameObject.AddComponent<ReactGrow>();
        screen._coinAmount = Label(coins, "CoinAmount", "0", 36, TextAnchor.MiddleRight, new Vector2(22f, 0f), new Vector2(150f, 56f));
        screen._coinsRect = coins;

        // The experience bar shows from the start; the level badge at its left only from level 1 on.
        var xp = Rect(content, "XPBar", new Vector2(0.5f, 1f), new Vector2(14f, -100f), new Vector2(176f, 20f));
        Plate(xp);
        var slider = xp.gameObject.AddComponent<Slider>();
        var fill = Rect(xp, "Fill", Vector2.Zero, Vector2.Zero, new Vector2(-8f, -8f));
        fill.anchorMax = new Vector2(0f, 1f);
        fill.pivot = new Vector2(0f, 0.5f);
        Panel(fill, IslandPalette.Gold);
        slider.fillRect = fill;
        slider.interactable = false;
        screen._xpSlider = slider;
        var level = Rect(content, "Level", new Vector2(0.5f, 1f), new Vector2(-96f, -100f), new Vector2(42f, 42f));
        Panel(level, IslandPalette.Gold, SpriteFactory.Circle);
        screen._lvlAmount = Label(level, "LevelAmount", "1", 24, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(40f, 36f));
        screen._lvlAmount.color = new Color(0.3f, 0.16f, 0f, 1f);
        screen._lvlRect = level;

        var ammo = Rect(content, "Ammo", new Vector2(1f, 1f), new Vector2(-114f, -44f), new Vector2(180f, 56f));
        Plate(ammo);
        Icon(ammo, "AmmoIcon", SpriteFactory.Ammo, new Vector2(-58f, 0f), 40f);
        screen._ammoAmount = Label(ammo, "AmmoAmount", "0", 28, TextAnchor.MiddleRight, new Vector2(14f, 0f), new Vector2(120f, 50f));
        screen._ammoRect = ammo;
        var enemies = Rect(content, "Enemies", new Vector2(1f, 1f), new Vector2(-114f, -106f), new Vector2(180f, 48f));
        Plate(enemies);
        var skull = Rect(enemies, "Skull", new Vector2(0.5f, 0.5f), new Vector2(-58f, 0f), new Vector2(30f, 30f));
        Panel(skull, new Color(0.92f, 0.92f, 0.9f, 1f), SpriteFactory.Circle);
        Panel(Rect(skull, "EyeL", new Vector2(0.5f, 0.5f), new Vector2(-6f, 2f), new Vector2(8f, 9f)), HudPanel, SpriteFactory.Circle);
        Panel(Rect(skull, "EyeR", new Vector2(0.5f, 0.5f), new Vector2(6f, 2f), new Vector2(8f, 9f)), HudPanel, SpriteFactory.Circle);
        screen._enemyAmount = Label(enemies, "EnemyAmount", "0", 24, TextAnchor.MiddleRight, new Vector2(14f, 0f), new Vector2(120f, 44f));

        var truck = Rect(content, "TruckNotify", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(320f, 48f));
        Panel(truck, new Color(0.95f, 0.55f, 0.15f, 0.92f));
        Label(truck, "Text", "The truck is here!", 24, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(300f, 44f));
        var truckGroup = truck.gameObject.AddComponent<CanvasGroup>();
        truckGroup.alpha = 0f;
        truckGroup.blocksRaycasts = false;
        screen._truckNotifyRect = truck;
        screen._truckNotifyCanvas = truckGroup;

        // Below the reveal panel (which ends 150 above the bottom), so it never covers the turning model.
        var ok = Rect(root, "BottomOK", new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(220f, 70f));
        Panel(ok, IslandPalette.Gold).raycastTarget = true;
        Label(ok, "Label", "OK", 34, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(200f, 60f)).color = new Color(0.2f, 0.1f, 0f, 1f);
        screen._bottomOKBtn = ok.gameObject.AddComponent<Button>();
        ok.gameObject.AddComponent<ScaleOnPressUI>();
        ok.gameObject.SetActive(false);

        var gear = RoundButton(content, "Settings", new Vector2(0f, 1f), new Vector2(52f, -112f), 52f);
        var hub = Rect((RectTransform)gear.transform, "Gear", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));
        Panel(hub, new Color(0.85f, 0.85f, 0.85f, 1f), SpriteFactory.Ring);
        screen._settingsBtn = gear;
        return root.gameObject;
    }

    static GameObject BuildResourceSlot()
    {
        var rt = Rect(null, "ResourceSlot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 56f));
        Plate(rt);
        var size = rt.gameObject.AddComponent<LayoutElement>();
        size.preferredWidth = 116f;
        size.preferredHeight = 56f;
        var slot = rt.gameObject.AddComponent<ResourceSlot>();
        slot._img = Icon(rt, "Icon", SpriteFactory.Wood, new Vector2(-32f, 0f), 42f);
        slot._amountText = Label(rt, "Amount", "0", 26, TextAnchor.MiddleRight, new Vector2(14f, 0f), new Vector2(74f, 48f));
        return rt.gameObject;
    }

    // ---- the effects layer -----------------------------------------------------------------------------------

    static GameObject BuildMover(string name, string icon)
    {
        var rt = Rect(null, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(icon);
        img.preserveAspect = true;
        img.raycastTarget = false;
        var mover = rt.gameObject.AddComponent<UIFromToMover>();
        mover._image = img;
        return rt.gameObject;
    }

    static GameObject BuildEffects()
    {
        var screen = Screen<ScreenLayerEffects>("ScreenLayerEffects", out var root);
        screen._isLayer = true;
        screen._uguiScreenDepth = 20;
        foreach (var (mover, _, count) in MoverPools)
        {
            var go = new GameObject(mover + "Pool");
            go.transform.SetParent(root, false);
            go.AddComponent<RectTransform>();
            var pool = go.AddComponent<PrefabPool>();
            pool._initType = EInitializeType.MANUAL;
            pool._isTrackUsage = true;
            pool._isGrowOk = true;
            pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE;
            pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>(mover), _count = count }];
            switch (mover)
            {
                case "Mover_Wood": screen._woodPool = pool; break;
                case "Mover_Scrap": screen._metalPool = pool; break;
                case "Mover_Rope": screen._ropePool = pool; break;
                case COIN_MOVER: screen._coinPool = pool; break;
                case CASH_MOVER: screen._cashPool = pool; break;
                case "Mover_Dynamite": screen._dynamitePool = pool; break;
            }
        }
        return root.gameObject;
    }

    // ---- the control strip -----------------------------------------------------------------------------------

    // A transparent strip over the bottom of the screen whose pointer triggers feed the layer's drag vector.
    static GameObject BuildPlayerControl()
    {
        var screen = Screen<ScreenLayerPlayerControl>("ScreenLayerPlayerControl", out var root);
        screen._isLayer = true;
        screen._uguiScreenDepth = 0;
        var strip = Rect(root, "PointerStrip", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(IslandScreens.ReferenceResolution.X, 300f));
        var img = strip.gameObject.AddComponent<Image>();
        img.color = new Color(0f, 0f, 0f, 0f);
        screen._pointerPanel = strip.gameObject.AddComponent<EventTrigger>();
        return root.gameObject;
    }
}
