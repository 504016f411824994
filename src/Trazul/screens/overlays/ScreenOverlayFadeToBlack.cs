using Trazul.Engine;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A full-screen black panel shown as a popup to cut to black and back around reloads and the level-up reveal.
/// While it is black the player cannot move: the overlay holds movement under its own name from the cut to black
/// until it is clear again, and its hold ends with it (closed, hidden or destroyed), so it never frees a hold that
/// another holder (the reveal, a hand-over) keeps. A new fade replaces a running one (its completion does not run).
/// </summary>
public class ScreenOverlayFadeToBlack : ScreenBase<ScreenOverlayFadeToBlack>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayFadeToBlack] ";
    public const float FADE_TIME = 1f;

    public CanvasGroup? _canvasGroup;

    [NonSerialized] readonly Action _onFadeInComplete;
    [NonSerialized] readonly Action _onClearComplete;

    public ScreenOverlayFadeToBlack()
    {
        _onFadeInComplete = OnFadeInComplete;
        _onClearComplete = OnClearComplete;
    }

    /// <summary>Black at once; movement input blocked.</summary>
    public void SetBlack()
    {
        var group = _canvasGroup;
        if (group == null) return;
        GameManager.HoldMovement(this);
        ShowAsPopup();
        Tweens.Kill(group);
        group.alpha = 1f;
        UpdateBlocking();
    }

    /// <summary>Fades from clear to black over 1 s and stays black; movement input blocked.</summary>
    public void FadeOut()
    {
        var group = _canvasGroup;
        if (group == null) return;
        ShowAsPopup();
        GameManager.HoldMovement(this);
        Tweens.Kill(group);
        group.alpha = 0f;
        UIFade.Fade(group, 1f, FADE_TIME);
        UpdateBlocking();
    }

    /// <summary>
    /// Fades from black to clear over 1 s, then gives movement back and closes. With nothing black (the overlay is
    /// hidden, or clear with no fade toward black running) nothing is shown and movement comes back at once.
    /// </summary>
    public void FadeIn()
    {
        var group = _canvasGroup;
        if (group == null) return;
        if (!IsAnythingBlack(group))
        {
            Tweens.Kill(group);
            group.alpha = 0f;
            GameManager.ReleaseMovement(this);
            if (_isShowing) EndFlow(null);
            return;
        }
        ShowAsPopup();
        Tweens.Kill(group);
        group.alpha = 1f;
        UIFade.Fade(group, 0f, FADE_TIME).OnComplete(_onFadeInComplete);
        UpdateBlocking();
    }

    /// <summary>
    /// Shown again over the HUD: a black overlay fades to clear and closes, its own movement hold ending as it closes.
    /// With nothing black (hidden, or clear with no fade toward black running) nothing is shown, so no popup flow
    /// is held by a transparent overlay; one part way to black is left to finish.
    /// </summary>
    public void CreateFadeInIfNeeded()
    {
        var group = _canvasGroup;
        if (group == null) return;
        if (!IsAnythingBlack(group))
        {
            Tweens.Kill(group);
            group.alpha = 0f;
            if (_isShowing) EndFlow(null);
            UpdateBlocking();
            return;
        }
        if (group.alpha >= 1f)
        {
            Tweens.Kill(group);
            UIFade.Fade(group, 0f, FADE_TIME).OnComplete(_onClearComplete);
        }
        UpdateBlocking();
    }

    bool IsAnythingBlack(CanvasGroup group) => _isShowing && (group.alpha > 0f || Tweens.IsTweening(group));

    void OnFadeInComplete()
    {
        GameManager.ReleaseMovement(this);
        EndFlow(null);
    }

    void OnClearComplete()
    {
        GameManager.ReleaseMovement(this);
        EndFlow(null);
    }

    // Closed by anyone (the flow ending, the facade going) the overlay is no longer black: its hold goes with it.
    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.ReleaseMovement(this);
    }

    void ShowAsPopup()
    {
        if (_isShowing) return;
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null)
        {
            Debug.LogError(DEBUG_LOG_PREFIX + "ShowAsPopup: no screen facade registered", this);
            return;
        }
        facade.ShowPopupOverlay(this, null, null);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateBlocking();
    }

    // The panel catches pointers only while it is not clear.
    void UpdateBlocking()
    {
        if (_canvasGroup != null) _canvasGroup.blocksRaycasts = _canvasGroup.alpha > 0f;
    }
}
