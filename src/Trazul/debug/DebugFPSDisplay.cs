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
    /// <summary>A world-space label that shows the rate with <see cref="EDisplayType.LABEL_3D"/>.</summary>
    public WorldText? _labelText3D;
    /// <summary>An interface label that shows the rate with <see cref="EDisplayType.LABEL_UI"/>.</summary>
    public Text? _labelTextUi;
    public GameObject? _uiRoot;
    /// <summary>The skin of the immediate-mode label; none takes the current skin's label style.</summary>
    public GUISkin? _onGuiSkin;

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
        switch (_displayType)
        {
            case EDisplayType.UITEXT when _orrinUIText != null: _orrinUIText.text = _fpsText; break;
            case EDisplayType.LABEL_3D when _labelText3D != null: _labelText3D.text = _fpsText; break;
            case EDisplayType.LABEL_UI when _labelTextUi != null: _labelTextUi.text = _fpsText; break;
        }
    }

    protected override void OnGUI()
    {
        if (_displayType != EDisplayType.ONGUI) return;
        _style ??= new GUIStyle(_onGuiSkin != null ? _onGuiSkin.label : GUI.skin.label) { fontSize = _onGuiFontSize, alignment = _onGuiTextPos };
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
