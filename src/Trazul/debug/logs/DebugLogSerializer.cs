using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Writes every message of the engine's log into "OrrinLog.txt" in the data folder, made afresh when the serializer
/// is created: each record is the message, the line of the stack trace that names the caller, and an empty line.
/// One serializer per run: a second one destroys itself, so the first one's file is not emptied by a scene load.
/// A file that cannot be opened or written is reported once as a warning and the game goes on without it; the
/// serializer never writes records about its own failures into the log it is handling.
/// </summary>
public class DebugLogSerializer : Behaviour
{
    public const string LOG_TAG = "[DebugLogSerializer] ";
    public const string NEW_LINE = "\r\n";
    public const string LOG_FILE_NAME = "/OrrinLog.txt";
    public const string QUIT_LABEL = "application quit";
    public const string DESTROY_LABEL = "component destroyed";

    sealed class RunState
    {
        public string LogFilePath = "";
        public DebugLogSerializer? Instance;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The path of the log file; empty until a serializer was created in this run.</summary>
    public static string _sLogFilePath => S.LogFilePath;

    [NonSerialized] byte[] _newLineBytes = [];
    [NonSerialized] byte[] _encodeBuffer = new byte[512];
    [NonSerialized] FileStream? _logFileStream;
    [NonSerialized] bool _isListening;
    [NonSerialized] bool _isWriting;

    /// <summary>The run's serializer while it lives.</summary>
    public static DebugLogSerializer? _pInstance
    {
        get
        {
            var i = S.Instance;
            return i != null ? i : null;
        }
    }

    /// <summary>True while the file is open and records are written.</summary>
    public bool _pIsWriting => _logFileStream != null;

    protected override void Awake()
    {
        var state = S;
        if (state.Instance != null && state.Instance != this)
        {
            Debug.LogError(LOG_TAG + "Singleton instance already exists");
            Destroy(this);
            return;
        }
        state.Instance = this;
        DontDestroyOnLoad(gameObject);
        string folder = Application.persistentDataPath;
        state.LogFilePath = folder + LOG_FILE_NAME;
        Debug.Log(LOG_TAG + "Log file path: " + state.LogFilePath);
        _newLineBytes = Encoding.UTF8.GetBytes(NEW_LINE);
        // Without a data folder the name alone would land at the root of the file system.
        if (string.IsNullOrEmpty(folder))
        {
            Debug.LogWarning(LOG_TAG + "Awake: there is no data folder, so the log file is not written");
            return;
        }
        if (!Open(state.LogFilePath)) return;
        Application.logMessageReceived += OnLogMessage;
        _isListening = true;
    }

    bool Open(string path)
    {
        try
        {
            _logFileStream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _logFileStream = null;
            Debug.LogWarning(LOG_TAG + "Awake: the log file could not be opened, so it is not written: " + LogText.Quote(path, 200) + " (" + e.Message + ")");
            return false;
        }
    }

    void OnLogMessage(string message, string stackTrace, LogType type)
    {
        // A message raised while a record is being written (our own failure report) is not written again.
        if (_isWriting || _logFileStream == null) return;
        WriteRecord(message, GetStackLine(stackTrace));
        if (type == LogType.Exception && _logFileStream != null)
        {
            WriteRecord("Exception detected! Flushing log file!", "");
            Flush();
        }
    }

    /// <summary>The stack trace's second line (the caller of the logging call), or the empty text when it has none.</summary>
    public static string GetStackLine(string? stackTrace)
    {
        if (string.IsNullOrEmpty(stackTrace)) return "";
        int first = stackTrace.IndexOf('\n');
        if (first < 0) return "";
        int next = stackTrace.IndexOf('\n', first + 1);
        string line = next < 0 ? stackTrace.Substring(first + 1) : stackTrace.Substring(first + 1, next - first - 1);
        return line.TrimEnd('\r');
    }

    void WriteRecord(string message, string stackLine)
    {
        var stream = _logFileStream;
        if (stream == null) return;
        _isWriting = true;
        try
        {
            WriteText(stream, message ?? "");
            stream.Write(_newLineBytes);
            if (!string.IsNullOrEmpty(stackLine))
            {
                WriteText(stream, stackLine);
                stream.Write(_newLineBytes);
            }
            stream.Write(_newLineBytes);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Fail("a record could not be written", e);
        }
        finally
        {
            _isWriting = false;
        }
    }

    // Encodes into one reused buffer, so a record allocates nothing once the buffer has grown to the longest message.
    void WriteText(FileStream stream, string text)
    {
        if (text.Length == 0) return;
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_encodeBuffer.Length < max) _encodeBuffer = new byte[Math.Max(max, _encodeBuffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _encodeBuffer);
        stream.Write(_encodeBuffer, 0, n);
    }

    void Flush()
    {
        var stream = _logFileStream;
        if (stream == null) return;
        _isWriting = true;
        try { stream.Flush(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { Fail("the file could not be flushed", e); }
        finally { _isWriting = false; }
    }

    // Stops writing for good and says why, once, through the log (the record is not written: the file is closed first).
    void Fail(string what, Exception e)
    {
        var stream = _logFileStream;
        _logFileStream = null;
        try { stream?.Dispose(); }
        catch (IOException) { /* the file is already unusable */ }
        bool wasWriting = _isWriting;
        _isWriting = true;
        try { Debug.LogWarning(LOG_TAG + "the log file is no longer written: " + what + " (" + e.Message + ")"); }
        finally { _isWriting = wasWriting; }
    }

    protected override void LateUpdate() => Flush();

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused || _logFileStream == null) return;
        WriteRecord("Application was paused!", "");
        Flush();
    }

    protected override void OnApplicationQuit() => FinaliseLog(QUIT_LABEL);

    protected override void OnDestroy()
    {
        FinaliseLog(DESTROY_LABEL);
        if (_isListening) Application.logMessageReceived -= OnLogMessage;
        _isListening = false;
        var state = S;
        if (state.Instance == this) state.Instance = null;
    }

    void FinaliseLog(string label)
    {
        if (_logFileStream == null) return;
        WriteRecord("External Message Handler destroyed [" + label + "]", "");
        Flush();
        var stream = _logFileStream;
        _logFileStream = null;
        try { stream?.Dispose(); }
        catch (IOException) { /* closing after a final flush: nothing more to save */ }
    }
}
