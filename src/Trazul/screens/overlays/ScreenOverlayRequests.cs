using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Prioritised on/off requests that show or end one overlay: the winning request shows it as a popup or ends its
/// flow. Off by default.
/// </summary>
public class ScreenOverlayRequests : BooleanStateRequests
{
    public const string LOG_TAG = "[ScreenOverlayRequests] ";

    /// <summary>Requests for one overlay, identified by the given request fields.</summary>
    public ScreenOverlayRequests(ScreenBase? overlay, ERequestField requestIdFields)
        : base(v => SetOverlayState(overlay, v), () => GetOverlayState(overlay), false, requestIdFields)
    {
    }

    /// <summary>Requests driving any owner through its own setter and getter.</summary>
    public ScreenOverlayRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields)
        : base(setState, getState, defaultState, requestIdFields)
    {
    }

    /// <summary>Shows the overlay as a popup when wanted and hidden, ends its flow when showing and not wanted; null does nothing.</summary>
    public static void SetOverlayState(ScreenBase? overlay, bool wantShowing)
    {
        if (overlay == null) return;
        if (!overlay._pIsShowing && wantShowing)
        {
            var facade = Facades<ScreenFacade>.Instance;
            if (facade == null)
            {
                Debug.LogError(LOG_TAG + "SetOverlayState: no screen facade; " + overlay.name + " cannot show");
                return;
            }
            facade.ShowPopupOverlay(overlay, null, null);
        }
        else if (overlay._pIsShowing && !wantShowing && overlay._pScreenFlow != null) overlay.EndFlow(null);
    }

    /// <summary>True when the overlay exists and shows.</summary>
    public static bool GetOverlayState(ScreenBase? overlay) => overlay != null && overlay._pIsShowing;
}
