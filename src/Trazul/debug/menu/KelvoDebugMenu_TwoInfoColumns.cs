using Trazul.Engine;
using Trazul.Engine.Gui;

namespace KelvoEngine;

/// <summary>A debug page whose information area is split into two columns of equal width, each scrolled on its own.</summary>
public class KelvoDebugMenu_TwoInfoColumns : KelvoDebugMenu
{
    const float SCROLL_BAR_ALLOWANCE = 5f;

    protected Func<string>? _secondColoumTextFunction;
    protected string _secondColumnDebugInfo = "";
    protected bool _hasDefinedSecondColoumn;
    protected Rect _leftSide, _rightSide;
    protected Vector2 _leftScrollPosition, _rightScrollPosition;
    protected Rect _leftTextContentRect, _rightTextContentRect;

    public KelvoDebugMenu_TwoInfoColumns(string name) : base(name, false) { }

    public string _pLeftText => _debugText;
    public string _pRightText => _secondColumnDebugInfo;
    public Rect _pLeftSide => _leftSide;
    public Rect _pRightSide => _rightSide;

    /// <summary>Sets both column sources; optionally adds a "Refresh Info" button.</summary>
    public void AddInfoTextFunction(Func<string>? left, Func<string>? right, bool addTextRefreshButton)
    {
        _secondColoumTextFunction = right;
        AddInfoTextFunction(left, addTextRefreshButton);
    }

    protected override void OnPreShow()
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return;
        var a = m._infoTextDisplayArea;
        float half = a.width * 0.5f;
        _leftSide = new Rect(a.x, a.y, half, a.height);
        _rightSide = new Rect(a.x + half, a.y, half, a.height);
    }

    public override void RefreshText()
    {
        if (_secondColoumTextFunction != null)
        {
            _secondColumnDebugInfo = _secondColoumTextFunction() ?? "";
            _hasDefinedSecondColoumn = true;
        }
        base.RefreshText();
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null) return;
        float width = _leftSide.width - (m._pScrollBarWidth + SCROLL_BAR_ALLOWANCE);
        _leftTextContentRect = new Rect(_leftSide.x, _leftSide.y, width, m._infoTextStyle.CalcHeight(Measured(_debugText), width));
        // Both labels sit at the same offset inside their own column.
        _rightTextContentRect = new Rect(_leftSide.x, _leftSide.y, width, m._infoTextStyle.CalcHeight(Measured(_secondColumnDebugInfo), width));
    }

    public override void DrawInfoText()
    {
        var m = KelvoDebugMenuManager._pInstance;
        if (m == null || !_hasTextDefined) return;
        _leftScrollPosition = GUI.BeginScrollView(_leftSide, _leftScrollPosition, Local(_leftTextContentRect, _leftSide));
        GUI.Label(Local(_leftTextContentRect, _leftSide), _debugText, m._infoTextStyle);
        GUI.EndScrollView();
        if (!_hasDefinedSecondColoumn) return;
        _rightScrollPosition = GUI.BeginScrollView(_rightSide, _rightScrollPosition, Local(_rightTextContentRect, _leftSide));
        GUI.Label(Local(_rightTextContentRect, _leftSide), _secondColumnDebugInfo, m._infoTextStyle);
        GUI.EndScrollView();
    }

    // Content rectangles are kept in screen pixels; inside its scroll view a column's content starts at its top left.
    static Rect Local(Rect content, Rect column) => new(content.x - column.x, content.y - column.y, content.width, content.height);
}
