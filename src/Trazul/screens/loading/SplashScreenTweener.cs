using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Lets the loading screen's splash play to its end when the next screen takes over: the screen's exit waits for
/// the splash without holding the next screen back, so the game's first screen shows under it at once and the
/// splash fades out on top before the loading screen hides.
/// </summary>
public class SplashScreenTweener : Behaviour, IScreenTweener
{
    public const string LOG_TAG = "[SplashScreenTweener] ";

    [NonSerialized] ScreenLoading? _screen;
    [NonSerialized] bool _exiting;

    ScreenLoading? Screen => _screen != null ? _screen : (_screen = GetComponent<ScreenLoading>());

    public bool _pIsAutoTweenIn => false;
    public bool _pIsAutoTweenOut => true;
    public bool _pIsAutoTweenOutBlocking => false;
    public bool _pIsTweeningIn => false;

    public bool _pIsTweeningOut
    {
        get
        {
            if (!_exiting) return false;
            var s = Screen;
            var splash = s != null ? s.VUNO_SplashBackground : null;
            if (splash != null && splash.activeSelf) return true;
            _exiting = false;
            return false;
        }
    }

    public void BeginAutoTweenIn() { }

    public void BeginAutoTweenOut() => _exiting = true;

    public void ForceEndTween() => _exiting = false;
}
