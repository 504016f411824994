using Trazul.Engine;
using Trazul.Engine.Gui;

namespace KelvoEngine;

/// <summary>
/// One page of the debug menu: a title, a scrollable grid of buttons (the first is always Back) and a scrollable
/// information area showing a text function's result or a custom drawing. A plain object: every position and style
/// comes from the menu manager, so a page is laid out and drawn only while a manager exists.
/// </summary>
public class KelvoDebugMenu : DpadUI.IScreen
{
    public const string NEW_LINE = "\n\r";
    public const string TAB = "\t";
    public const string DOUBLE_TAB = "\t\t";
    public const string BACK_BUTTON_TEXT_DEFAULT = "...";
    const float SCROLL_BAR_ALLOWANCE = 5f;

    /// <summary>The button side of d-pad navigation.</summary>
    public interface IDpadUIButton
    {
        KelvoDebugMenu _pMenu { get; }
        string _pButtonId { get; }
        void SetRect(Rect rect);
    }

    /// <summary>Draws the information area in place of a text.</summary>
    public delegate void DDrawInfoAreaGUI(Rect rect, GUIStyle style);

    public string _debugMenuName;
    protected readonly List<KelvoDebugMenuButton> _debugMenuButtons = new();
    readonly SimpleIntegerIdGenerator _buttonIdGenerator = new();
    protected Func<string>? _refreshTextAreaFunction;
    protected DDrawInfoAreaGUI? _drawInfoAreaGUI;
    protected string _debugText = "";
    protected bool _hasTextDefined;
    protected Vector2 _infoScrollPosition;
    protected Vector2 _buttonScrollPosition;
    protected Rect _textContentRect;
    protected Rect _buttonRect;
    bool _isShowing;
    int _menuDepth = -1;
    // Buttons are drawn from a copy, so a press that rebuilds the list cannot disturb the pass that drew it.
    KelvoDebugMenuButton[] _drawnButtons = [];
    readonly GUIContent _measured = new();

    /// <summary>Raised after the page was shown.</summary>
    public event Action<KelvoDebugMenu>? _onShown;
    /// <summary>Raised after the page was hidden.</summary>
    public event Action<KelvoDebugMenu>? _onHidden;

    public bool _pIsSingleColumn { get; set; }
    public bool _pContinuouslyRefreshInfoText { get; set; }
    public string? _pOverrideBackButtonText { get; set; }

    public KelvoDebugMenu(string menuName, bool continuouslyRefreshInfoText = false)
    {
        _debugMenuName = menuName ?? "";
        _pContinuouslyRefreshInfoText = continuouslyRefreshInfoText;
        AddBackButton();
    }

    void AddBackButton() => AddButton(new KelvoDebugMenuButton(this, () => _pBackButtonText, KelvoDebugMenuManager.NavigateBack));

    /// <summary>The Back button's label: the override when it is set and not empty, else "...".</summary>
    public string _pBackButtonText => string.IsNullOrEmpty(_pOverrideBackButtonText) ? BACK_BUTTON_TEXT_DEFAULT : _pOverrideBackButtonText;

    public int _pColumnCount
    {
        get
        {
            if (_pIsSingleColumn) return 1;
            var m = KelvoDebugMenuManager._pInstance;
            return m != null ? m._buttonColoumns : KelvoDebugMenuManager.BUTTON_COLUMNS_DEFAULT;
        }
    }

    public int _pRowCount
    {
        get
        {
            var m = KelvoDebugMenuManager._pInstance;
            return m != null ? m._buttonRows : KelvoDebugMenuManager.BUTTON_ROWS_DEFAULT;
        }
    }

    public bool _pIsShowing => _isShowing;
    public int _pMenuDepth => _menuDepth;
    public IReadOnlyList<KelvoDebugMenuButton> _pButtons => _debugMenuButtons;
    public string _pDebugText => _debugText;
    public Rect _pButtonRect => _buttonRect;
    public Rect _pTextContentRect => _textContentRect;

    // ---- buttons -------------------------------------------------------------------------------------------

    /// <summary>Appends a button (ignored when that same button is already on the page).</summary>
    public void AddButton(KelvoDebugMenuButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (_debugMenuButtons.Contains(button)) return;
        _debugMenuButtons.Add(button);
        RefreshButtonRect();
        if (_isShowing) button.OnShow();
    }

    public void RemoveButton(KelvoDebugMenuButton button)
    {
        if (!_debugMenuButtons.Remove(button)) return;
        RefreshButtonRect();
    }

    /// <summary>Removes every button, last first, and adds a fresh Back button (its id takes the next number).</summary>
    public void RemoveAllButtons()
    {
        for (int i = _debugMenuButtons.Count - 1; i >= 0; i--) RemoveButton(_debugMenuButtons[i]);
        AddBackButton();
    }

    /// <summary>Adds a button and keeps it in <paramref name="own"/>, so a rebuild can take exactly those away again.</summary>
    protected void AddOwnButton(List<KelvoDebugMenuButton> own, KelvoDebugMenuButton button)
    {
        own.Add(button);
        AddButton(button);
    }

    /// <summary>Removes the buttons kept in <paramref name="own"/> (the others, Back among them, stay).</summary>
    protected void RemoveOwnButtons(List<KelvoDebugMenuButton> own)
    {
        foreach (var b in own) RemoveButton(b);
        own.Clear();
    }

    public KelvoDebugMenuButton? FindButtonByNavigateTo(KelvoDebugMenu page)
    {
        foreach (var b in _debugMenuButtons)
            if (ReferenceEquals(b._navigateToOnPress, page)) return b;
        return null;
    }

    /// <summary>The first button with that label, or none.</summary>
    public KelvoDebugMenuButton? FindButtonByText(string text)
    {
        foreach (var b in _debugMenuButtons)
            if (b._buttonText == text) return b;
        return null;
    }

    public string GenerateButtonId() => _debugMenuName + "_Button_" + _buttonIdGenerator._pNew;

    // ---- information area ----------------------------------------------------------------------------------

    /// <summary>Sets the text source (replacing any earlier one); optionally adds a "Refresh Info" button.</summary>
    public void AddInfoTextFunction(Func<string>? function, bool addTextRefreshButton)
    {
        _refreshTextAreaFunction = function;
        if (addTextRefreshButton) AddButton(new KelvoDebugMenuButton(this, "Refresh Info", RefreshText));
    }

    public void AddInfoAreaFunction(DDrawInfoAreaGUI? drawer) => _drawInfoAreaGUI = drawer;

    /// <summary>
    /// Read: the text function's result now, or none. Written: the value is shown until the next refresh that has a
    /// text function of its own.
    /// </summary>
    public string? _pInfoText
    {
        get => _refreshTextAreaFunction?.Invoke();
        set
        {
            var earlier = _refreshTextAreaFunction;
            var text = value ?? "";
            _refreshTextAreaFunction = () => text;
            try { RefreshText(); }
            finally { _refreshTextAreaFunction = earlier; }
        }
    }

    // ---- showing -------------------------------------------------------------------------------------------

    public void Show(int menuDepth)
    {
        OnPreShow();
        _isShowing = true;
        RecalculateSizes();
        foreach (var b in _debugMenuButtons.ToArray()) b.OnShow();
        _menuDepth = menuDepth;
        OnShown();
        _onShown?.Invoke(this);
    }

    public void Hide()
    {
        _isShowing = false;
        _menuDepth = -1;
        OnHidden();
        _onHidden?.Invoke(this);
    }

    protected virtual void OnPreShow() { }
    protected virtual void OnShown() { }
    protected virtual void OnHidden() { }

    // ---- layout --------------------------------------------------------------------------------------------

    /// <summary>The cell of the button at a position of this page, relative to the button scroll view.</summary>
    public Rect GetButtonCell(int position)
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return default;
        return KelvoDebugMenuManager.ButtonCell(m._menuButtonArea, m._buttonSpacing, _pColumnCount, _pRowCount, position);
    }

    /// <summary>The union of the cells of every button, narrowed by the scroll bar; nothing without a manager.</summary>
    public void RefreshButtonRect()
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return;
        int count = _debugMenuButtons.Count;
        Rect union = default;
        for (int i = 0; i < count; i++)
        {
            var cell = GetButtonCell(i);
            union = i == 0 ? cell : Rect.MinMaxRect(MathF.Min(union.xMin, cell.xMin), MathF.Min(union.yMin, cell.yMin),
                MathF.Max(union.xMax, cell.xMax), MathF.Max(union.yMax, cell.yMax));
        }
        union.width -= m._pScrollBarWidth + SCROLL_BAR_ALLOWANCE;
        _buttonRect = union;
    }

    public virtual void RecalculateSizes()
    {
        _infoScrollPosition = Vector2.Zero;
        _buttonScrollPosition = Vector2.Zero;
        RefreshText();
        RefreshButtonRect();
    }

    public virtual void RefreshText()
    {
        if (_refreshTextAreaFunction != null)
        {
            _debugText = _refreshTextAreaFunction() ?? "";
            _hasTextDefined = true;
        }
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return;
        var area = m._infoTextDisplayArea;
        _textContentRect = new Rect(area.x, area.y, area.width - (m._pScrollBarWidth + SCROLL_BAR_ALLOWANCE), area.height);
        if (_hasTextDefined)
        {
            var size = m._infoTextStyle.CalcSize(Measured(_debugText));
            _textContentRect.width = size.X + 1f;
            _textContentRect.height = size.Y;
        }
    }

    /// <summary>A content holding the text, reused for measuring.</summary>
    protected GUIContent Measured(string text)
    {
        _measured.text = text ?? "";
        return _measured;
    }

    // ---- drawing -------------------------------------------------------------------------------------------

    /// <summary>Draws the page; the manager calls it once per immediate-mode pass for the page on top.</summary>
    public virtual void OnGUI()
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return;
        GUI.Label(m._menuTitleArea, _debugMenuName, m._titleTextStyle);
        DrawButtons();
        DrawInfoText();
        if (_pContinuouslyRefreshInfoText) RefreshText();
    }

    public virtual void DrawButtons()
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return;
        _buttonScrollPosition = GUI.BeginScrollView(m._menuButtonArea, _buttonScrollPosition, _buttonRect);
        KelvoDebugMenuButton? pressed = null;
        try
        {
            GUI.enabled = true;
            int count = _debugMenuButtons.Count;
            if (_drawnButtons.Length < count) _drawnButtons = new KelvoDebugMenuButton[Math.Max(count, _drawnButtons.Length * 2)];
            _debugMenuButtons.CopyTo(_drawnButtons);
            for (int i = 0; i < count; i++)
            {
                // Once a press is taken the rest are still drawn but cannot take a second one in the same pass.
                if (_drawnButtons[i].OnGUI(i) && pressed == null) pressed = _drawnButtons[i];
            }
            Array.Clear(_drawnButtons, 0, count);

            var colour = GUI.color;
            GUI.enabled = false;
            GUI.color = new Color(colour.r, colour.g, colour.b, 0.5f);
            int cells = _pColumnCount * _pRowCount;
            for (int i = count; i < cells; i++) GUI.Button(GetButtonCell(i), "");
            GUI.color = colour;
            GUI.enabled = true;
        }
        finally
        {
            GUI.EndScrollView();
        }
        // The press runs after the pass through the list, so an action that rebuilds the buttons is handled once.
        pressed?.Press();
    }

    public virtual void DrawInfoText()
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return;
        GUILayout.BeginArea(m._infoTextDisplayArea);
        _infoScrollPosition = GUILayout.BeginScrollView(_infoScrollPosition);
        try
        {
            if (_hasTextDefined)
                GUILayout.Label(_debugText, m._infoTextStyle, GUILayout.Width(_textContentRect.width), GUILayout.Height(_textContentRect.height));
            else _drawInfoAreaGUI?.Invoke(_textContentRect, m._infoTextStyle);
        }
        finally
        {
            GUILayout.EndScrollView();
            GUILayout.EndArea();
        }
    }

    /// <summary>A hook for d-pad rendering of a button; does nothing.</summary>
    public virtual void OnRenderDpadUIButton(IDpadUIButton button, Rect rect) { }
    public virtual void OnRemoveDpadUIButton(IDpadUIButton button) { }

    // ---- d-pad screen: a page offers no elements of its own ---------------------------------------------------

    public virtual int _pElementCount => 0;
    public virtual DpadUI.IElement GetElement(int i) => null!;
    public virtual DpadUI.IElement? _pInitialFocusElement => null;
    public virtual int _pDepth => _menuDepth;
    public virtual bool _pIsBlocking => true;
    public virtual bool _pIsScrollingHorizontal => false;
    public virtual bool _pIsScrollingVertical => true;

    public virtual bool GetBlockingElementDepth(out int depth)
    {
        depth = -1;
        return false;
    }

    public virtual void OnElementGainedFocus(DpadUI.IElement element) { }
    public virtual void OnElementLostFocus(DpadUI.IElement element) { }

    public override string ToString() => _debugMenuName;
}
