using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Gui;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The frame-rate read-out. The game manager keeps its object and switches it on when the save record asks for it.
/// Shows the rate as an immediate-mode label, or in an interface text set on the object.
/// </summary>
public class DebugFPSDisplay : Behaviour
{
    public const string LOG_TAG = "[DebugFPSDisplay] ";
    public const float FPS_MEASURE_PERIOD_DEFAULT = 0.5f;
    public const int FPS_DECIMAL_PLACES_DEFAULT = 0;
    public const TextAnchor FPS_ONGUI_TEXT_POS_DEFAULT = TextAnchor.UpperCenter;
    public const int FPS_ONGUI_FONT_SIZE_DEFAULT = 40;
    public static Color FPS_ONGUI_TEXT_COLOUR_DEFAULT = Color.white;

    public enum EDisplayType
    {
        NULL = 0,
        ONGUI = 1,
        UITEXT = 2,
        LABEL_3D = 3,
        LABEL_UI = 4,
    }

    static readonly Vector2[] _sOnGuiTextPosNorm =
    {
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
        new(0f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f),
        new(0f, 1f), new(0.5f, 1f), new(1f, 1f),
    };

    public float _measurePeriod = FPS_MEASURE_PERIOD_DEFAULT;
    public int _decimalPlaces = FPS_DECIMAL_PLACES_DEFAULT;
    public EDisplayType _displayType = EDisplayType.ONGUI;
    public TextAnchor _onGuiTextPos = FPS_ONGUI_TEXT_POS_DEFAULT;
    public Vector2 _onGuiTextPosAdjustNorm;
    public int _onGuiFontSize = FPS_ONGUI_FONT_SIZE_DEFAULT;
    public Color _onGuiTextColour = FPS_ONGUI_TEXT_COLOUR_DEFAULT;
    public Text? _orrinUIText;
    public GameObject? _uiRoot;

    [NonSerialized] FrameRateTracker? _frameRateTracker;
    [NonSerialized] string _fpsText = "0";
    [NonSerialized] string? _format;
    [NonSerialized] GUIStyle? _style;

    /// <summary>The current rate as text with the chosen number of decimals.</summary>
    public string _pCurrentFpsString => _fpsText;

    /// <summary>The current rate; 0 before the first measuring period ended.</summary>
    public float _pCurrentFps => _frameRateTracker?._pCurrentFps ?? 0f;

    protected override void Awake()
    {
        if (_uiRoot != null) _uiRoot.SetActive(false);
    }

    protected override void OnEnable()
    {
        _frameRateTracker ??= new FrameRateTracker(_measurePeriod);
        _frameRateTracker.Reset();
        _format = "F" + Math.Clamp(_decimalPlaces, 0, 6).ToString(CultureInfo.InvariantCulture);
        UpdateText();
    }

    protected override void Update()
    {
        if (_frameRateTracker == null) return;
        // The text is rebuilt only when a period ends with a new rate, so steady frames allocate nothing.
        if (_frameRateTracker.Update()) UpdateText();
    }

    void UpdateText()
    {
        _fpsText = (_frameRateTracker?._pCurrentFps ?? 0f).ToString(_format ?? "F0", CultureInfo.InvariantCulture);
        if (_displayType == EDisplayType.UITEXT && _orrinUIText != null) _orrinUIText.text = _fpsText;
    }

    protected override void OnGUI()
    {
        if (_displayType != EDisplayType.ONGUI) return;
        _style ??= new GUIStyle { fontSize = _onGuiFontSize, alignment = _onGuiTextPos };
        _style.normal.textColor = _onGuiTextColour;
        int anchor = Math.Clamp((int)_onGuiTextPos, 0, _sOnGuiTextPosNorm.Length - 1);
        var norm = _sOnGuiTextPosNorm[anchor] + _onGuiTextPosAdjustNorm;
        float w = _onGuiFontSize * 4f;
        float h = _onGuiFontSize * 1.5f;
        float x = norm.X * Screen.width - norm.X * w;
        float y = norm.Y * Screen.height - norm.Y * h;
        GUI.Label(new Rect(x, y, w, h), _fpsText, _style);
    }
}
