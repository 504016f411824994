using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A world-space bubble (price, progress, sign) that faces the way the camera faces and scales in over 0.25 s and
/// fades in over 0.5 s while shown, and back out while hidden.
/// </summary>
public class SpeechBubble : Behaviour
{
    public const string LOG_TAG = "[SpeechBubble] ";

    public enum DisplayStatus
    {
        Hidden = 0,
        Showing = 1,
    }

    public CanvasGroup? _canvasGroup;
    public Image? _srcImg;
    public Text? _srcText;
    public Text? _destText;
    [NonSerialized] public DisplayStatus _displayStatus = DisplayStatus.Hidden;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public bool _hideAll;
    }

    static RunState S => RunScope.Get<RunState>();

    [NonSerialized] float _scale;
    // The facing last written: the camera's forward, the parent's world rotation and the local rotation they gave.
    [NonSerialized] bool _faced;
    [NonSerialized] Vector3 _facedForward;
    [NonSerialized] Quaternion _facedParent, _facedLocal;

    public Text? _pSourceText => _srcText;
    public Text? _pDestinationText => _destText;

    static bool HideAllFlag
    {
        get => S._hideAll;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_canvasGroup != null) _canvasGroup.alpha = 0f;
        _scale = 0f;
        transform.localScale = Vector3.Zero;
    }

    public void Show() => _displayStatus = DisplayStatus.Showing;

    public void Hide() => _displayStatus = DisplayStatus.Hidden;

    public DisplayStatus GetStatus() => _displayStatus;

    public void SetExchangeSourceSprite(Sprite? sprite)
    {
        if (_srcImg != null) _srcImg.sprite = sprite;
    }

    /// <summary>While set, every bubble fades out, whatever its own status.</summary>
    public static void HideAll(bool hide)
    {
        _ = HideAllFlag;
        S._hideAll = hide;
    }

    // Turns the bubble to face along forward. The same forward under the same parent rotation gives the local rotation
    // the last turn gave, so while both hold and nothing else has turned the bubble the turn would change nothing.
    void Face(Vector3 forward)
    {
        var t = transform;
        var parent = t.parent;
        // The parent as the turn itself reads it (one being destroyed still turns its children).
        var parentRotation = parent is not null ? parent.rotation : Quaternion.Identity;
        if (_faced && forward == _facedForward && parentRotation == _facedParent && t.localRotation == _facedLocal) return;
        t.forward = forward;
        _faced = true;
        _facedForward = forward;
        _facedParent = parentRotation;
        _facedLocal = t.localRotation;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var cam = Camera.main;
        if (cam != null) Face(cam.transform.forward);
        float dt = Time.deltaTime;
        float sign = _displayStatus == DisplayStatus.Hidden || HideAllFlag ? -1f : 1f;
        if (_canvasGroup != null) _canvasGroup.alpha = Math.Clamp(_canvasGroup.alpha + sign * 2f * dt, 0f, 1f);
        _scale = Math.Clamp(_scale + sign * 4f * dt, 0f, 1f);
        transform.localScale = new Vector3(_scale, _scale, _scale);
    }
}
