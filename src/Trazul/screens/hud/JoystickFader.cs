using Trazul.Engine;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Fades the on-screen joystick and switches whether it takes pointers. It starts hidden and inert. While shown and
/// left alone it dims to a rest level after a short while, and comes back to full the moment it is pressed or
/// steered, so an idle stick does not cover the island.
/// </summary>
public class JoystickFader : KelvoMonoSingleton<JoystickFader>
{
    public const string LOG_TAG = "[JoystickFader] ";
    const float WAKE_SPEED = 8f;
    const float REST_SPEED = 1.5f;

    public CanvasGroup? _canvasGroup;
    /// <summary>The stick whose use keeps it bright; the one on the same object when unset.</summary>
    public Joystick? _joystick;
    /// <summary>Share of the shown alpha kept while idle.</summary>
    public float _idleAlphaFrac = 0.35f;
    /// <summary>Seconds without use before the stick dims.</summary>
    public float _idleDelay = 1.5f;

    [NonSerialized] float _shownAlpha;
    [NonSerialized] float _idleTime;

    public JoystickFader()
    {
        // The joystick belongs to its game scene: the next game scene brings its own and must be able to register it.
        _dontDestroyOnLoad = false;
        _allowBeingDestroyed = true;
    }

    /// <summary>The alpha the stick shows at when in use (the last fade's target).</summary>
    public float _pShownAlpha => _shownAlpha;

    /// <summary>True while the stick rests dimmed.</summary>
    public bool _pIsResting => _shownAlpha > 0f && _idleTime >= _idleDelay;

    protected override void Start()
    {
        base.Start();
        if (_joystick == null) _joystick = GetComponent<Joystick>();
        Fade(0f, 0f, false);
    }

    /// <summary>Sets the alpha at once (duration 0) or fades to it; interactable and pointer blocking follow at once.</summary>
    public void Fade(float finalAlpha, float duration, bool isInteractable)
    {
        var group = _canvasGroup;
        if (group == null) return;
        Tweens.Kill(group);
        _shownAlpha = finalAlpha;
        _idleTime = 0f;
        if (duration != 0f) UIFade.Fade(group, finalAlpha, duration);
        else group.alpha = finalAlpha;
        group.interactable = isInteractable;
        group.blocksRaycasts = isInteractable;
    }

    protected override void Update()
    {
        base.Update();
        var group = _canvasGroup;
        // A running fade owns the alpha; a hidden stick has nothing to rest from.
        if (group == null || _shownAlpha <= 0f || Tweens.IsTweening(group)) return;
        var stick = _joystick;
        bool inUse = stick != null && (stick.IsHeld || stick.Direction.LengthSquared() > 0f);
        float dt = Time.deltaTime;
        float target;
        float speed;
        if (inUse)
        {
            _idleTime = 0f;
            target = _shownAlpha;
            speed = WAKE_SPEED;
        }
        else
        {
            _idleTime += dt;
            target = _idleTime >= _idleDelay ? _shownAlpha * _idleAlphaFrac : _shownAlpha;
            speed = REST_SPEED;
        }
        group.alpha = Mathf.MoveTowards(group.alpha, target, speed * dt);
    }
}
