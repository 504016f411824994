using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Fades the on-screen joystick and switches whether it takes pointers. It starts hidden and inert.</summary>
public class JoystickFader : KelvoMonoSingleton<JoystickFader>
{
    public const string LOG_TAG = "[JoystickFader] ";

    public CanvasGroup? _canvasGroup;

    public JoystickFader()
    {
        // The joystick belongs to its game scene: the next game scene brings its own and must be able to register it.
        _dontDestroyOnLoad = false;
        _allowBeingDestroyed = true;
    }

    protected override void Start()
    {
        base.Start();
        Fade(0f, 0f, false);
    }

    /// <summary>Sets the alpha at once (duration 0) or fades to it; interactable and pointer blocking follow at once.</summary>
    public void Fade(float finalAlpha, float duration, bool isInteractable)
    {
        var group = _canvasGroup;
        if (group == null) return;
        Trazul.Engine.Tweening.Tweens.Kill(group);
        if (duration != 0f) UIFade.Fade(group, finalAlpha, duration);
        else group.alpha = finalAlpha;
        group.interactable = isInteractable;
        group.blocksRaycasts = isInteractable;
    }
}
