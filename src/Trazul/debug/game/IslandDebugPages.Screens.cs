using Trazul.Engine;

namespace KelvoEngine;

// The Screens page: the screen framework's flows and operations, the overlays, the debug lists screen and the HUD's
// widgets.
public static partial class IslandDebugPages
{
    static KelvoDebugMenu Screens()
    {
        var page = new KelvoDebugMenu(SCREENS);
        Say(page, "ScreenDebugLists", () =>
        {
            var screen = ScreenDebugLists._pInstance;
            var facade = Facades<ScreenFacade>.Instance;
            if (screen == null || facade == null) return "no debug lists screen";
            if (screen._pIsShowing) return "showing already";
            // The menu closes, so the arrow keys move the focus over the screen's buttons.
            ExitMenu();
            facade.ShowPopupOverlay(screen, null, null);
            return "shown";
        });
        Say(page, "ShowPreviousScreen", () =>
        {
            var facade = Facades<ScreenFacade>.Instance;
            var flow = facade != null ? facade._pMainScreenFlow : null;
            if (flow == null) return "no screen flow";
            flow.ShowPreviousScreen(null);
            return "done";
        });
        AddScreenButtons(page);
        AddWidgetButtons(page);
        return page;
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
