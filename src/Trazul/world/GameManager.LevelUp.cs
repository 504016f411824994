using Trazul.Engine;

namespace KelvoEngine;

// The new-stock reveal that a display unlock opens, and its end.
public partial class GameManager
{
    // ---- level-up reveal -------------------------------------------------------------------------------------

    /// <summary>Fades to black, opens the new-stock reveal panel and fades back in; movement stays held.</summary>
    public static async void ShowXPLevelUpSequence(StockItem.EStockItemSubType itemType, StockItem.EStockItemType itemClass)
    {
        try
        {
            var runtime = EngineRuntime.Current;
            // The reveal holds movement under its own name from here to the last step of its close.
            var sequence = RevealSequence();
            HoldMovement(RevealHolder(sequence));
            ScreenOverlayFadeToBlack._pInstance?.FadeOut();
            await EngineTask.Delay(1000);
            if (!ReferenceEquals(EngineRuntime.Current, runtime)) return;
            var hud = ScreenGame._pInstance;
            if (hud != null)
            {
                hud.ToggleContent(false);
                hud.SetBottomOKContinueButtonVisible(true);
            }
            if (sequence != null) sequence.Show(itemType, itemClass);
            else Debug.LogWarning(LOG_TAG + "ShowXPLevelUpSequence: no reveal panel with a LevelUpSequence");
            ScreenOverlayFadeToBlack._pInstance?.FadeIn();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Closes the reveal behind a fade, lets experience level up, pans to the target and frees movement.</summary>
    public static async void HideLevelUpSequence(Transform? camPanTarget, bool didLevelUp)
    {
        var sequence = RevealSequence();
        try
        {
            var runtime = EngineRuntime.Current;
            if (sequence != null) sequence.BeginClose();
            await EngineTask.Delay(250);
            if (!ReferenceEquals(EngineRuntime.Current, runtime)) return;
            ScreenOverlayFadeToBlack._pInstance?.FadeOut();
            await EngineTask.Delay(1000);
            if (!ReferenceEquals(EngineRuntime.Current, runtime)) return;
            var gm = _pInstance;
            if (gm != null && gm._revealSeqUI != null) gm._revealSeqUI.SetActive(false);
            ScreenOverlayFadeToBlack._pInstance?.FadeIn();
            var hud = ScreenGame._pInstance;
            if (hud != null)
            {
                hud.ToggleContent(true);
                hud.SetBottomOKContinueButtonVisible(false);
            }
            ScreenGame.OnXPChanged();
            PanFollowCameraToTarget(camPanTarget, 2f);
            await EngineTask.Delay(2000);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            // However the close ends (a new runtime, a fault), the reveal's hold ends with it.
            if (sequence != null) sequence.EndHold();
            else ReleaseMovement(RevealHolder(null));
        }
    }

    // The reveal panel's sequence holds movement; a panel without one (or no panel) holds under the panel's or
    // the manager's name, which go with the scene.
    static object? RevealHolder(LevelUpSequence? sequence)
    {
        if (sequence != null) return sequence;
        var gm = _pInstance;
        if (gm == null) return null;
        return gm._revealSeqUI != null ? gm._revealSeqUI : gm;
    }

    static LevelUpSequence? RevealSequence()
    {
        var gm = _pInstance;
        var panel = gm != null ? gm._revealSeqUI : null;
        return panel != null ? panel.GetComponent<LevelUpSequence>() : null;
    }
}
