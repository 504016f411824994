/*
 * Builds a two-column text page over an ISystemInformation source, plus two child pages reached
 * through its buttons. The constructor wires everything: it hands the base functions that read the
 * source when called, fills the quality page with one button per level, and gives the analyser
 * page AnalyserText. The column builders are static and work from the source passed to them, while
 * the analyser text depends on the analyser field, which it fills on first use. Numbers are
 * formatted with the invariant culture, so the text does not vary with the device's locale.
 */
using System.Globalization;
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The SYSTEM INFO page: the device's figures in two columns (fetched each time the page shows) and the sub-pages
/// QUALITY (switch the quality level) and DEVICE ANALYSER (the device's capability scores, calculated once).
/// </summary>
public class KelvoDebugMenu_SystemInfo : KelvoDebugMenu_TwoInfoColumns
{
    public const string QUALITY_MENU_NAME = "QUALITY";
    public const string DEVICE_ANALYSER_MENU_NAME = "DEVICE ANALYSER";

    readonly ISystemInformation _source;
    /// <summary>
    /// Null until AnalyserText first runs. An instance assigned before then is shown with the
    /// scores it already holds, and setting the field back to null makes the next text calculate
    /// again.
    /// </summary>
    public DeviceAnalyser? analyser;
    readonly KelvoDebugMenu _qualityMenu;
    readonly KelvoDebugMenu _analyserMenu;

    public KelvoDebugMenu_SystemInfo(string name) : this(name, new EngineSystemInformation()) { }

    /// <summary>
    /// A null source is refused here, so the column functions registered below can rely on it.
    /// </summary>
    public KelvoDebugMenu_SystemInfo(string name, ISystemInformation source) : base(name)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        AddInfoTextFunction(() => LeftColumn(_source), () => RightColumn(_source), false);

        _qualityMenu = new KelvoDebugMenu(QUALITY_MENU_NAME, false);
        // The level is looked up on each call, and true adds a refresh button, because the level
        // can change while the page is open.
        _qualityMenu.AddInfoTextFunction(static () => "Level:\t" + QualityName(QualitySettings.GetQualityLevel()), true);
        var names = QualitySettings.names;
        for (int i = 0; i < names.Length; i++)
        {
            // Each button needs its own copy, since the lambda captures the variable and the loop
            // shares a single i. With three names, capturing i would make every button pass 3.
            int level = i;
            _qualityMenu.AddButton(new KelvoDebugMenuButton(_qualityMenu, names[i], () => QualitySettings.SetQualityLevel(level)));
        }

        _analyserMenu = new KelvoDebugMenu(DEVICE_ANALYSER_MENU_NAME, false);
        _analyserMenu.AddInfoTextFunction(AnalyserText, true);

        AddButton(new KelvoDebugMenuButton(this, _qualityMenu));
        AddButton(new KelvoDebugMenuButton(this, _analyserMenu));
    }

    public KelvoDebugMenu _pQualityMenu => _qualityMenu;
    public KelvoDebugMenu _pDeviceAnalyserMenu => _analyserMenu;

    /// <summary>
    /// Falls back to the number when the index has no name: with three names, 1 gives the second
    /// name, while 3 gives "3" and -1 gives "-1".
    /// </summary>
    static string QualityName(int index)
    {
        var names = QualitySettings.names;
        return index >= 0 && index < names.Length ? names[index] : index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Scores are calculated before they are read and then kept with the analyser, so refreshing
    /// the text prints the same instance's scores without calculating again.
    /// </summary>
    string AnalyserText()
    {
        if (analyser == null)
        {
            analyser = new DeviceAnalyser();
            analyser.CalculateScores();
        }
        return "OVERALL SCORE: " + Whole(analyser._pOverallScore) + NEW_LINE
            + "Processor Score: " + Whole(analyser._pProcessorScore) + NEW_LINE
            + "RAM Score: " + Whole(analyser._pRAMScore) + NEW_LINE
            + "Graphics RAM Score: " + Whole(analyser._pGraphicsRAMScore);
    }

    /// <summary>
    /// The cast drops the fraction instead of rounding, so 87.9 prints as "87".
    /// </summary>
    static string Whole(float score) => ((int)score).ToString(CultureInfo.InvariantCulture);

    public static string LeftColumn(ISystemInformation s)
    {
        var sb = new StringBuilder();
        Line(sb, "DeviceModel: ", s.deviceModel);
        Line(sb, "DeviceName: ", s.deviceName);
        Line(sb, "DeviceType: ", s.deviceType.ToString());
        Line(sb, "MaxTextureSize: ", Num(s.maxTextureSize));
        Line(sb, "NpotSupport: ", s.npotSupport.ToString());
        Line(sb, "OperatingSystem: ", s.operatingSystem);
        Line(sb, "ProcessorCount: ", Num(s.processorCount));
        Line(sb, "ProcessorType: ", s.processorType);
        Line(sb, "MaxTextureSize: ", Num(s.maxTextureSize));
        Line(sb, "SystemMemorySize: ", Num(s.systemMemorySize));
        Line(sb, "SupportedRenderTargetCount: ", Num(s.supportedRenderTargetCount));
        Line(sb, "Supports3DTextures: ", Flag(s.supports3DTextures));
        Line(sb, "SupportsAccelerometer: ", Flag(s.supportsAccelerometer));
        Line(sb, "SupportsComputeShaders: ", Flag(s.supportsComputeShaders));
        Line(sb, "SupportsGyroscope: ", Flag(s.supportsGyroscope));
        return sb.ToString();
    }

    /// <summary>
    /// Carries on the list of supported features from the left column, then turns to the graphics
    /// device.
    /// </summary>
    public static string RightColumn(ISystemInformation s)
    {
        var sb = new StringBuilder();
        Line(sb, "SupportsImageEffects: ", Flag(s.supportsImageEffects));
        Line(sb, "SupportsLocationService: ", Flag(s.supportsLocationService));
        Line(sb, "SupportsRenderTextures: ", Flag(s.supportsRenderTextures));
        Line(sb, "SupportsRenderToCubemap: ", Flag(s.supportsRenderToCubemap));
        Line(sb, "SupportsShadows: ", Flag(s.supportsShadows));
        Line(sb, "SupportsSparseTextures: ", Flag(s.supportsSparseTextures));
        Line(sb, "SupportsVibration: ", Flag(s.supportsVibration));
        Line(sb, "GraphicsDeviceID: ", Num(s.graphicsDeviceID));
        Line(sb, "GraphicsDeviceName: ", s.graphicsDeviceName);
        Line(sb, "GraphicsDeviceType: ", s.graphicsDeviceType.ToString());
        Line(sb, "GraphicsDeviceVendor: ", s.graphicsDeviceVendor);
        Line(sb, "GraphicsDeviceVendorID: ", Num(s.graphicsDeviceVendorID));
        Line(sb, "GraphicsDeviceVersion: ", s.graphicsDeviceVersion);
        Line(sb, "GraphicsMemorySize: ", Num(s.graphicsMemorySize));
        Line(sb, "GraphicsMultiThreaded: ", Flag(s.graphicsMultiThreaded));
        Line(sb, "GraphicsShaderLevel: ", Num(s.graphicsShaderLevel));
        return sb.ToString();
    }

    /// <summary>
    /// A null value appends nothing, so the label still gets its own line and the order of lines
    /// holds.
    /// </summary>
    static void Line(StringBuilder sb, string label, string? value) => sb.Append(label).Append(value).Append(NEW_LINE);
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string Flag(bool v) => v ? "True" : "False";
}
