using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The screen system of the game: the screen templates (loading, HUD, effects layer, player-control strip,
/// fade overlay, level-up banner) and the objects that live from the front end on: the screen facade with its
/// canvases and interface camera, the event system with the overridable input, the back button and the screen
/// loader. The game scene builds these itself only when it was started without the front end.
/// </summary>
public static class IslandScreens
{
    public const string LOG_TAG = "[IslandScreens] ";

    /// <summary>The screens the loader registers, in order; the first shows at once.</summary>
    public static readonly string[] ScreenNames =
        ["ScreenLoading", "ScreenGame", "ScreenLayerEffects", "ScreenLayerPlayerControl", "ScreenOverlayFadeToBlack", "ScreenOverlayLevelUp"];

    static readonly Color HudPanel = new(0.08f, 0.1f, 0.14f, 0.72f);

    /// <summary>The design resolution the screens are laid out for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public static void RegisterTemplates()
    {
        SpriteFactory.RegisterAll();
        Resources.RegisterTemplate("ScreenLoading", BuildLoading);
        Resources.RegisterTemplate("ScreenGame", BuildGame);
        Resources.RegisterTemplate("ScreenLayerEffects", BuildEffects);
        Resources.RegisterTemplate("ScreenLayerPlayerControl", BuildPlayerControl);
        Resources.RegisterTemplate("ScreenOverlayFadeToBlack", BuildFade);
        Resources.RegisterTemplate("ScreenOverlayLevelUp", BuildLevelUp);
        foreach (var (name, icon) in MoverIcons)
        {
            var n = name;
            var i = icon;
            Resources.RegisterTemplate(n, () => BuildMover(n, i));
        }
        Resources.RegisterTemplate("ResourceSlot", BuildResourceSlot);
    }

    static readonly (string Name, string Icon)[] MoverIcons =
    [
        ("Mover_Wood", SpriteFactory.Wood), ("Mover_Scrap", SpriteFactory.Scrap), ("Mover_Rope", SpriteFactory.Rope),
        ("Mover_Coin", SpriteFactory.Coin), ("Mover_Cash", SpriteFactory.Cash), ("Mover_Dynamite", SpriteFactory.Dynamite),
    ];

    /// <summary>
    /// Builds the facade, event system, back button and loader (with every screen listed) in the current scene.
    /// <paramref name="withLoading"/> shows the loading screen first (the front end); the game started alone skips it.
    /// </summary>
    public static ScreenLoader BuildScreenSystem(bool withLoading)
    {
        RegisterTemplates();
        var root = new GameObject("ScreenFacade");
        var uiCamGo = new GameObject("UI Camera");
        uiCamGo.transform.SetParent(root.transform, false);
        var uiCam = uiCamGo.AddComponent<Camera>();
        uiCam.clearFlags = CameraClearFlags.Depth;
        uiCam.enabled = false;
        var main = MakeCanvas(root.transform, "MainCanvas", 20);
        var secondary = MakeCanvas(root.transform, "SecondaryCanvas", 30);
        var facade = root.AddComponent<ScreenFacade>();
        facade._uguiMainCanvas = main;
        facade._secondaryCanvas = secondary;
        facade._uguiUICamera = uiCam;
        facade._screenFlowCountMax = 4;

        // Under the facade, which keeps itself across scene loads: the game scenes need the pointer too.
        var events = new GameObject("EventSystem");
        events.transform.SetParent(root.transform, false);
        events.AddComponent<EventSystem>();
        events.AddComponent<OverridableInput>();
        events.AddComponent<OverridableInputModule>();
        events.AddComponent<BackButtonHandler>();

        var loaderGo = new GameObject("ScreenLoader");
        var loader = loaderGo.AddComponent<ScreenLoader>();
        loader.dontDestroyOnLoad = true;
        loaderGo.AddComponent<ScreenDownloader>()._loader = loader;
        foreach (var name in ScreenNames)
        {
            if (!withLoading && name == "ScreenLoading") continue;
            var template = Resources.Load<GameObject>(name);
            var screen = template != null ? template.GetComponent<ScreenBase>() : null;
            if (screen == null) { Debug.LogError(LOG_TAG + "BuildScreenSystem: no screen template " + name); continue; }
            loader.screensToLoad.Add(new ScreenLoaderInfo { screenBase = screen, immediatelyShowOnLoad = withLoading && name == "ScreenLoading" });
        }
        return loader;
    }

    static Canvas MakeCanvas(Transform parent, string name, int order)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.transform.SetParent(parent, false);
        canvas.sortingOrder = order;
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    // ---- pieces ----------------------------------------------------------------------------------------------

    static RectTransform Rect(Transform? parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        if (parent != null) rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    static Image Panel(RectTransform rt, Color colour, string sprite = SpriteFactory.PanelRounded)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(sprite);
        img.type = Image.Type.Sliced;
        img.color = colour;
        img.raycastTarget = false;
        return img;
    }

    static Text Label(RectTransform parent, string name, string text, int size, TextAnchor align, Vector2 pos, Vector2 box)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), pos, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = Color.white;
        t.raycastTarget = false;
        return t;
    }

    static Image Icon(RectTransform parent, string name, string sprite, Vector2 pos, float size)
    {
        var rt = Rect(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteFactory.Get(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    static T Screen<T>(string name, out RectTransform root) where T : ScreenBase, new()
    {
        // Screens draw on the facade's canvases. The root is the reference screen, centred: a stretched root made
        // outside any canvas would keep the zero size it had before it was parented.
        root = Rect(null, name, new Vector2(0.5f, 0.5f), Vector2.Zero, ReferenceResolution);
        return root.gameObject.AddComponent<T>();
    }

    // ---- screens ---------------------------------------------------------------------------------------------

    static GameObject BuildLoading()
    {
        var screen = Screen<ScreenLoading>("ScreenLoading", out var root);
        var bg = Rect(root, "VUNO_SplashBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, ReferenceResolution * 2f);
        Panel(bg, IslandPalette.Sea, SpriteFactory.PanelRounded).type = Image.Type.Simple;
        var group = bg.gameObject.AddComponent<CanvasGroup>();
        var logo = Rect(bg, "Logo", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(520f, 140f));
        Panel(logo, IslandPalette.Sand);
        Label(logo, "Title", "HARBOUR KEY", 64, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(500f, 120f)).color = new Color(0.25f, 0.15f, 0.05f, 1f);
        screen.VUNO_SplashBackground = bg.gameObject;
        screen.VUNO_CanvasGroup = group;
        screen._logoBounce = logo.gameObject.AddComponent<ReactBounce>();
        bg.gameObject.SetActive(false);
        return root.gameObject;
    }

    // The HUD: resource slots top left, coins top centre, ammunition and enemies top right, level and
    // experience under the coins, the truck alert, the bottom OK button and the settings gear.
    static GameObject BuildGame()
    {
        var screen = Screen<ScreenGame>("ScreenGame", out var root);
        var content = Rect(root, "Content", new Vector2(0.5f, 0.5f), Vector2.Zero, ReferenceResolution);
        screen._content = content.gameObject;

        var slots = Rect(content, "ResourceSlots", new Vector2(0f, 1f), new Vector2(200f, -40f), new Vector2(360f, 56f));
        var row = slots.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8f;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        slots.gameObject.AddComponent<ReactGrowOriginalAspect>();
        screen._resourceSlotRoot = slots;
        var slotPoolGo = new GameObject("ResourceSlotPool");
        slotPoolGo.transform.SetParent(root, false);
        var slotPool = slotPoolGo.AddComponent<PrefabPool>();
        slotPool._initType = EInitializeType.MANUAL;
        slotPool._prefabs = [new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("ResourceSlot"), _count = 6 }];
        slotPool._isGrowOk = true;
        screen._resourceSlotPool = slotPool;

        var coins = Rect(content, "Coins", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(200f, 56f));
        Panel(coins, HudPanel);
        screen._currencyIcon = Icon(coins, "CoinIcon", SpriteFactory.Coin, new Vector2(-70f, 0f), 44f);
        screen._currencyIcon.gameObject.AddComponent<ReactGrow>();
        screen._coinAmount = Label(coins, "CoinAmount", "0", 30, TextAnchor.MiddleRight, new Vector2(20f, 0f), new Vector2(140f, 50f));
        screen._coinsRect = coins;

        var level = Rect(content, "Level", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(200f, 36f));
        Panel(level, HudPanel);
        screen._lvlAmount = Label(level, "LevelAmount", "1", 22, TextAnchor.MiddleLeft, new Vector2(-70f, 0f), new Vector2(40f, 30f));
        screen._lvlRect = level;
        var xp = Rect(level, "XPSlider", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(130f, 12f));
        Panel(xp, new Color(1f, 1f, 1f, 0.25f));
        var slider = xp.gameObject.AddComponent<Slider>();
        var fill = Rect(xp, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.anchorMax = new Vector2(0f, 1f);
        fill.pivot = new Vector2(0f, 0.5f);
        Panel(fill, IslandPalette.Gold);
        slider.fillRect = fill;
        slider.interactable = false;
        screen._xpSlider = slider;

        var ammo = Rect(content, "Ammo", new Vector2(1f, 1f), new Vector2(-120f, -40f), new Vector2(180f, 56f));
        Panel(ammo, HudPanel);
        Icon(ammo, "AmmoIcon", SpriteFactory.Ammo, new Vector2(-60f, 0f), 40f);
        screen._ammoAmount = Label(ammo, "AmmoAmount", "0", 28, TextAnchor.MiddleRight, new Vector2(16f, 0f), new Vector2(120f, 50f));
        screen._ammoRect = ammo;
        var enemies = Rect(content, "Enemies", new Vector2(1f, 1f), new Vector2(-120f, -100f), new Vector2(180f, 48f));
        Panel(enemies, HudPanel);
        var skull = Rect(enemies, "Skull", new Vector2(0.5f, 0.5f), new Vector2(-60f, 0f), new Vector2(30f, 30f));
        Panel(skull, new Color(0.9f, 0.9f, 0.9f, 1f), SpriteFactory.Circle);
        screen._enemyAmount = Label(enemies, "EnemyAmount", "0", 24, TextAnchor.MiddleRight, new Vector2(16f, 0f), new Vector2(120f, 44f));

        var truck = Rect(content, "TruckNotify", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(320f, 48f));
        Panel(truck, new Color(0.95f, 0.55f, 0.15f, 0.9f));
        Label(truck, "Text", "The truck is here!", 24, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(300f, 44f));
        var truckGroup = truck.gameObject.AddComponent<CanvasGroup>();
        truckGroup.alpha = 0f;
        screen._truckNotifyRect = truck;
        screen._truckNotifyCanvas = truckGroup;

        var ok = Rect(root, "BottomOK", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(220f, 70f));
        Panel(ok, IslandPalette.Gold).raycastTarget = true;
        Label(ok, "Label", "OK", 34, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(200f, 60f)).color = new Color(0.2f, 0.1f, 0f, 1f);
        screen._bottomOKBtn = ok.gameObject.AddComponent<Button>();
        ok.gameObject.AddComponent<ScaleOnPressUI>();
        ok.gameObject.SetActive(false);

        var gear = Rect(content, "Settings", new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(56f, 56f));
        Panel(gear, HudPanel, SpriteFactory.Circle).raycastTarget = true;
        var hub = Rect(gear, "Gear", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
        Panel(hub, new Color(0.85f, 0.85f, 0.85f, 1f), SpriteFactory.Ring);
        var gearBtn = gear.gameObject.AddComponent<Button>();
        gear.gameObject.AddComponent<ScaleOnPressUI>();
        screen._settingsBtn = gearBtn;
        return root.gameObject;
    }

    static GameObject BuildResourceSlot()
    {
        var rt = Rect(null, "ResourceSlot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 52f));
        Panel(rt, HudPanel);
        var size = rt.gameObject.AddComponent<LayoutElement>();
        size.preferredWidth = 110f;
        size.preferredHeight = 52f;
        var slot = rt.gameObject.AddComponent<ResourceSlot>();
        slot._img = Icon(rt, "Icon", SpriteFactory.Wood, new Vector2(-30f, 0f), 40f);
        slot._amountText = Label(rt, "Amount", "0", 24, TextAnchor.MiddleRight, new Vector2(14f, 0f), new Vector2(70f, 44f));
        return rt.gameObject;
    }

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
        (string mover, int count, Action<PrefabPool> set)[] pools =
        [
            ("Mover_Wood", 8, p => screen._woodPool = p), ("Mover_Scrap", 16, p => screen._metalPool = p), ("Mover_Rope", 8, p => screen._ropePool = p),
            ("Mover_Coin", 48, p => screen._coinPool = p), ("Mover_Cash", 160, p => screen._cashPool = p), ("Mover_Dynamite", 16, p => screen._dynamitePool = p),
        ];
        foreach (var (mover, count, set) in pools)
        {
            var go = new GameObject(mover + "Pool");
            go.transform.SetParent(root, false);
            var pool = go.AddComponent<PrefabPool>();
            pool._initType = EInitializeType.MANUAL;
            pool._isTrackUsage = true;
            pool._isGrowOk = true;
            pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE;
            pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>(mover), _count = count }];
            set(pool);
        }
        return root.gameObject;
    }

    static GameObject BuildPlayerControl()
    {
        var screen = Screen<ScreenLayerPlayerControl>("ScreenLayerPlayerControl", out var root);
        screen._isLayer = true;
        var strip = Rect(root, "PointerStrip", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1280f, 300f));
        var img = strip.gameObject.AddComponent<Image>();
        img.color = new Color(0f, 0f, 0f, 0f);
        screen._pointerPanel = strip.gameObject.AddComponent<EventTrigger>();
        return root.gameObject;
    }

    static GameObject BuildFade()
    {
        var screen = Screen<ScreenOverlayFadeToBlack>("ScreenOverlayFadeToBlack", out var root);
        var black = Rect(root, "Black", new Vector2(0.5f, 0.5f), Vector2.Zero, ReferenceResolution * 2f);
        var img = black.gameObject.AddComponent<Image>();
        img.color = Color.black;
        img.raycastTarget = false;
        var group = black.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        screen._canvasGroup = group;
        return root.gameObject;
    }

    static GameObject BuildLevelUp()
    {
        var screen = Screen<ScreenOverlayLevelUp>("ScreenOverlayLevelUp", out var root);
        var banner = Rect(root, "Banner", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(480f, 120f));
        Panel(banner, IslandPalette.Gold);
        Label(banner, "Text", "LEVEL UP!", 60, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(460f, 110f)).color = new Color(0.3f, 0.15f, 0f, 1f);
        var group = banner.gameObject.AddComponent<CanvasGroup>();
        banner.gameObject.AddComponent<FadeInUpandOut>();
        screen._panelCanvas = group;
        return root.gameObject;
    }
}
