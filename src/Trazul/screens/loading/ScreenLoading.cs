using System.Collections;
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The loading screen, with its splash: the picture fades in over 1 s while it slowly grows, then fades out over
/// 1 s, the logo bouncing just before the end, and is hidden.
/// </summary>
public class ScreenLoading : ScreenBase<ScreenLoading>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenLoading] ";
    const float LOGO_BOUNCE_LEAD = 0.234375f;

    public GameObject? VUNO_SplashBackground;
    public CanvasGroup? VUNO_CanvasGroup;
    public ReactBounce? _logoBounce;
    public float animTime = 1f;
    public bool fadeIn = true;
    public float zoomScale = 1f;
    /// <summary>Plays the splash each time the screen shows (a template's event subscriptions do not survive cloning).</summary>
    public bool _playSplashOnShow;
    [NonSerialized] public bool _logoMotionStarted;
    [NonSerialized] bool _subscribed;
    [NonSerialized] bool _splashPlaying;

    /// <summary>True from the splash's start until it ends (its routine finished or the screen was disabled).</summary>
    public static bool _pIsSplashShowing
    {
        get
        {
            var screen = _pInstance;
            return screen != null && screen._splashPlaying && screen.VUNO_SplashBackground != null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (VUNO_SplashBackground != null) VUNO_SplashBackground.SetActive(false);
        if (VUNO_CanvasGroup != null) VUNO_CanvasGroup.alpha = 0f;
    }

    protected override void Start()
    {
        base.Start();
        if (_subscribed) return;
        _subscribed = true;
        ScreenFacade._pOnRegisterScreen += OnAddScreen;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed) ScreenFacade._pOnRegisterScreen -= OnAddScreen;
    }

    public void OnAddScreen(ScreenBase screen) { }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        if (_playSplashOnShow) PlaySplash();
    }

    /// <summary>Shows the splash picture and runs the splash routine on this screen from the start.</summary>
    public Coroutine? PlaySplash()
    {
        if (VUNO_SplashBackground == null)
        {
            Debug.LogWarning(DEBUG_LOG_PREFIX + "PlaySplash: no splash picture", this);
            return null;
        }
        animTime = 1f;
        fadeIn = true;
        zoomScale = 1f;
        _logoMotionStarted = false;
        VUNO_SplashBackground.SetActive(true);
        if (VUNO_CanvasGroup != null) VUNO_CanvasGroup.alpha = 0f;
        // The island goes live under the splash and the player may walk there at once, but not on a walk held
        // from before it showed: that would start paying for a cell the player never saw. A held walk has to be
        // let go of and pressed again, or counts once the splash is gone. The guard is the splash picture's.
        _splashPlaying = true;
        GameManager.GuardHeldInput(VUNO_SplashBackground);
        if (!isActiveAndEnabled)
        {
            EndSplash();
            return null;
        }
        return StartCoroutine(VUNOSplashScreen());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndSplash();
    }

    void EndSplash()
    {
        _splashPlaying = false;
        if (VUNO_SplashBackground != null) GameManager.EndHeldInputGuard(VUNO_SplashBackground);
    }

    /// <summary>The splash routine; it ends at once when the splash picture is inactive.</summary>
    public IEnumerator VUNOSplashScreen()
    {
        try
        {
            var steps = SplashSteps();
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally { EndSplash(); }
    }

    IEnumerator SplashSteps()
    {
        if (!IsSplashActive()) yield break;
        yield return null;
        while (true)
        {
            var bg = VUNO_SplashBackground!;
            float dt = Time.deltaTime;
            bg.transform.localScale = new Vector3(zoomScale, zoomScale, zoomScale);
            zoomScale += dt * (bg.transform.localScale.X * 0.00382f + 0.0382f) * 0.75f;
            if (animTime > 0f)
            {
                animTime -= dt;
                if (!fadeIn && animTime < LOGO_BOUNCE_LEAD && !_logoMotionStarted)
                {
                    _logoMotionStarted = true;
                    if (_logoBounce != null)
                    {
                        _logoBounce.animSpeed = 1.18f;
                        _logoBounce.Bounce(1f, true);
                    }
                }
                if (animTime < 0f)
                {
                    if (fadeIn)
                    {
                        animTime = 1f;
                        fadeIn = false;
                        if (VUNO_CanvasGroup != null) VUNO_CanvasGroup.alpha = 1f;
                        if (!IsSplashActive()) yield break;
                        yield return null;
                        continue;
                    }
                    bg.SetActive(false);
                    animTime = 0f;
                }
            }
            if (VUNO_CanvasGroup != null)
                VUNO_CanvasGroup.alpha = fadeIn ? Easing.Ease(Easing.EaseType.EaseOut, 1f - animTime, 1f, 0f, 1f) : animTime;
            if (!IsSplashActive()) yield break;
            yield return null;
        }
    }

    bool IsSplashActive() => VUNO_SplashBackground != null && VUNO_SplashBackground.activeSelf;
}
