using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A button that the d-pad navigator can focus: its rectangle in screen pixels with y growing downwards (so "up"
/// is (0, -1)), a frame that shows while it has the focus, and a press from the submit key.
/// </summary>
public class DpadButtonElement : Behaviour, DpadUI.IElement
{
    public const string LOG_TAG = "[DpadButtonElement] ";

    // Authored on the button's object.
    public Button? _button;
    /// <summary>Pressed and released with the submit key instead of clicked, when set.</summary>
    public AnalogButton? _analogButton;
    public GameObject? _focusFrame;
    public int _depth;

    [NonSerialized] DpadUI.IScreen? _screen;
    [NonSerialized] Rect _rect;
    [NonSerialized] bool _hasFocus;
    [NonSerialized] readonly Vector3[] _corners = new Vector3[4];

    public DpadUI.IScreen? _pScreen => _screen;
    public Rect _pRect => _rect;
    public int _pDepth => _depth;
    public bool _pIsVisible => this != null && gameObject.activeInHierarchy;
    public bool _pHasFocus => _hasFocus;

    /// <summary>Called by the screen that offers this element.</summary>
    public void SetScreen(DpadUI.IScreen? screen) => _screen = screen;

    public void RefreshRect()
    {
        if (transform is not RectTransform rt) return;
        rt.GetWorldCorners(_corners);
        float xMin = MathF.Min(_corners[0].X, _corners[2].X), xMax = MathF.Max(_corners[0].X, _corners[2].X);
        float yMin = MathF.Min(_corners[0].Y, _corners[2].Y), yMax = MathF.Max(_corners[0].Y, _corners[2].Y);
        _rect = new Rect(xMin, Screen.height - yMax, xMax - xMin, yMax - yMin);
    }

    public void OnGainedFocus()
    {
        _hasFocus = true;
        if (_focusFrame != null) _focusFrame.SetActive(true);
    }

    public void OnLostFocus()
    {
        _hasFocus = false;
        if (_focusFrame != null) _focusFrame.SetActive(false);
        // A held analog press must not outlive the focus that started it.
        if (_analogButton != null && _analogButton._pIsButtonDown && !_analogButton._isToggle) _analogButton.OnReleased();
    }

    /// <summary>The submit key went down (<paramref name="isDown"/>) or up while this element has the focus.</summary>
    public void Submit(bool isDown)
    {
        if (_analogButton != null)
        {
            if (isDown) _analogButton.OnPressed();
            else _analogButton.OnReleased();
            return;
        }
        if (isDown && _button != null && _button.IsInteractable()) _button.onClick.Invoke();
    }
}
