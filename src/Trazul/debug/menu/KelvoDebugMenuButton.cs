using Trazul.Engine;
using Trazul.Engine.Gui;

namespace KelvoEngine;

/// <summary>
/// A button of a debug page: runs an action, or opens another page when it has none. Its label is fixed or comes
/// from a function read at every refresh (each show and after each press). Its id is the page's name, "_Button_"
/// and the page's next number, taken when the button is created whether or not it is added.
/// </summary>
public class KelvoDebugMenuButton : KelvoDebugMenu.IDpadUIButton, DpadUI.IElement
{
    public readonly KelvoDebugMenu _parentMenu;
    public readonly string _buttonId;
    public string? _buttonText;
    public Func<string>? _getButtonText;
    public Action? _onPress;
    public KelvoDebugMenu? _navigateToOnPress;
    Rect _buttonRect;

    /// <summary>A button without a label or an action.</summary>
    public KelvoDebugMenuButton(KelvoDebugMenu page)
    {
        ArgumentNullException.ThrowIfNull(page);
        _parentMenu = page;
        _buttonId = page.GenerateButtonId();
    }

    public KelvoDebugMenuButton(KelvoDebugMenu page, string text, Action? onPress) : this(page)
    {
        _buttonText = text;
        _onPress = onPress;
    }

    /// <summary>A button whose label comes from <paramref name="getText"/>; it has none until the first refresh.</summary>
    public KelvoDebugMenuButton(KelvoDebugMenu page, Func<string> getText, Action? onPress) : this(page)
    {
        _getButtonText = getText;
        _onPress = onPress;
    }

    /// <summary>A button that opens <paramref name="target"/>, labelled with the target's name as it is now.</summary>
    public KelvoDebugMenuButton(KelvoDebugMenu page, KelvoDebugMenu target) : this(page)
    {
        ArgumentNullException.ThrowIfNull(target);
        _buttonText = target._debugMenuName;
        _navigateToOnPress = target;
    }

    public void OnShow() => RefreshButtonText();

    public void RefreshButtonText()
    {
        if (_getButtonText != null) _buttonText = _getButtonText();
    }

    /// <summary>
    /// What a press does: the action when there is one, else the target page is opened; then the label is read
    /// again so it shows the new state at once.
    /// </summary>
    public void Press()
    {
        if (_onPress != null) _onPress();
        else if (_navigateToOnPress != null)
        {
            var m = KelvoDebugMenuManager._pInstance;
            if (m != null) m.NavigateTo(_navigateToOnPress);
        }
        RefreshButtonText();
    }

    /// <summary>Draws the button in its cell; true in the pass where it was pressed (the page runs the press).</summary>
    public virtual bool OnGUI(int buttonIndex)
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return false;
        var cell = _parentMenu.GetButtonCell(buttonIndex);
        bool pressed = GUI.Button(cell, "");
        m.OnButtonDrawn(this, cell);
        GUI.Label(cell, _buttonText ?? "", m._buttonTextStyle);
        return pressed;
    }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} [{1}]", _buttonId, GetType().Name);

    // ---- d-pad ---------------------------------------------------------------------------------------------

    public KelvoDebugMenu _pMenu => _parentMenu;
    public string _pButtonId => _buttonId;
    public void SetRect(Rect rect) => _buttonRect = rect;

    public DpadUI.IScreen? _pScreen => _parentMenu;
    public Rect _pRect => _buttonRect;
    public int _pDepth => 0;
    public bool _pIsVisible => true;
    public void RefreshRect() { }
    public void OnGainedFocus() { }
    public void OnLostFocus() { }

    /// <summary>A second navigation target inside a button; its id is the parent's id, "_" and the nested id.</summary>
    public class DpadUINestedButton : KelvoDebugMenu.IDpadUIButton, DpadUI.IElement
    {
        readonly KelvoDebugMenuButton _parent;
        readonly string _id;
        Rect _rect;

        public DpadUINestedButton(KelvoDebugMenuButton parent, string nestedId)
        {
            ArgumentNullException.ThrowIfNull(parent);
            _parent = parent;
            _id = parent._buttonId + "_" + nestedId;
        }

        public KelvoDebugMenu _pMenu => _parent._parentMenu;
        public string _pButtonId => _id;
        public void SetRect(Rect rect) => _rect = rect;
        public DpadUI.IScreen? _pScreen => _parent._parentMenu;
        public Rect _pRect => _rect;
        public int _pDepth => 0;
        public bool _pIsVisible => true;
        public void RefreshRect() { }
        public void OnGainedFocus() { }
        public void OnLostFocus() { }
    }
}
