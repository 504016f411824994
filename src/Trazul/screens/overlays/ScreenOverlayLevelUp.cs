using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The level-up banner, shown as a popup by the HUD's level-up rule. It ends its own popup flow once the banner's
/// rise-and-fade has finished, so it never holds a flow of the facade's small pool for good.
/// </summary>
public class ScreenOverlayLevelUp : ScreenBase<ScreenOverlayLevelUp>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayLevelUp] ";

    public CanvasGroup? _panelCanvas;
    public GameObject? _ftueHand;

    [NonSerialized] FadeInUpandOut? _banner;
    [NonSerialized] readonly Action _onBannerFinished;

    public ScreenOverlayLevelUp()
    {
        _onBannerFinished = OnBannerFinished;
    }

    protected override void OnShowScreen() => base.OnShowScreen();

    protected override void OnExitScreen() => base.OnExitScreen();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_banner != null) _banner._OnFinished -= _onBannerFinished;
    }

    /// <summary>Restarts the banner's rise-and-fade and plays the level-up sound.</summary>
    public void OnLevelUp()
    {
        var banner = GetComponentInChildren<FadeInUpandOut>(true);
        if (banner == null) banner = FindObjectOfType<FadeInUpandOut>();
        if (banner != null)
        {
            if (!ReferenceEquals(banner, _banner))
            {
                if (_banner != null) _banner._OnFinished -= _onBannerFinished;
                _banner = banner;
                banner._OnFinished += _onBannerFinished;
            }
            banner.Reset();
        }
        else OnBannerFinished();
        Debug.Log(DEBUG_LOG_PREFIX + " OnLevelUp");
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_LVL_UP);
    }

    void OnBannerFinished()
    {
        if (_isShowing && _pScreenFlow != null) EndFlow(null);
    }
}
