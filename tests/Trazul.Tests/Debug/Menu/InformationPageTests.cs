/*
 * Checks the debug menu's information pages: SYSTEM INFO with its quality and device analyser
 * sub-pages, and the BUILD INFO text. The column and build texts are built by static methods and
 * compared line by line after being split by Lines. The page tests need a running menu manager, so
 * they create one on the headless host, let a frame pass and then open the page through it.
 * FixedDevice stands in for the real hardware, which keeps the expected texts the same on any
 * machine.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Debug.Menu;

/// <summary>The SYSTEM INFO columns from a fixed device, the BUILD INFO lines without a resource, the two-column layout.</summary>
public class InformationPageTests : IDisposable
{
    readonly HeadlessFixture _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds only constants, so two instances are interchangeable and the expected lines can be
    /// written out in full. Changing a value here means changing the matching line in the column
    /// test.
    /// </summary>
    sealed class FixedDevice : ISystemInformation
    {
        public string deviceModel => "Model X";
        public string deviceName => "bench";
        public DeviceType deviceType => DeviceType.Desktop;
        public int maxTextureSize => 16384;
        public NPOTSupport npotSupport => NPOTSupport.Full;
        public string operatingSystem => "Linux 6";
        public int processorCount => 12;
        public string processorType => "Test CPU";
        public int systemMemorySize => 32000;
        public int supportedRenderTargetCount => 8;
        public bool supports3DTextures => true;
        public bool supportsAccelerometer => false;
        public bool supportsComputeShaders => false;
        public bool supportsGyroscope => false;
        public bool supportsImageEffects => true;
        public bool supportsLocationService => false;
        public bool supportsRenderTextures => true;
        public bool supportsRenderToCubemap => true;
        public bool supportsShadows => true;
        public bool supportsSparseTextures => false;
        public bool supportsVibration => false;
        public int graphicsDeviceID => 7;
        public string graphicsDeviceName => "llvmpipe";
        public GraphicsDeviceType graphicsDeviceType => GraphicsDeviceType.OpenGLCore;
        public string graphicsDeviceVendor => "Mesa";
        public int graphicsDeviceVendorID => 4318;
        public string graphicsDeviceVersion => "OpenGL 4.5";
        public int graphicsMemorySize => 2048;
        public bool graphicsMultiThreaded => false;
        public int graphicsShaderLevel => 45;
    }

    /// <summary>
    /// Lines end with "\n\r", line feed first, so the usual "\r\n" would not match. The ending is
    /// checked and cut off before the split, otherwise the array would end with an empty entry: "A:
    /// 1\n\rB: 2\n\r" gives "A: 1" and "B: 2".
    /// </summary>
    static string[] Lines(string text)
    {
        Assert.EndsWith("\n\r", text);
        return text[..^2].Split("\n\r");
    }

    [Fact]
    public void The_system_columns_list_the_device_line_by_line()
    {
        var left = Lines(KelvoDebugMenu_SystemInfo.LeftColumn(new FixedDevice()));
        // The whole sequence is compared, so order and count matter as well as the texts;
        // MaxTextureSize is expected both fifth and ninth.
        Assert.Equal(
        [
            "DeviceModel: Model X", "DeviceName: bench", "DeviceType: Desktop", "MaxTextureSize: 16384", "NpotSupport: Full",
            "OperatingSystem: Linux 6", "ProcessorCount: 12", "ProcessorType: Test CPU", "MaxTextureSize: 16384",
            "SystemMemorySize: 32000", "SupportedRenderTargetCount: 8", "Supports3DTextures: True",
            "SupportsAccelerometer: False", "SupportsComputeShaders: False", "SupportsGyroscope: False",
        ], left);
        var right = Lines(KelvoDebugMenu_SystemInfo.RightColumn(new FixedDevice()));
        Assert.Equal(
        [
            "SupportsImageEffects: True", "SupportsLocationService: False", "SupportsRenderTextures: True",
            "SupportsRenderToCubemap: True", "SupportsShadows: True", "SupportsSparseTextures: False", "SupportsVibration: False",
            "GraphicsDeviceID: 7", "GraphicsDeviceName: llvmpipe", "GraphicsDeviceType: OpenGLCore", "GraphicsDeviceVendor: Mesa",
            "GraphicsDeviceVendorID: 4318", "GraphicsDeviceVersion: OpenGL 4.5", "GraphicsMemorySize: 2048",
            "GraphicsMultiThreaded: False", "GraphicsShaderLevel: 45",
        ], right);
    }

    [Fact]
    public void The_system_page_shows_both_columns_side_by_side_in_the_information_area()
    {
        var m = new GameObject("Menu").AddComponent<KelvoDebugMenuManager>();
        _host.Step();
        var page = new KelvoDebugMenu_SystemInfo("SYSTEM INFO", new FixedDevice());
        m.NavigateTo(page);
        Assert.StartsWith("DeviceModel: Model X", page._pLeftText);
        Assert.StartsWith("SupportsImageEffects: True", page._pRightText);
        var area = m._infoTextDisplayArea;
        // The area is cut at its middle: with x 10 and width 600, the left side is 300 wide and
        // the right side starts at 310. The comparison rounds to three decimals to absorb float
        // error.
        Assert.Equal(area.width / 2f, page._pLeftSide.width, 3);
        Assert.Equal(area.x + area.width / 2f, page._pRightSide.x, 3);
        // A button without a text is shown as "..." here, so that a null label can stand in the
        // expected list.
        Assert.Equal(["...", "QUALITY", "DEVICE ANALYSER"], page._pButtons.Select(b => b._buttonText ?? "..."));
    }

    [Fact]
    public void The_device_analyser_scores_once_and_shows_whole_numbers()
    {
        var m = new GameObject("Menu").AddComponent<KelvoDebugMenuManager>();
        _host.Step();
        var page = new KelvoDebugMenu_SystemInfo("SYSTEM INFO", new FixedDevice());
        // Opening the sub-page is enough to make the score; the analyser itself is kept by the
        // parent page, where the test reads it.
        m.NavigateTo(page._pDeviceAnalyserMenu);
        var first = page.analyser;
        Assert.NotNull(first);
        var lines = page._pDeviceAnalyserMenu._pDebugText.Split("\n\r");
        // Unlike the columns, this text has no line ending after its last line, as that would give
        // a fifth, empty entry.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("OVERALL SCORE: ", lines[0]);
        // Only an optional minus sign and digits may follow, so a score printed as 12.5 would
        // fail.
        Assert.Matches(@"^Graphics RAM Score: -?\d+$", lines[3]);
        page._pDeviceAnalyserMenu.FindButtonByText("Refresh Info")!.Press();
        // Refreshing may rewrite the text but must keep the same analyser instance; a new one
        // would mean the device was scored again.
        Assert.Same(first, page.analyser);
    }

    [Fact]
    public void The_quality_page_names_the_level_and_switches_it()
    {
        var m = new GameObject("Menu").AddComponent<KelvoDebugMenuManager>();
        _host.Step();
        var page = new KelvoDebugMenu_SystemInfo("SYSTEM INFO", new FixedDevice());
        var quality = page._pQualityMenu;
        var names = Trazul.Engine.Rendering.QualitySettings.names;
        // With a single level the first and last names would be the same button, and the switch
        // below would prove nothing.
        Assert.True(names.Length >= 2);
        quality.FindButtonByText(names[0])!.Press();
        // The page is not opened through a manager here, so its text is brought up to date by hand
        // after the press.
        quality.RefreshText();
        Assert.Equal("Level:\t" + names[0], quality._pDebugText);
        quality.FindButtonByText(names[^1])!.Press();
        // The level is the index into names, so with three names the last button must give 2.
        Assert.Equal(names.Length - 1, Trazul.Engine.Rendering.QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Without_a_build_resource_the_build_page_lists_the_defaults()
    {
        var lines = Lines(KelvoDebugMenu_BuildInfo.BuildText());
        // The lines are picked by position below, so adding, removing or moving a build field
        // means adjusting these indexes and the count.
        Assert.Equal(15, lines.Length);
        Assert.Equal("AppName: TALVIK", lines[0]);
        Assert.Equal("ProjectCode: TALVIK", lines[11]);
        Assert.Equal("SplitApk: False", lines[12]);
        Assert.Equal("Version: 0", lines[14]);
    }
}
