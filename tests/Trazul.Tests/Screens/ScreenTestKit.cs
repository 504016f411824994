using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Screens;

/// <summary>A show/exit animation the test drives by hand: it runs from its begin call until <see cref="Finish"/>.</summary>
public class HandTweener : Behaviour, IScreenTweener
{
    public bool AutoIn, AutoOut, OutBlocking;
    [NonSerialized] public bool RunningIn, RunningOut;
    [NonSerialized] public int ForcedEnds;

    public bool _pIsAutoTweenIn => AutoIn;
    public bool _pIsAutoTweenOut => AutoOut;
    public bool _pIsAutoTweenOutBlocking => OutBlocking;
    public bool _pIsTweeningIn => RunningIn;
    public bool _pIsTweeningOut => RunningOut;
    public void BeginAutoTweenIn() => RunningIn = true;
    public void BeginAutoTweenOut() => RunningOut = true;
    public void ForceEndTween()
    {
        ForcedEnds++;
        RunningIn = RunningOut = false;
    }
    public void Finish() => RunningIn = RunningOut = false;
}

/// <summary>Screens of distinct classes, so each has its own static instance slot.</summary>
public class HudScreen : ScreenBase<HudScreen>
{
    [NonSerialized] public int BatchesSeen, BackPresses;
    public override void OnNewScreensRegistered() { base.OnNewScreensRegistered(); BatchesSeen++; }
    public override void OnDeviceBackButtonPressed(ref bool isHandled) { BackPresses++; }
}
public class ShopScreen : ScreenBase<ShopScreen> { }
public class MapScreen : ScreenBase<MapScreen> { }
public class PopupScreen : ScreenBase<PopupScreen> { }
public class PopupScreen2 : ScreenBase<PopupScreen2> { }
public class PopupScreen3 : ScreenBase<PopupScreen3> { }
public class PopupScreen4 : ScreenBase<PopupScreen4> { }
public class LayerScreen : ScreenBase<LayerScreen>
{
    [NonSerialized] public int Shows, Exits;
    protected override void OnShowScreen() { base.OnShowScreen(); Shows++; }
    protected override void OnExitScreen() { base.OnExitScreen(); Exits++; }
    public override void OnDeviceBackButtonPressed(ref bool isHandled) { isHandled = true; }
}

internal static class ScreenTestKit
{
    /// <summary>A screen object of type T named name under parent, hidden, optionally with a hand tweener.</summary>
    public static T Screen<T>(string name, Transform? parent = null, int depth = 0, HandTweener? tweenerSpec = null) where T : ScreenBase, new()
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.SetActive(false);
        var s = go.AddComponent<T>();
        s._uguiScreenDepth = depth;
        return s;
    }

    public static HandTweener Tweener(ScreenBase screen, bool autoIn = false, bool autoOut = false, bool blocking = false)
    {
        var t = screen.gameObject.AddComponent<HandTweener>();
        t.AutoIn = autoIn;
        t.AutoOut = autoOut;
        t.OutBlocking = blocking;
        return t;
    }

    /// <summary>A facade object (flows created in its creation step); its screens register on its first frame.</summary>
    public static ScreenFacade Facade(string name = "ScreenFacade", int flows = 4)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var f = go.AddComponent<ScreenFacade>();
        f._screenFlowCountMax = flows;
        return f;
    }
}
