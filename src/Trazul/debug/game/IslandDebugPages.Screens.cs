using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Gui;

namespace KelvoEngine;

// The Screens page: the screen framework's flows and operations, the overlays, the debug lists screen and the HUD's
// widgets.
public static partial class IslandDebugPages
{
    /// <summary>The Screens page's sub-page whose information area draws the screen facade's own view of its flows.</summary>
    public const string SCREEN_FLOWS = "DebugRender";
    public const string LOCALISE = "Localise (answers with its not-supported error)";
    public const string SPLASH_AGAIN = "The splash again";
    const string LOADING_SCREEN = "ScreenLoading";

    static KelvoDebugMenu Screens()
    {
        var page = new KelvoDebugMenu(SCREENS);
        var preview = new Preview();
        Say(page, "ScreenDebugLists", () =>
        {
            var screen = ScreenDebugLists._pInstance;
            var facade = Facades<ScreenFacade>.Instance;
            if (screen == null || facade == null) return "no debug lists screen";
            if (screen._pIsShowing) return "showing already";
            if (!HasFreePopupFlow(facade)) return "every popup flow is in use";
            // The menu closes, so the arrow keys move the focus over the screen's buttons.
            ExitMenu();
            facade.ShowPopupOverlay(screen, null, null);
            return "shown";
        });
        Say(page, "ShowNoScreen (for a moment)", () => ShowNoScreen(preview));
        Say(page, "ShowPreviousScreen", () =>
        {
            var flow = MainFlow();
            if (flow == null) return "no screen flow";
            if (flow._pIsTransitioning) return "the main flow is changing screens";
            var history = flow._pHistory;
            if (history.Count == 0 || flow._pCurrentScreen == null) return "no screen to go back to";
            var previous = history[^1];
            flow.ShowPreviousScreen(null);
            return Text(Name(previous));
        });
        page.AddButton(new KelvoDebugMenuButton(page, ScreenFlowsPage()));
        AddScreenButtons(page);
        AddNavigateButtons(page);
        AddOverlayButtons(page);
        AddWidgetButtons(page);
        return page;
    }

    static ScreenFlow? MainFlow()
    {
        var facade = Facades<ScreenFacade>.Instance;
        return facade != null ? facade._pMainScreenFlow : null;
    }

    // A popup asked for with every flow in use would be refused with an error.
    static bool HasFreePopupFlow(ScreenFacade facade) => facade._pActiveScreenFlows.Count < facade._screenFlowCountMax;

    // Showing nothing takes the HUD away, and the flow cannot go back from nothing: the HUD comes back on its own.
    static string ShowNoScreen(Preview preview)
    {
        var facade = Facades<ScreenFacade>.Instance;
        var flow = MainFlow();
        if (facade == null || flow == null) return "no screen flow";
        if (flow._pIsTransitioning) return "the main flow is changing screens";
        var shown = flow._pCurrentScreen;
        if (shown == null) return preview._pIsShowing ? "showing nothing already" : "the main flow shows nothing";
        bool ok = preview.Show(() => facade.ShowNoScreen(false, false, null), () =>
        {
            // Something else may have shown a screen meanwhile (a new stage): that one stays.
            var main = MainFlow();
            if (shown != null && main != null && main._pCurrentScreen == null && !main._pIsTransitioning)
                facade.ShowScreen(shown, false, false, null);
        });
        if (!ok) return "no game manager";
        return "nothing shown for " + Text(PREVIEW_SECONDS) + " s, then " + shown.name + " again";
    }

    // The facade's own debug view draws boxes for every flow (the screen shown, the history below it): the sub-page
    // draws it in its information area every pass.
    static KelvoDebugMenu ScreenFlowsPage()
    {
        var flows = new KelvoDebugMenu(SCREEN_FLOWS);
        flows.AddInfoAreaFunction(static (rect, style) =>
        {
            var facade = Facades<ScreenFacade>.Instance;
            if (facade == null)
            {
                GUILayout.Label("no screen facade", style);
                return;
            }
            // Room for the boxes: the view places them itself from the area's top left.
            GUILayout.Label("", GUILayout.Width(25f + 180f * Math.Max(1, facade._pActiveScreenFlows.Count)), GUILayout.Height(25f * 10f));
            facade.DebugRender();
        });
        return flows;
    }

    // The HUD hands the main flow to the debug lists screen and the screen hands it back: both through the flow the
    // screen was last shown in.
    static void AddNavigateButtons(KelvoDebugMenu page)
    {
        Say(page, "Navigate (the HUD to the debug lists)", () =>
        {
            var hud = ScreenGame._pInstance;
            var lists = ScreenDebugLists._pInstance;
            var flow = MainFlow();
            if (hud == null || lists == null || flow == null) return "no HUD or debug lists screen";
            if (flow._pIsTransitioning) return "the main flow is changing screens";
            if (!ReferenceEquals(flow._pCurrentScreen, hud)) return "the HUD is not the main flow's screen";
            if (lists._pIsShowing) return "the debug lists are showing already";
            hud.Navigate(lists, false, true, null);
            return "the main flow shows " + Text(Name(flow._pCurrentScreen)) + "; NavigateBack or its Close returns";
        });
        Say(page, "NavigateBack (the debug lists to the HUD)", () =>
        {
            var lists = ScreenDebugLists._pInstance;
            var flow = MainFlow();
            if (lists == null || flow == null) return "no debug lists screen";
            if (!ReferenceEquals(flow._pCurrentScreen, lists)) return "the debug lists are not the main flow's screen (Navigate first)";
            if (flow._pIsTransitioning) return "the main flow is changing screens";
            lists.NavigateBack(null);
            return "the main flow shows " + Text(Name(flow._pCurrentScreen));
        });
        Say(page, LOCALISE, () =>
        {
            var hud = ScreenGame._pInstance;
            if (hud == null) return "no HUD";
            // The game has no localisation: the operation logs its error and hands the key back untranslated.
            return "'" + hud.Localise("SCREEN_GAME_COINS") + "' (the key itself)";
        });
    }

    // The fade overlay: invisible while clear, so showing and ending it from here changes nothing on screen.
    static void AddOverlayButtons(KelvoDebugMenu page)
    {
        Say(page, "ScreenOverlayRequests (the fade overlay)", () => FreeFade(static (facade, fade) =>
        {
            var requests = new ScreenOverlayRequests(fade, BooleanStateRequests.ERequestField.SOURCE);
            var wanted = new BooleanStateRequests.Context("debug on");
            var outranking = new BooleanStateRequests.Context("debug off, higher");
            requests.RequestState(true, wanted, BooleanStateRequests.DEFAULT_PRIORITY, true);
            bool on = ScreenOverlayRequests.GetOverlayState(fade);
            requests.RequestState(true, outranking, BooleanStateRequests.DEFAULT_PRIORITY + 1, false);
            bool outranked = ScreenOverlayRequests.GetOverlayState(fade);
            requests.RequestState(false, outranking, BooleanStateRequests.DEFAULT_PRIORITY + 1, false);
            bool again = ScreenOverlayRequests.GetOverlayState(fade);
            requests.RequestState(false, wanted, BooleanStateRequests.DEFAULT_PRIORITY, true);
            bool withdrawn = ScreenOverlayRequests.GetOverlayState(fade);
            return "showing: asked " + Text(on) + ", outranked " + Text(outranked) + ", again " + Text(again) + ", withdrawn " + Text(withdrawn);
        }));
        Say(page, "CancelShowScreen (the fade overlay)", () => FreeFade(static (facade, fade) =>
        {
            bool completed = false;
            facade.ShowPopupOverlay(fade, () => completed = true, null);
            var flow = fade._pScreenFlow;
            bool shown = fade._pIsShowing;
            fade.CancelShowScreen();
            bool hidden = !fade._pIsShowing;
            // The hidden overlay still holds its popup flow: ending it gives the flow back.
            flow?.End(null);
            return "shown " + Text(shown) + ", its show completed " + Text(completed) + ", hidden at once " + Text(hidden)
                + ", popup flows " + Text(facade._pActiveScreenFlows.Count);
        }));
        Say(page, SPLASH_AGAIN, SplashAgain);
        Say(page, "AnalogButton (the debug lists' Hold)", static () =>
        {
            var lists = ScreenDebugLists._pInstance;
            var hold = lists != null ? lists._holdButton : null;
            if (hold == null) return "no debug lists screen";
            return "value " + Text(hold._pValue) + ", held " + Text(hold._pIsButtonDown) + " (hold it on the ScreenDebugLists screen)";
        });
    }

    static string FreeFade(Func<ScreenFacade, ScreenOverlayFadeToBlack, string> run)
    {
        var facade = Facades<ScreenFacade>.Instance;
        var fade = ScreenOverlayFadeToBlack._pInstance;
        if (facade == null || fade == null) return "no fade overlay";
        // A fade at work (a reload, the reveal) is left alone.
        if (fade._pIsShowing || fade._pScreenFlow != null) return "the fade overlay is in use";
        if (!HasFreePopupFlow(facade)) return "every popup flow is in use";
        return run(facade, fade);
    }

    // The loading screen's splash over the game as a popup, closed when the splash ends. A game started without the
    // front end has no loading screen yet: it is made from its template the first time.
    static string SplashAgain()
    {
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null) return "no screen facade";
        var loading = ScreenLoading._pInstance;
        if (loading == null)
        {
            var template = Resources.Load<GameObject>(LOADING_SCREEN);
            var screen = template != null ? template.GetComponent<ScreenLoading>() : null;
            if (screen == null) return "no loading screen";
            loading = facade.LoadScreenPrefab(screen) as ScreenLoading;
            if (loading == null) return "no loading screen";
        }
        if (loading._pIsShowing || loading._pScreenFlow != null) return "the loading screen is showing";
        if (!HasFreePopupFlow(facade)) return "every popup flow is in use";
        ExitMenu();
        facade.ShowPopupOverlay(loading, null, null);
        if (!loading._pIsShowing || !ScreenLoading._pIsSplashShowing)
        {
            if (loading._pIsShowing) loading.EndFlow(null);
            return "the splash did not start";
        }
        loading.StartCoroutine(CloseAfterSplash(loading));
        return "playing; the game comes back when it ends";
    }

    static IEnumerator CloseAfterSplash(ScreenLoading loading)
    {
        while (ScreenLoading._pIsSplashShowing) yield return null;
        if (loading._pIsShowing && loading._pScreenFlow != null) loading.EndFlow(null);
    }

    const float EDGE_BUFFER = 48f;

    static void AddScreenButtons(KelvoDebugMenu page)
    {
        Say(page, "FindActiveScreenOfType ScreenGame", () =>
        {
            var facade = Facades<ScreenFacade>.Instance;
            return facade != null ? Text(Name(facade.FindActiveScreenOfType<ScreenGame>())) : "no screen facade";
        });
        Say(page, "IsScreenOnTop ScreenGame", () =>
        {
            var facade = Facades<ScreenFacade>.Instance;
            return facade != null ? Text(facade.IsScreenOnTop(ScreenGame._pInstance)) : "no screen facade";
        });
        Say(page, "formatCamelCaseForDebug", static () => ScreenBase.formatCamelCaseForDebug("screenDebugListsTwo"));
        Say(page, "getColourFromArray 0.5", static () =>
        {
            var c = ScreenBase.getColourFromArray([Color.red, Color.blue], 0.5f);
            return Text(new Vector3(c.r, c.g, c.b));
        });
        // Both blocks are taken and given back in one press: left on, they would stop the menu's own input.
        Say(page, "BlockBackButton (on, off)", () =>
        {
            var handler = BackButtonHandler._pInstance;
            if (handler == null) return "no back button handler";
            BackButtonHandler.BlockBackButton(true, page);
            bool during = handler._pIsBackButtonDisabled;
            BackButtonHandler.BlockBackButton(false, page);
            return Text(during) + " -> " + Text(handler._pIsBackButtonDisabled);
        });
        Say(page, "RequestInputBlocked (on, off)", () =>
        {
            UGUIInputBlocker.RequestInputBlocked(true, page, 0);
            bool during = UGUIInputBlocker._pIsInputBlocked;
            UGUIInputBlocker.RequestInputBlocked(false, page, 0);
            return Text(during) + " -> " + Text(UGUIInputBlocker._pIsInputBlocked);
        });
        Say(page, "Edge marker toward the truck", () =>
        {
            var truck = EngineObject.FindObjectOfType<ItemDelivery>();
            var cam = Trazul.Engine.Rendering.Camera.main;
            if (truck == null || cam == null) return "no truck or camera";
            var s = ScreenGame.WorldToScreenPointProjected(cam, truck.transform.position);
            var at = ScreenGame.ScreenPointEdgeClamp(s, EDGE_BUFFER, out float angle, out bool onScreen);
            return Text(at) + ", " + Text(angle) + " deg, on screen " + Text(onScreen);
        });
    }

    static void AddWidgetButtons(KelvoDebugMenu page)
    {
        All<SlideInFromLeft>(page, "StartSlide", static w => w.StartSlide());
        All<ReactGrow>(page, "ReactGrow Grow", static w => w.Grow());
        All<ReactGrow>(page, "ReactGrow SetBaseScale (its own)", static w => w.SetBaseScale(w.transform.localScale));
        All<ColorChangingProgressBar>(page, "ColorChangingProgressBar SetProgress 0.5", static w => w.SetProgress(0.5f));
        bool capped = false;
        Say(page, "ColorChangingProgressBar SetTerminatorSprite", () =>
        {
            // Hidden bars too: a station's bar shows only while it is paid, and then with its cap.
            var bars = EngineObject.FindObjectsOfType<ColorChangingProgressBar>(true);
            if (bars.Length == 0) return "no progress bar";
            capped = !capped;
            var cap = capped ? Trazul.Engine.UI.SpriteFactory.Get(Trazul.Engine.UI.SpriteFactory.Circle) : null;
            foreach (var bar in bars) bar.SetTerminatorSprite(cap);
            return (capped ? "a round end cap on " : "no end cap on ") + Text(bars.Length) + " bars";
        });
        Say(page, "ScalePopper.Pop (HUD)", () =>
        {
            var hud = ScreenGame._pInstance;
            if (hud == null) return "no HUD";
            var popper = ScalePopper.Pop(hud.gameObject, 1.1f, 0.15f, 0.15f, Easing.EaseType.EaseOut, Easing.EaseType.EaseIn, null);
            return popper != null ? "popping" : "no popper";
        });
        bool hidden = false;
        Say(page, "SpeechBubble.HideAll", () => { hidden = !hidden; SpeechBubble.HideAll(hidden); return Text(hidden); });
    }

    static void All<T>(KelvoDebugMenu page, string label, Action<T> run) where T : Behaviour => Say(page, label, () =>
    {
        var found = EngineObject.FindObjectsOfType<T>();
        foreach (var w in found) run(w);
        return Text(found.Length) + " " + typeof(T).Name;
    });
}
