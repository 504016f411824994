/*
 * Draws a debug window through immediate-mode calls, so OnGUI both lays out the controls and
 * handles their presses on each pass. Button presses act on the HUD given in hud or on the
 * joystick found by name, and go through Press, whose count appears in the title. The scroll
 * position and toggle states live in fields, because the controls take the old value and return
 * the new one.
 */
using Trazul.Engine;
using Trazul.Engine.Gui;
using Trazul.Engine.UI;

namespace Trazul.Content.Sample;

/// <summary>An immediate-mode debug window on the right of the screen: a few buttons and toggles in a scroll view.</summary>
public sealed class UIShowcaseDebugPanel : Behaviour
{
    /// <summary>The HUD the buttons act on.</summary>
    public UIShowcaseHud? hud;
    /// <summary>Window size in pixels.</summary>
    public Vector2 size = new(240f, 260f);

    Vector2 _scroll;
    bool _hudVisible = true;
    bool _wrapText = true;
    int _presses;
    Canvas? _hudCanvas;
    GUIStyle? _noteStyle;
    // The window is laid out and painted several times a frame: its texts are made when they change, not each pass.
    string? _title;
    /// <summary>
    /// Starts at -1, a count _presses does not begin with.
    /// </summary>
    int _titlePresses = -1;
    static readonly string[] EXTRA_BUTTONS = ["Extra button 1", "Extra button 2", "Extra button 3", "Extra button 4"];

    protected override void OnGUI()
    {
        var screen = EngineRuntime.Current.GetSystem<UISystem>().ScreenSize;
        // Keeps a 16 pixel margin at the top and right: on a screen 1280 wide with a window of
        // 240, x is 1280 - 240 - 16 = 1024.
        var area = new Rect(screen.X - size.X - 16f, 16f, size.X, size.Y);
        GUILayout.BeginArea(area, GUI.skin.box);
        if (_title is null || _titlePresses != _presses)
        {
            _titlePresses = _presses;
            _title = "<b>Debug panel</b>  presses: " + _presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        GUILayout.Label(_title);
        _scroll = GUILayout.BeginScrollView(_scroll);
        if (GUILayout.Button("Add 10 coins")) { Press(); if (hud != null) for (int i = 0; i < 10; i++) hud.Collect(); }
        if (GUILayout.Button("Reset counters")) { Press(); if (hud != null) hud.ResetCounters(); }
        // The toggle returns its state on every pass, so only a difference from the stored one
        // counts as a press and touches the canvas.
        bool visible = GUILayout.Toggle(_hudVisible, "Show HUD");
        if (visible != _hudVisible) { Press(); SetHud(visible); }
        if (GUILayout.Button("Toggle joystick visuals")) { Press(); ToggleJoystick(); }
        _wrapText = GUILayout.Toggle(_wrapText, "Wrap the note");
        // A separate style object is kept for the note, so switching its wrapping does not set
        // wordWrap on the skin's shared label.
        _noteStyle ??= new GUIStyle(GUI.skin.label);
        _noteStyle.wordWrap = _wrapText;
        GUILayout.Label("Buttons below the fold can only be pressed once scrolled into view.", _noteStyle);
        foreach (var label in EXTRA_BUTTONS)
            if (GUILayout.Button(label)) Press();
        GUILayout.EndScrollView();
        GUILayout.EndArea();
    }

    void Press() => _presses++;

    void SetHud(bool visible)
    {
        _hudVisible = visible;
        if (_hudCanvas == null) _hudCanvas = hud != null ? hud.GetComponent<Canvas>() : null;
        // Only the canvas is switched off; the hud's object stays active, and its counters can
        // still change while hidden.
        if (_hudCanvas != null) _hudCanvas.enabled = visible;
    }

    static void ToggleJoystick()
    {
        var go = GameObject.Find(Joystick.DefaultName);
        var stick = go != null ? go.GetComponent<Joystick>() : null;
        if (stick != null) stick.visualsDisabled = !stick.visualsDisabled;
    }
}
