/*
 * Keeps one yes/no level gate for a cell, saves it, and fades the gate's panel. Load reads the
 * stored flag into _isLevelUnlocked, and the lock and unlock methods change that flag, store it,
 * then update the cell's purchase gate or the panel. The cell reads the flag back in
 * EnablePurchasing and IsLevelUnlocked, so the flag must be set before the cell is called. Loading
 * needs the cell's grid position to be set already, because the save key is built from it.
 */
using Trazul.Engine;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// An optional level gate on a cell, remembered in the saved progress under the cell's key + "_ilvlul". A gate
/// with nothing stored is open; its cell reads it when it initialises.
/// </summary>
public class TileLevelLocked : Behaviour
{
    public const string LOG_TAG = "[TileLevelLocked] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const string SAVE_KEY_SUFFIX = "_ilvlul";
    public const float POP_TIME = 0.15f;

    /// <summary>The gate's label row.</summary>
    [Serializable]
    public class UIElement
    {
        public GameObject? _panel;
        public Text? _levelText;
        public Image? _lockedImg;
    }

    public CanvasGroup? _canvasGroup;
    public Transform? _canvasTrans;
    public UIElement[] _elements = Array.Empty<UIElement>();
    public Tile? _resourceTile;
    [NonSerialized] public Vector3 _punchScale = new(0.1f, 0f, 0.1f);
    PanelPop? _pop;
    [NonSerialized] public bool _isLevelUnlocked = true;

    protected override void Awake()
    {
        _punchScale = new Vector3(0.1f, 0f, 0.1f);
    }

    protected override void OnDestroy()
    {
        if (_canvasGroup != null) Tweens.Kill(_canvasGroup);
    }

    /// <summary>The stored key; null without a gated cell.</summary>
    public string? _pSaveKey => _resourceTile != null ? _resourceTile._pSaveKey + SAVE_KEY_SUFFIX : null;

    public virtual void Initialise() => Load();

    public virtual void Load()
    {
        var key = _pSaveKey;
        if (key is null)
        {
            Debug.LogWarning(LOG_TAG + "Load: " + name + " gates no cell; it stays open");
            _isLevelUnlocked = true;
            return;
        }
        Debug.Log("_levelUpTile.Initialise()->Load()  name:" + ParentName() + " [LockedByLevel] saveKey:" + key + " pos:" + transform.position);
        _isLevelUnlocked = SaveDataFacade.GetBool(key, true);
    }

    string ParentName() => transform.parent != null ? transform.parent.name : name;

    void Store()
    {
        var key = _pSaveKey;
        if (key is not null) SaveDataFacade.SetBool(key, _isLevelUnlocked);
    }

    public virtual void SetLevelText(string text)
    {
        if (_elements is null) return;
        // Only the first element that has a label gets the text; the loop then returns.
        for (int i = 0; i < _elements.Length; i++)
            if (_elements[i]?._levelText is { } label && label != null) { label.text = text; return; }
    }

    public Tile? GetResourceTile() => _resourceTile != null ? _resourceTile : null;

    public virtual void UnlockedByLevel()
    {
        // Must come before EnablePurchasing, which keeps the cell closed while its gate's flag is
        // still false.
        _isLevelUnlocked = true;
        Store();
        if (_resourceTile != null) _resourceTile.EnablePurchasing(false);
        Fade(0f, 0.5f);
    }

    public virtual void LockedByLevel()
    {
        Debug.Log("_levelUpTile TileLevelLocked.LockedByLevel(): name:" + ParentName() + " [LockedByLevel] saveKey:" + _pSaveKey + " pos:" + transform.position);
        _isLevelUnlocked = false;
        Store();
        // Passing false shuts off buying but leaves the cell's cost canvas active or inactive as
        // it was.
        if (_resourceTile != null) _resourceTile.DisablePurchasing(false);
    }

    public virtual void ShowLocked()
    {
        _isLevelUnlocked = false;
        Store();
        Fade(1f, 0.25f);
    }

    /// <summary>
    /// Changes the panel's fade only; the flag and the save stay as they are.
    /// </summary>
    public virtual void ToggleLockedVisual(bool isActive)
    {
        if (_canvasTrans == null) return;
        Fade(isActive ? 1f : 0f, isActive ? 0.25f : 0.5f);
    }

    void Fade(float target, float duration)
    {
        if (_canvasGroup == null) return;
        // Ends a fade still running, so that two tweens do not drive the same alpha.
        Tweens.Kill(_canvasGroup);
        UIFade.Fade(_canvasGroup, target, duration);
    }

    public bool GetIsUnlocked() => _isLevelUnlocked;

    /// <summary>
    /// Turns false as soon as the gate opens, even while the panel is still fading out from alpha
    /// 1.
    /// </summary>
    public virtual bool IsLockShowing() => _canvasGroup != null && _canvasGroup.alpha > 0.5f && !_isLevelUnlocked;

    public virtual void DoScalePopAnimation()
    {
        // The built scale is taken at the first pop: the content wires the canvas after the component wakes.
        var t = _canvasTrans != null ? _canvasTrans : transform;
        if (_pop is null || _pop.Target != t) _pop = PanelPop.Of(t);
        _pop.Play(_punchScale, POP_TIME);
    }
}
