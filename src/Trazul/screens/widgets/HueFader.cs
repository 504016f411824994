/*
 * Each fade goes through one method that kills the group's running tween, writes alpha by a new
 * tween or at once, and sets the pointer flags immediately, so input changes before the fade has
 * finished.
 */
using Trazul.Engine;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Fades a canvas group and switches whether it takes pointers; it starts clear and inert.</summary>
public class HueFader : Behaviour
{
    public const string LOG_TAG = "[HueFader] ";

    public CanvasGroup? _canvasGroup;

    protected override void Start()
    {
        base.Start();
        Fade(0f, 0f, false);
    }

    public void Fade(float finalAlpha, float duration, bool isInteractable)
    {
        var group = _canvasGroup;
        if (group == null) return;
        // A tween left from an earlier call would keep writing alpha against this one.
        Tweens.Kill(group);
        if (duration != 0f) UIFade.Fade(group, finalAlpha, duration);
        else group.alpha = finalAlpha;
        group.interactable = isInteractable;
        group.blocksRaycasts = isInteractable;
    }

    public void FadeOut() => Fade(0f, 0.25f, false);
}
