using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;
using static KelvoEngine.ScreenPieces;

namespace KelvoEngine;

/// <summary>
/// The screen system of the game: the screen templates (loading, fade overlay, level-up banner; the HUD's own are
/// <see cref="HudTemplates"/>) and the objects that live from the front end on: the screen facade with its
/// canvases and interface camera, the event system with the overridable input, the back button and the screen
/// loader. The game scene builds these itself only when it was started without the front end.
/// </summary>
public static class IslandScreens
{
    public const string LOG_TAG = "[IslandScreens] ";

    /// <summary>The screens the loader registers, in order; the first shows at once.</summary>
    public static readonly string[] ScreenNames =
        ["ScreenLoading", "ScreenGame", "ScreenLayerEffects", "ScreenLayerPlayerControl", "ScreenOverlayFadeToBlack", "ScreenOverlayLevelUp", "ScreenOverlayShopChoice", "ScreenDebugLists"];

    /// <summary>The design resolution the screens are laid out for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public static void RegisterTemplates()
    {
        SpriteFactory.RegisterAll();
        Resources.RegisterTemplate("ScreenLoading", BuildLoading);
        Resources.RegisterTemplate("ScreenOverlayFadeToBlack", BuildFade);
        Resources.RegisterTemplate("ScreenOverlayLevelUp", BuildLevelUp);
        ShopChoiceTemplate.RegisterTemplates();
        DebugListsTemplates.RegisterTemplates();
        // The HUD, the effects layer with its icons, the control strip, and every screen's draw order.
        HudTemplates.RegisterTemplates();
    }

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

        // The debug menu lives from the first scene on and keeps itself across loads (F12 opens it).
        new GameObject("KelvoDebugMenuManager").AddComponent<KelvoDebugMenuManager>();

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

    // ---- screens ---------------------------------------------------------------------------------------------

    static GameObject BuildLoading()
    {
        var screen = Screen<ScreenLoading>("ScreenLoading", out var root);
        var bg = Rect(root, "VUNO_SplashBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, ReferenceResolution * 2f);
        Panel(bg, IslandPalette.Sea, SpriteFactory.PanelRounded).type = Image.Type.Simple;
        var group = bg.gameObject.AddComponent<CanvasGroup>();
        var logo = Rect(bg, "Logo", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(520f, 140f));
        Panel(logo, IslandPalette.Sand);
        Label(logo, "Title", "HARBOUR KEY", 64, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(500f, 120f), new Color(0.25f, 0.15f, 0.05f, 1f));
        screen.VUNO_SplashBackground = bg.gameObject;
        screen.VUNO_CanvasGroup = group;
        screen._logoBounce = logo.gameObject.AddComponent<ReactBounce>();
        bg.gameObject.SetActive(false);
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
        Label(banner, "Text", "LEVEL UP!", 60, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(460f, 110f), new Color(0.3f, 0.15f, 0f, 1f));
        var group = banner.gameObject.AddComponent<CanvasGroup>();
        banner.gameObject.AddComponent<FadeInUpandOut>();
        screen._panelCanvas = group;
        return root.gameObject;
    }
}
