namespace Trazul.Engine;

/// <summary>The running application: folders, version, platform, frame rate, quitting and the application events.</summary>
public static class Application
{
    /// <summary>Receives a log message: its text, its stack trace and its type.</summary>
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    static AppState S => EngineRuntime.Current.App;

    /// <summary>The folder for saves and other data written at run time (see docs: data folder rules).</summary>
    public static string persistentDataPath => S.PersistentDataPath;
    /// <summary>The packaged, read-only content folder next to the executable.</summary>
    public static string streamingAssetsPath => S.StreamingAssetsPath;
    /// <summary>The folder of the executable.</summary>
    public static string dataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
    /// <summary>A folder for caches that may be deleted at any time.</summary>
    public static string temporaryCachePath => Path.Combine(Path.GetTempPath(), "trazul-cache");
    /// <summary>The game's version ("major.minor.patch").</summary>
    public static string version => S.Version;
    public static string productName => "Trazul";
    public static string companyName => "Trazul";
    public static string identifier => "com.trazul.game";
    /// <summary>The platform; the desktop build reports its operating system.</summary>
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    /// <summary>Always false: there is no editor.</summary>
    public static bool isEditor => false;
    /// <summary>True while frames run.</summary>
    public static bool isPlaying => true;
    /// <summary>True while the window has focus.</summary>
    public static bool isFocused => S.IsFocused;
    /// <summary>True on phones; false on the desktop.</summary>
    public static bool isMobilePlatform => false;
    /// <summary>Frames per second the host aims for; -1 means the display's rate.</summary>
    public static int targetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value <= 0 ? -1 : value; }
    /// <summary>Whether frames run while the window is unfocused (always, on the desktop).</summary>
    public static bool runInBackground { get; set; } = true;
    /// <summary>The desktop assumes a local network connection.</summary>
    public static NetworkReachability internetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>The user interface language of the machine.</summary>
    public static string systemLanguage => System.Globalization.CultureInfo.CurrentUICulture.EnglishName;

    /// <summary>Asks the host to quit after the current frame; quit callbacks run before scenes are torn down.</summary>
    public static void Quit(int exitCode = 0)
    {
        S.QuitRequested = true;
        S.ExitCode = exitCode;
    }

    /// <summary>
    /// Sets how much stack trace messages of a type carry. Information messages carry none by default: capturing a
    /// trace costs kilobytes and tens of microseconds, and a game logs its ordinary events while it plays. Warnings,
    /// errors, assertions and exceptions carry a full one. Exceptions always keep their own trace.
    /// </summary>
    public static void SetStackTraceLogType(LogType type, StackTraceLogType stackTraceType) => Debug.SetStackTraceLogType(type, stackTraceType);

    /// <summary>How much stack trace messages of a type carry.</summary>
    public static StackTraceLogType GetStackTraceLogType(LogType type) => Debug.GetStackTraceLogType(type);

    /// <summary>Every log message, on the main thread, in order.</summary>
    public static event LogCallback? logMessageReceived { add => S.LogMessageReceived += value; remove => S.LogMessageReceived -= value; }
    /// <summary>Every log message on the thread that logged it.</summary>
    public static event LogCallback? logMessageReceivedThreaded { add => S.LogMessageReceivedThreaded += value; remove => S.LogMessageReceivedThreaded -= value; }
    /// <summary>Raised once when the application quits, after the behaviours' quit hooks.</summary>
    public static event Action? quitting { add => S.Quitting += value; remove => S.Quitting -= value; }
    /// <summary>Raised when the window gains (true) or loses focus.</summary>
    public static event Action<bool>? focusChanged { add => S.FocusChanged += value; remove => S.FocusChanged -= value; }
}
