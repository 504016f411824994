using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The floating cost panel of a locked cell: fades in when the cell is offered, lists each remaining cost with its
/// icon, pops at each payment step and carries the obstacle that keeps walkers off the cell while it shows.
/// </summary>
public class TileLocked : Behaviour
{
    public const string LOG_TAG = "[TileLocked] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float MOVE_SPEED = 5f;
    public const float FADE_IN_TIME = 0.25f;
    public const float FADE_OUT_TIME = 0.5f;
    public const float POP_TIME = 0.18f;

    /// <summary>One cost row: its object, the amount label and the resource icon.</summary>
    [Serializable]
    public class ResourceElement
    {
        public GameObject? _panel;
        public Text? _amountText;
        public Image? _resourceImg;
    }

    public CanvasGroup? _canvasGroup;
    public Transform? _canvasTrans;
    public GameObject? _resourcesPanel;
    public GameObject? _adPanel;
    public Image? _lockedTileAdIcon;
    public ResourceElement[] _elements = Array.Empty<ResourceElement>();
    public NavMeshObstacle? _lockObstacle;
    public SpeechBubble? _bubble;
    public bool _isLockedNested;
    public GameObject? _ftueUnlockArrow;
    [NonSerialized] public Vector3 _punchScale = new(0.1f, 0f, 0.1f);
    PanelPop? _pop;
    // Where the running fade goes (meaningful while one runs).
    [NonSerialized] float _fadeTarget = float.NaN;
    [NonSerialized] bool _reportedTooFewRows;

    protected override void Awake()
    {
        _punchScale = new Vector3(0.1f, 0f, 0.1f);
    }

    protected override void OnDestroy()
    {
        if (_canvasGroup != null) Tweens.Kill(_canvasGroup);
    }

    /// <summary>Redraws the panel: the alternative icon, the spawner's look, or one row per remaining cost.</summary>
    public virtual void Setup(Tile.ResourceRequirement[]? requirements, TileSpawner? tileSpawner, Sprite? tileTypeIconForAd, bool isAd)
    {
        if (isAd)
        {
            if (_resourcesPanel != null) _resourcesPanel.SetActive(false);
            if (_adPanel != null) _adPanel.SetActive(true);
            if (_lockedTileAdIcon != null && Application.isPlaying)
            {
                _lockedTileAdIcon.sprite = tileTypeIconForAd;
                _lockedTileAdIcon.transform.localScale = new Vector3(2f, 2f, 2f);
            }
            return;
        }
        if (tileSpawner != null)
        {
            if (_canvasGroup != null) _canvasGroup.gameObject.SetActive(true);
            if (_resourcesPanel != null) _resourcesPanel.SetActive(false);
            if (_adPanel != null) _adPanel.SetActive(false);
            return;
        }

        var reqs = requirements ?? Array.Empty<Tile.ResourceRequirement>();
        var rows = _elements ?? Array.Empty<ResourceElement>();
        // Content checks keep the costs within the rows; a panel short of rows still shows current amounts in the
        // rows it has (never the price of an earlier refresh), and says once which costs it cannot show.
        if (rows.Length < reqs.Length && !_reportedTooFewRows)
        {
            _reportedTooFewRows = true;
            Debug.LogError(LOG_TAG + "Setup: " + name + " has " + rows.Length + " cost rows for " + reqs.Length + " costs; the costs past the last row are not shown");
        }

        if (_resourcesPanel != null) _resourcesPanel.SetActive(true);
        if (_adPanel != null) _adPanel.SetActive(false);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null) continue;
            var req = i < reqs.Length ? reqs[i] : null;
            bool show = req is not null && req._amount > 0;
            if (row._panel != null) row._panel.SetActive(show);
            if (req is null) continue;
            if (row._amountText != null) row._amountText.text = req._amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (row._resourceImg != null)
            {
                var gm = GameManager._pInstance;
                var icon = gm != null ? gm.GetResourceIcon(req._resourceType) : null;
                if (icon != null) row._resourceImg.sprite = icon;
            }
        }
    }

    /// <summary>Shows or hides the panel; the lock obstacle is on exactly while it is meant to show.</summary>
    public virtual void ToggleVisual(bool isActive, bool bypassNested)
    {
        if (_canvasGroup == null || (bypassNested && _isLockedNested))
        {
            if (_lockObstacle != null) _lockObstacle.enabled = false;
            return;
        }
        ToggleObstacle(isActive);

        float target;
        float duration;
        if (isActive)
        {
            if (_ftueUnlockArrow != null && FtueController.ShouldShowFtueArrows(false)) _ftueUnlockArrow.SetActive(true);
            if (_bubble != null) _bubble.Show();
            target = 1f;
            duration = FADE_IN_TIME;
        }
        else
        {
            if (_ftueUnlockArrow != null) _ftueUnlockArrow.SetActive(false);
            if (_bubble != null) _bubble.Hide();
            target = 0f;
            duration = FADE_OUT_TIME;
        }

        // A panel already at its target, or already fading to it, keeps its fade: a refresh that changes nothing
        // for this cell must not start it over.
        bool fading = Tweens.IsTweening(_canvasGroup);
        if (fading ? _fadeTarget == target : _canvasGroup.alpha == target) return;
        Tweens.Kill(_canvasGroup);
        _fadeTarget = target;
        if (Time.timeSinceLevelLoad > Tile.INIT_UNLOCK_EFFECT_DELAY) UIFade.Fade(_canvasGroup, target, duration);
        else _canvasGroup.alpha = target;
    }

    public virtual void ToggleObstacle(bool isActive)
    {
        if (_lockObstacle != null) _lockObstacle.enabled = isActive;
    }

    /// <summary>True while the panel's fade is above 0.</summary>
    public virtual bool IsLockedVisualVisible() => _canvasGroup != null && _canvasGroup.alpha > 0f;

    public virtual void DoScalePopAnimation()
    {
        // The built scale is taken at the first pop: the content wires the canvas after the component wakes.
        var t = _canvasTrans != null ? _canvasTrans : transform;
        if (_pop is null || _pop.Target != t) _pop = PanelPop.Of(t);
        _pop.Play(_punchScale, POP_TIME);
    }

    protected override void FixedUpdate()
    {
        if (_ftueUnlockArrow == null) return;
        bool on = FtueController._ftueStageType == FtueStageModifier.EFtueStageType.TILES && IsLockedVisualVisible();
        if (_ftueUnlockArrow.activeSelf != on) _ftueUnlockArrow.SetActive(on);
    }
}
