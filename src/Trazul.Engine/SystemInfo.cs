using System.Globalization;
using System.Runtime.InteropServices;

namespace Trazul.Engine;

/// <summary>
/// What a system-information page shows about this machine, read once and cached. Where the machine does not say,
/// each value has a documented fallback (never an exception). Graphics values come from the window back end
/// (<see cref="SetGraphics"/>); a headless run reports the "Null Device".
/// </summary>
public static class SystemInfo
{
    /// <summary>What identifiers report when a value cannot be had.</summary>
    public const string unsupportedIdentifier = "n/a";

    /// <summary>The file in the data folder that holds <see cref="deviceUniqueIdentifier"/>.</summary>
    public const string DeviceIdFileName = "device-id";

    static readonly object _lock = new();
    static string? _processorType, _operatingSystem, _deviceModel;
    static int _processorFrequency = -1, _memory = -1;
    static string? _idPath, _id;
    static WeakReference<EngineRuntime>? _idRuntime;
    static GraphicsInfo _graphics = GraphicsInfo.Null();

    // ---- Device ------------------------------------------------------------------------------

    /// <summary>The machine's model from its firmware (vendor and product), else "PC".</summary>
    public static string deviceModel => _deviceModel ??= ReadDeviceModel();

    /// <summary>The machine's network name.</summary>
    public static string deviceName => Safe(() => Environment.MachineName, unsupportedIdentifier);

    /// <summary>Always <see cref="DeviceType.Desktop"/>.</summary>
    public static DeviceType deviceType => DeviceType.Desktop;

    /// <summary>
    /// An identifier for this installation. It is deliberately not a hardware id: a random value made the first time
    /// it is asked for and kept in the data folder (<see cref="DeviceIdFileName"/>), so it identifies nothing outside
    /// the game, is not shared with other software, and is forgotten when the data folder is deleted. When the
    /// folder cannot be written, a new random value is used for this run only.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var folder = Application.persistentDataPath;
            var rt = EngineRuntime.Current;
            lock (_lock)
            {
                // Read once per runtime and data folder: the file is the truth, the cache only saves disk reads.
                if (_id is not null && _idPath == folder && _idRuntime is not null && _idRuntime.TryGetTarget(out var cached) && ReferenceEquals(cached, rt)) return _id;
                _idPath = folder;
                _idRuntime = new WeakReference<EngineRuntime>(rt);
                _id = LoadOrCreateId(folder);
                return _id;
            }
        }
    }

    static string LoadOrCreateId(string folder)
    {
        var path = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, DeviceIdFileName);
        try
        {
            if (path is not null && File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && Guid.TryParseExact(text, "N", out _)) return text;
                Debug.LogWarning($"The device id file {path} was not readable; a new id is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"The device id file could not be read: {e.Message}"); }
        var id = Guid.NewGuid().ToString("N");
        if (path is null) return id;
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The device id could not be stored ({e.Message}); it lasts for this run only");
        }
        return id;
    }

    // ---- Operating system ----------------------------------------------------------------------

    /// <summary>The operating system's description with its distribution name where known, and the bitness, e.g. "Linux 6.1.0 (Debian GNU/Linux 12 (bookworm)) 64bit".</summary>
    public static string operatingSystem => _operatingSystem ??= ReadOperatingSystem();

    /// <summary>The operating system family.</summary>
    public static OperatingSystemFamily operatingSystemFamily =>
        OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystemFamily.Other;

    // ---- Processor and memory ------------------------------------------------------------------

    /// <summary>Logical processors available to the game.</summary>
    public static int processorCount => Environment.ProcessorCount;

    /// <summary>The processor's model name (from /proc/cpuinfo), else its architecture (e.g. "X64").</summary>
    public static string processorType => _processorType ??= ReadProcessorType();

    /// <summary>The processor's maximum frequency in MHz (the frequency driver, else the current clock in /proc/cpuinfo); 0 when unknown.</summary>
    public static int processorFrequency
    {
        get
        {
            if (_processorFrequency < 0) _processorFrequency = ReadProcessorFrequency();
            return _processorFrequency;
        }
    }

    /// <summary>Physical memory in MB (/proc/meminfo), else the memory the runtime may use.</summary>
    public static int systemMemorySize
    {
        get
        {
            if (_memory < 0) _memory = ReadMemory();
            return _memory;
        }
    }

    // ---- Graphics ------------------------------------------------------------------------------

    /// <summary>The renderer's name ("Null Device" headless).</summary>
    public static string graphicsDeviceName => _graphics.Name;
    /// <summary>The graphics vendor ("None" headless).</summary>
    public static string graphicsDeviceVendor => _graphics.Vendor;
    /// <summary>The graphics API and driver version ("Null 1.0" headless).</summary>
    public static string graphicsDeviceVersion => _graphics.Version;
    /// <summary>Video memory in MB; where the driver does not say, an estimate (see <see cref="EstimateGraphicsMemory"/>), never 0.</summary>
    public static int graphicsMemorySize => _graphics.MemoryMb;
    /// <summary>True when <see cref="graphicsMemorySize"/> is an estimate.</summary>
    public static bool graphicsMemoryIsEstimate => _graphics.MemoryEstimated;
    /// <summary>The largest texture side in pixels (4096 headless).</summary>
    public static int maxTextureSize => _graphics.MaxTextureSize;
    /// <summary>The shader model times ten (e.g. 33 for GL 3.3); 0 headless.</summary>
    public static int graphicsShaderLevel => _graphics.ShaderLevel;
    /// <summary>True when many copies of a mesh can be drawn in one call (false headless).</summary>
    public static bool supportsInstancing => _graphics.Instancing;
    /// <summary>True when shadows can be drawn (false headless).</summary>
    public static bool supportsShadows => _graphics.Shadows;
    /// <summary>True when compute shaders exist (false headless).</summary>
    public static bool supportsComputeShaders => _graphics.Compute;
    /// <summary>The graphics interface in use (<see cref="GraphicsDeviceType.Null"/> headless).</summary>
    public static GraphicsDeviceType graphicsDeviceType => _graphics.DeviceType;
    /// <summary>The graphics device's PCI id; 0 where the driver does not say (always, through OpenGL).</summary>
    public static int graphicsDeviceID => 0;
    /// <summary>The graphics vendor's PCI id, from the vendor's name where it is a known one; 0 otherwise.</summary>
    public static int graphicsDeviceVendorID => VendorId(_graphics.Vendor);
    /// <summary>False: the renderer draws on the main thread.</summary>
    public static bool graphicsMultiThreaded => false;
    /// <summary>How far textures whose sides are not powers of two are supported (full with a graphics device, none headless).</summary>
    public static NPOTSupport npotSupport => _graphics.DeviceType == GraphicsDeviceType.Null ? NPOTSupport.None : NPOTSupport.Full;
    /// <summary>How many render targets can be drawn at once (1 headless).</summary>
    public static int supportedRenderTargetCount => _graphics.DeviceType == GraphicsDeviceType.Null ? 1 : 8;
    /// <summary>True with a graphics device: OpenGL 3.3 has volume textures.</summary>
    public static bool supports3DTextures => _graphics.DeviceType != GraphicsDeviceType.Null;
    /// <summary>True with a graphics device: full-screen passes can be drawn.</summary>
    public static bool supportsImageEffects => _graphics.DeviceType != GraphicsDeviceType.Null;
    /// <summary>True with a graphics device: drawing into textures works.</summary>
    public static bool supportsRenderTextures => _graphics.DeviceType != GraphicsDeviceType.Null;
    /// <summary>True with a graphics device: drawing into cube maps works.</summary>
    public static bool supportsRenderToCubemap => _graphics.DeviceType != GraphicsDeviceType.Null;
    /// <summary>False: the renderer uses no sparse textures.</summary>
    public static bool supportsSparseTextures => false;

    static int VendorId(string vendor)
    {
        if (string.IsNullOrEmpty(vendor)) return 0;
        if (vendor.Contains("NVIDIA", StringComparison.OrdinalIgnoreCase)) return 0x10DE;
        if (vendor.Contains("AMD", StringComparison.OrdinalIgnoreCase) || vendor.Contains("ATI", StringComparison.Ordinal)) return 0x1002;
        if (vendor.Contains("Intel", StringComparison.OrdinalIgnoreCase)) return 0x8086;
        return 0;
    }

    // ---- What a desktop has not got ------------------------------------------------------------

    /// <summary>-1: a desktop reports no battery.</summary>
    public static float batteryLevel => -1f;
    /// <summary>False on a desktop.</summary>
    public static bool supportsGyroscope => false;
    /// <summary>False on a desktop.</summary>
    public static bool supportsVibration => false;
    /// <summary>False on a desktop.</summary>
    public static bool supportsAccelerometer => false;
    /// <summary>False on a desktop.</summary>
    public static bool supportsLocationService => false;

    /// <summary>
    /// The window back end reports its graphics device. A memory size of 0 or less means the driver did not say: it is
    /// then estimated. Values that make no sense are replaced by the headless fallbacks.
    /// </summary>
    internal static void SetGraphics(string name, string vendor, string version, int memoryMb, int maxTextureSize, int shaderLevel,
        bool instancing, bool shadows, bool compute)
    {
        var g = GraphicsInfo.Null();
        g.Name = string.IsNullOrWhiteSpace(name) ? g.Name : name.Trim();
        g.Vendor = string.IsNullOrWhiteSpace(vendor) ? unsupportedIdentifier : vendor.Trim();
        g.Version = string.IsNullOrWhiteSpace(version) ? unsupportedIdentifier : version.Trim();
        g.MemoryEstimated = memoryMb <= 0;
        g.MemoryMb = memoryMb > 0 ? memoryMb : EstimateGraphicsMemory(systemMemorySize);
        g.MaxTextureSize = maxTextureSize > 0 ? maxTextureSize : g.MaxTextureSize;
        g.ShaderLevel = Math.Max(0, shaderLevel);
        g.Instancing = instancing;
        g.Shadows = shadows;
        g.Compute = compute;
        g.DeviceType = GraphicsDeviceType.OpenGLCore;
        _graphics = g;
    }

    /// <summary>Back to the headless "Null Device" (tests, and a window that closed).</summary>
    internal static void ResetGraphics() => _graphics = GraphicsInfo.Null();

    /// <summary>
    /// The estimate used when a driver does not report video memory (software and integrated graphics share system
    /// memory): a quarter of system memory, rounded down to 64 MB, between 256 MB and 2048 MB.
    /// </summary>
    public static int EstimateGraphicsMemory(int systemMemoryMb)
    {
        int quarter = Math.Max(0, systemMemoryMb) / 4 / 64 * 64;
        return Math.Clamp(quarter, 256, 2048);
    }

    struct GraphicsInfo
    {
        public string Name, Vendor, Version;
        public int MemoryMb, MaxTextureSize, ShaderLevel;
        public bool MemoryEstimated, Instancing, Shadows, Compute;
        public GraphicsDeviceType DeviceType;

        public static GraphicsInfo Null() => new()
        {
            Name = "Null Device",
            Vendor = "None",
            Version = "Null 1.0",
            MemoryMb = EstimateGraphicsMemory(SafeMemory()),
            MemoryEstimated = true,
            MaxTextureSize = 4096,
            ShaderLevel = 0,
            DeviceType = GraphicsDeviceType.Null,
        };

        static int SafeMemory() => _memory >= 0 ? _memory : (_memory = ReadMemory());
    }

    // ---- Readers -------------------------------------------------------------------------------

    static T Safe<T>(Func<T> read, T fallback)
    {
        try { return read(); }
        catch (Exception) { return fallback; }
    }

    static string? ReadFirstLine(string path) => Safe(() =>
    {
        if (!File.Exists(path)) return null;
        foreach (var line in File.ReadLines(path)) return line.Trim();
        return null;
    }, null);

    static string? CpuInfoValue(string key) => Safe(() =>
    {
        if (!File.Exists("/proc/cpuinfo")) return null;
        foreach (var line in File.ReadLines("/proc/cpuinfo"))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim() == key) return line[(colon + 1)..].Trim();
        }
        return null;
    }, null);

    static string ReadDeviceModel()
    {
        var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        bool hasVendor = !string.IsNullOrWhiteSpace(vendor), hasProduct = !string.IsNullOrWhiteSpace(product);
        var model = hasVendor && hasProduct ? vendor + " " + product : hasVendor ? vendor! : hasProduct ? product! : "";
        return model.Length > 0 ? model : "PC";
    }

    static string ReadOperatingSystem()
    {
        var desc = Safe(() => RuntimeInformation.OSDescription.Trim(), "Unknown OS");
        var pretty = Safe(() =>
        {
            if (!File.Exists("/etc/os-release")) return null;
            foreach (var line in File.ReadLines("/etc/os-release"))
                if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) return line[12..].Trim().Trim('"');
            return null;
        }, null);
        var bits = Environment.Is64BitOperatingSystem ? "64bit" : "32bit";
        return string.IsNullOrEmpty(pretty) ? $"{desc} {bits}" : $"{desc} ({pretty}) {bits}";
    }

    static string ReadProcessorType()
    {
        var name = CpuInfoValue("model name") ?? CpuInfoValue("Hardware") ?? CpuInfoValue("Processor");
        return string.IsNullOrWhiteSpace(name) ? RuntimeInformation.ProcessArchitecture.ToString() : name;
    }

    static int ReadProcessorFrequency()
    {
        var max = ReadFirstLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        if (long.TryParse(max, NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0) return (int)(khz / 1000);
        var mhz = CpuInfoValue("cpu MHz");
        if (double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0) return (int)Math.Round(m);
        return 0;
    }

    static int ReadMemory()
    {
        var kb = Safe(() =>
        {
            if (!File.Exists("/proc/meminfo")) return -1L;
            foreach (var line in File.ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                {
                    var digits = new System.Text.StringBuilder();
                    foreach (char ch in line) if (char.IsDigit(ch)) digits.Append(ch);
                    return long.TryParse(digits.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1L;
                }
            return -1L;
        }, -1L);
        if (kb > 0) return (int)(kb / 1024);
        return (int)Math.Max(1, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
