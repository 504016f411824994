using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

// The new-stock reveal that a display unlock opens, and its end.
public partial class GameManager
{
    // ---- level-up reveal -------------------------------------------------------------------------------------

    /// <summary>
    /// Fades to black, opens the new-stock reveal panel and fades back in; movement stays held. The steps after the
    /// fade run as a routine of the island's manager, so a stage switch or the island's end stops them before they
    /// touch the next island's screens.
    /// </summary>
    public static void ShowXPLevelUpSequence(StockItem.EStockItemSubType itemType, StockItem.EStockItemType itemClass)
    {
        try
        {
            var gm = SequenceOwner(nameof(ShowXPLevelUpSequence));
            if (gm == null) return;
            // The reveal holds movement under its own name from here to the last step of its close.
            var sequence = RevealSequence();
            HoldMovement(RevealHolder(sequence));
            ScreenOverlayFadeToBlack._pInstance?.FadeOut();
            gm.StartSequence(gm.OpenReveal(sequence, itemType, itemClass));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    IEnumerator OpenReveal(LevelUpSequence? sequence, StockItem.EStockItemSubType itemType, StockItem.EStockItemType itemClass)
    {
        yield return WaitUnscaled(1f);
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

    /// <summary>
    /// Closes the reveal behind a fade, lets experience level up, pans to the target and frees movement. Runs as a
    /// routine of the island's manager (see <see cref="ShowXPLevelUpSequence"/>).
    /// </summary>
    public static void HideLevelUpSequence(Transform? camPanTarget, bool didLevelUp)
    {
        var sequence = RevealSequence();
        var gm = SequenceOwner(nameof(HideLevelUpSequence));
        if (gm == null || gm.StartSequence(gm.CloseReveal(sequence, camPanTarget)) == null)
        {
            // Without a manager to run the close, the reveal's hold still ends.
            if (sequence != null) sequence.EndHold();
            else ReleaseMovement(RevealHolder(null));
        }
    }

    IEnumerator CloseReveal(LevelUpSequence? sequence, Transform? camPanTarget)
    {
        try
        {
            if (sequence != null) sequence.BeginClose();
            yield return WaitUnscaled(0.25f);
            ScreenOverlayFadeToBlack._pInstance?.FadeOut();
            yield return WaitUnscaled(1f);
            if (_revealSeqUI != null) _revealSeqUI.SetActive(false);
            ScreenOverlayFadeToBlack._pInstance?.FadeIn();
            var hud = ScreenGame._pInstance;
            if (hud != null)
            {
                hud.ToggleContent(true);
                hud.SetBottomOKContinueButtonVisible(false);
            }
            ScreenGame.OnXPChanged();
            PanFollowCameraToTarget(camPanTarget, 2f);
            yield return WaitUnscaled(2f);
        }
        finally
        {
            // However the close ends (a fault, the routine stopped with its island), the reveal's hold ends with it.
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
