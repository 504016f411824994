using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A debug screen: every tile of the island (id, state, remaining cost) in a vertical pooled list, the sell prices
/// in a horizontal one, a refresh and a close button and a hold button with a bar. The arrow keys move the focus
/// over the buttons through a d-pad navigator and Return presses the focused one.
/// </summary>
public class ScreenDebugLists : ScreenBase<ScreenDebugLists>, DpadUI.IScreen
{
    public const string DEBUG_LOG_PREFIX = "[ScreenDebugLists] ";

    // Authored on the screen's object.
    public VerticalScrollingPooledList? _tileList;
    public HorizontalScrollingPooledList? _priceList;
    public Button? _refreshBtn;
    public Button? _closeBtn;
    public AnalogButton? _holdButton;
    public EventTrigger? _holdTrigger;
    public DpadButtonElement?[] _elements = [];
    public DpadButtonElement? _initialFocus;

    [NonSerialized] DpadUI? _dpad;
    [NonSerialized] AnalogDpad? _analogDpad;
    [NonSerialized] bool _wired;

    /// <summary>The navigator of this screen's buttons (created with the screen).</summary>
    public DpadUI? _pDpad => _dpad;

    public int _pElementCount => _elements.Length;
    public DpadUI.IElement GetElement(int i) => _elements[i]!;
    public DpadUI.IElement? _pInitialFocusElement => _initialFocus;
    public bool _pIsBlocking => true;
    public bool _pIsScrollingHorizontal => false;
    public bool _pIsScrollingVertical => false;

    public bool GetBlockingElementDepth(out int depth)
    {
        depth = 0;
        return false;
    }

    public void OnElementGainedFocus(DpadUI.IElement element) { }
    public void OnElementLostFocus(DpadUI.IElement element) { }

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    // Button and trigger listeners are not copied with a template, so each clone wires its own.
    void Wire()
    {
        if (_wired) return;
        _wired = true;
        _dpad = new DpadUI("ScreenDebugLists");
        // The raw axes: the smoothed ones take about a third of a second of a held key to pass the press threshold,
        // so a tap of an arrow key would not move the focus at all.
        _analogDpad = new AnalogDpad(AnalogDpad.HORZ_AXIS_DEFAULT, AnalogDpad.VERT_AXIS_DEFAULT, AnalogDpad.PRESS_VALUE_THRESHOLD_DEFAULT, Input.GetAxisRaw);
        _analogDpad._pOnJustPressedUp += () => MoveFocus(new Vector2(0f, -1f));
        _analogDpad._pOnJustPressedDown += () => MoveFocus(new Vector2(0f, 1f));
        _analogDpad._pOnJustPressedLeft += () => MoveFocus(new Vector2(-1f, 0f));
        _analogDpad._pOnJustPressedRight += () => MoveFocus(new Vector2(1f, 0f));
        for (int i = 0; i < _elements.Length; i++) if (_elements[i] != null) _elements[i]!.SetScreen(this);
        if (_refreshBtn != null) _refreshBtn.onClick.AddListener(Refresh);
        if (_closeBtn != null) _closeBtn.onClick.AddListener(Close);
        if (_holdTrigger != null && _holdButton != null)
        {
            var hold = _holdButton;
            _holdTrigger.Add(EventTriggerType.PointerDown, _ => hold.OnPressed());
            _holdTrigger.Add(EventTriggerType.PointerUp, _ => hold.OnReleased());
        }
    }

    void MoveFocus(Vector2 dir)
    {
        if (_dpad == null || !_isShowing) return;
        // The buttons may have moved since the screen showed (a resized window).
        for (int i = 0; i < _elements.Length; i++) if (_elements[i] != null) _elements[i]!.RefreshRect();
        _dpad.ChangeFocus(dir);
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        Wire();
        FitToCanvas();
        // The arrow keys move the focus here; they must not walk the player around the island behind the screen.
        GameManager.HoldMovement(this);
        _dpad!.OnShowScreen(this);
    }

    protected override void OnScreenShowComplete()
    {
        base.OnScreenShowComplete();
        Refresh();
        _dpad?.OnShowScreenComplete(this);
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        _dpad?.OnExitScreen(this);
    }

    protected override void OnScreenExitComplete()
    {
        _dpad?.OnExitScreenComplete(this);
        GameManager.ReleaseMovement(this);
        base.OnScreenExitComplete();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameManager.ReleaseMovement(this);
    }

    // The screen is laid out for the reference screen: on a narrower or shorter window it shrinks to fit whole.
    void FitToCanvas()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform canvas) return;
        var own = rt.rect.size;
        var room = canvas.rect.size;
        if (own.X <= 0f || own.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
        float scale = MathF.Min(1f, MathF.Min(room.X / own.X, room.Y / own.Y));
        if (MathF.Abs(rt.localScale.X - scale) > 1e-4f) rt.localScale = new Vector3(scale, scale, 1f);
    }

    protected override void Update()
    {
        base.Update();
        if (!_isShowing || _analogDpad == null) return;
        FitToCanvas();
        // The debug menu open over the screen has the arrow keys for its own focus.
        var menu = KelvoDebugMenuManager._pInstance;
        if (menu != null && menu._pIsShowing) return;
        _analogDpad.OnUpdate();
        if (_dpad?._pFocusElement is DpadButtonElement focused)
        {
            if (Input.GetKeyDown(KeyCode.Return)) focused.Submit(true);
            else if (Input.GetKeyUp(KeyCode.Return)) focused.Submit(false);
        }
    }

    public override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled || !_isShowing) return;
        isHandled = true;
        Close();
    }

    /// <summary>Every shown entry is filled again from the tiles and the price table.</summary>
    public void Refresh()
    {
        RefreshList(_tileList);
        RefreshList(_priceList);
    }

    static void RefreshList(ScrollingPooledListBase? list)
    {
        if (list == null || !list.isActiveAndEnabled) return;
        list.DestroyAllActiveElementUIs();
        list.OnElementCountChanged();
        list.ManualRefresh();
    }

    /// <summary>
    /// Closes the screen: a popup ends its flow; in the main flow (navigated to from the HUD) it goes back, since
    /// ending the main flow would leave the island with no screen and nothing to go back to.
    /// </summary>
    public void Close()
    {
        if (!_isShowing || _pScreenFlow == null) return;
        var facade = Facades<ScreenFacade>.Instance;
        if (facade != null && ReferenceEquals(_pScreenFlow, facade._pMainScreenFlow)) NavigateBack(null);
        else EndFlow(null);
    }
}
