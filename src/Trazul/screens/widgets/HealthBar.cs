/*
 * Eases a bar and its trail toward target scales and controls whether they can be seen. Callers
 * set the targets and the status; Update moves the two panels, and LateUpdate then applies
 * visibility and turns the bar relative to the camera. Show and Hide mainly change the status,
 * while a run-wide flag can hide all bars without touching it, so each returns to its own status
 * when the flag clears.
 */
using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>A world-space health or capture bar whose trail follows the value after a delay; it fades in and out.</summary>
public class HealthBar : Behaviour
{
    public const string LOG_TAG = "[HealthBar] ";

    public enum DisplayStatus
    {
        Hidden = 0,
        Showing = 1,
    }

    public CanvasGroup? _canvasGroup;
    public RectTransform? _layoutPanel;
    public RectTransform? _layoutTrailPanel;
    public Image? _spriteDisplay;
    public Image? _trailImage;
    public ReactBounce? _reactBounce;
    public GameObject? _barsParent;
    /// <summary>
    /// Seconds the trail still stands still; Update counts it down to zero.
    /// </summary>
    public float _trailDelay;
    [NonSerialized] public DisplayStatus _displayStatus = DisplayStatus.Hidden;
    [NonSerialized] public float _targetXScale = 1f;
    [NonSerialized] public float _targetXTrailScale = 1f;
    [NonSerialized] Color _baseTrailColor = Color.white;
    [NonSerialized] float _damageUIVel, _damageUITrailVel;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public bool _hideAll;
    }

    static RunState S => RunScope.Get<RunState>();

    static bool HideAllFlag
    {
        get => S._hideAll;
    }

    public static void HideAll(bool hide)
    {
        _ = HideAllFlag;
        S._hideAll = hide;
    }

    protected override void Awake()
    {
        base.Awake();
        // Starts collapsed, so nothing is seen before LateUpdate first sets the scale from the
        // status.
        transform.localScale = Vector3.Zero;
    }

    protected override void Start()
    {
        base.Start();
        if (_trailImage != null) _baseTrailColor = _trailImage.color;
    }

    public void Show(bool locked)
    {
        // A bar already showing ignores the call: no second bounce, and a different locked value
        // takes effect only after Hide.
        if (_displayStatus == DisplayStatus.Showing) return;
        gameObject.SetActive(true);
        Debug.Log(LOG_TAG + "Sight: Show Bar");
        var parent = transform.parent;
        if (parent != null)
        {
            parent.localScale = new Vector3(0.11124f, 0.382f, 0.18f);
            React();
        }
        if (_barsParent != null) _barsParent.SetActive(!locked);
        _displayStatus = DisplayStatus.Showing;
    }

    public void Hide() => _displayStatus = DisplayStatus.Hidden;

    public void React()
    {
        if (_reactBounce != null) _reactBounce.Bounce(1f, true);
    }

    public void SetCaptureFrac(float frac)
    {
        _targetXScale = frac;
        _targetXTrailScale = frac;
    }

    /// <summary>
    /// Reads the trail's current scale, not the target, so it lags behind a change until the trail
    /// catches up.
    /// </summary>
    public float GetAnimatedHealthFrac() => _layoutTrailPanel != null ? _layoutTrailPanel.localScale.X : 0f;

    public DisplayStatus GetStatus() => _displayStatus;

    public IEnumerator Flash()
    {
        if (_trailImage == null) yield break;
        _trailImage.color = Color.white;
        yield return new WaitForSeconds(0.18f);
        // Checked again because the image may have been destroyed during the wait.
        if (_trailImage != null) _trailImage.color = _baseTrailColor;
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.deltaTime;
        if (_layoutPanel != null)
        {
            var s = _layoutPanel.localScale;
            s.X = Mathf.SmoothDamp(s.X, _targetXScale, ref _damageUIVel, 0.0625f, float.PositiveInfinity, dt);
            _layoutPanel.localScale = s;
        }
        // The frame that ends the delay does not move the trail: with 0.1 s left and 0.05 s
        // frames, two frames hold and the third moves.
        if (_trailDelay > 0f) _trailDelay = MathF.Max(0f, _trailDelay - dt);
        else if (_layoutTrailPanel != null)
        {
            var s = _layoutTrailPanel.localScale;
            s.X = Mathf.SmoothDamp(s.X, _targetXTrailScale, ref _damageUITrailVel, 0.25f, float.PositiveInfinity, dt);
            _layoutTrailPanel.localScale = s;
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        float dt = Time.deltaTime;
        bool hidden = _displayStatus == DisplayStatus.Hidden || HideAllFlag;
        // Alpha changes by 4 per second, so a full fade takes 0.25 s.
        if (_canvasGroup != null) _canvasGroup.alpha = Math.Clamp(_canvasGroup.alpha + (hidden ? -4f : 4f) * dt, 0f, 1f);
        transform.localScale = hidden ? Vector3.Zero : Vector3.One;
        var cam = Camera.main;
        if (cam != null) transform.forward = -cam.transform.forward;
    }
}
