using System.Globalization;
using System.Text.Json;

namespace Trazul.Engine.Persistence;

/// <summary>
/// A small typed key-value store (32-bit integers, floats, strings) kept in one JSON file. Each key holds one value of
/// one kind; reading it as another kind gives the default. Changes live in memory until <see cref="Save"/>, which
/// replaces the file atomically and keeps the previous version as "&lt;file&gt;.bak". A file that cannot be read is
/// moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" with a logged error and the backup is used instead; nothing
/// is overwritten without a trace.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The format version written in the file; files with a newer version are still read as far as they match.</summary>
    public const int FormatVersion = 1;

    /// <summary>Points in a save where a test can simulate the process dying.</summary>
    internal enum SaveStage
    {
        /// <summary>Half of the new contents are in the temporary file.</summary>
        TempHalfWritten,
        /// <summary>The temporary file is complete and flushed; the old file has not been replaced yet.</summary>
        TempWritten,
    }

    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public Entry(int i) { Kind = Kind.Int; Int = i; Float = 0f; String = null; }
        public Entry(float f) { Kind = Kind.Float; Int = 0; Float = f; String = null; }
        public Entry(string s) { Kind = Kind.String; Int = 0; Float = 0f; String = s; }
        public Kind Kind { get; }
        public int Int { get; }
        public float Float { get; }
        public string? String { get; }

        // Floats by their bits, so that -0 replacing 0 (or one NaN another) still counts as a change.
        public bool SameAs(Entry other) => Kind == other.Kind && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(String, other.String, StringComparison.Ordinal);
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    // Keys whose stored kind was refused once already: a value read every frame is reported once.
    readonly HashSet<string> _refusedKinds = new(StringComparer.Ordinal);
    bool _dirty;
    // The last failed save's message: a game saving every few frames reports a failure once, and again only when it changes.
    string? _lastSaveFailure;

    /// <summary>Opens the store kept at filePath, reading what it holds (see the type's notes on recovery). The folder is created at the first save.</summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>The previous complete version of the file, kept by each save.</summary>
    public string BackupPath => FilePath + ".bak";

    internal string TempPath => FilePath + ".tmp";

    /// <summary>True when there are changes that have not reached the disk yet (a background write still running counts).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            FinishBackgroundWrite(wait: false);
            return _dirty || _writing != null;
        }
    }

    bool _savingStopped;

    /// <summary>The keys present, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _entries.Keys;

    /// <summary>Test hook: called at each <see cref="SaveStage"/>; throwing from it leaves the files as a killed process would.</summary>
    internal Action<SaveStage>? SaveFault { get; set; }

    /// <summary>The integer stored under key, or defaultValue when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.Int) return e.Int;
        RefuseKind(key, e, "an integer", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The float stored under key, or defaultValue when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.Float) return e.Float;
        RefuseKind(key, e, "a number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The string stored under key, or defaultValue (empty unless given) when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.String) return e.String!;
        RefuseKind(key, e, "a text", LogText.Quote(defaultValue));
        return defaultValue;
    }

    // A value of another kind than the one asked for is replaced by the default: say which value, and by what.
    void RefuseKind(string key, in Entry e, string wanted, string replacement)
    {
        if (!_refusedKinds.Add(key)) return;
        string held = e.Kind switch
        {
            Kind.Int => "the integer " + e.Int.ToString(CultureInfo.InvariantCulture),
            Kind.Float => "the number " + e.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => "the text " + LogText.Quote(e.String),
        };
        Debug.LogWarning($"Preference {LogText.Quote(key)} holds {held}, not {wanted}; {replacement} is used in its place");
    }

    /// <summary>Stores an integer under key, replacing any value of any kind.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(value));

    /// <summary>Stores a float under key, replacing any value of any kind. Finite values read back exactly; NaN and infinities read back as such.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(value));

    /// <summary>Stores a string under key, replacing any value of any kind.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(value));
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _refusedKinds.Remove(key);
        // A value set again as it was leaves nothing to write: a start that sets its session keys to what they
        // already hold must not cost a durable write of the whole file.
        if (_entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        _entries[key] = entry;
        _dirty = true;
    }

    /// <summary>True if key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>Removes key and its value; nothing happens if it is absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) _dirty = true;
    }

    /// <summary>True once <see cref="DeleteAllAndStopSaving"/> ran: <see cref="Save"/> writes nothing more.</summary>
    public bool IsSavingStopped => _savingStopped;

    /// <summary>
    /// Removes every key, writes the empty store to disk and writes nothing more for the life of this store: later
    /// changes are kept in memory and read back as usual, but <see cref="Save"/> leaves the empty file alone, so the
    /// next start of the program finds no saved values. Returns whether the empty store reached the disk.
    /// </summary>
    public bool DeleteAllAndStopSaving()
    {
        _entries.Clear();
        _dirty = true;
        bool written = Save();
        _savingStopped = true;
        return written;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the store to disk if it changed (or the file is missing): a temporary file is written and flushed to disk,
    /// the current file becomes the backup, and the temporary file is renamed over it. A failure is logged, leaves the
    /// previous file in place and returns false; the changes stay in memory for the next try. A write begun by
    /// <see cref="SaveInBackground"/> is finished first, so the writes reach the disk in the order they were asked for.
    /// </summary>
    public bool Save()
    {
        // After a deliberate wipe the file on disk stays empty; the run's own values live on in memory only.
        if (_savingStopped) return true;
        FinishBackgroundWrite(wait: true);
        if (!_dirty && File.Exists(FilePath)) return true;
        if (RefuseFolder()) return false;
        byte[] contents = Serialise();
        try
        {
            WriteFile(contents);
            _dirty = false;
            _lastSaveFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFailure(FailureMessage(e));
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>
    /// As <see cref="Save"/>, with the durable write done on a worker thread: the contents are taken now, the caller
    /// goes on at once. Until it has finished, a process killed loses this write (the previous complete file stays),
    /// so it is for values no player action depends on. The next <see cref="Save"/> (the runtime's shutdown makes
    /// one) waits for it; a failure is logged then and its changes are written again.
    /// </summary>
    public void SaveInBackground()
    {
        if (_savingStopped) return;
        FinishBackgroundWrite(wait: false);
        if (!_dirty && (_writing != null || File.Exists(FilePath))) return;
        if (RefuseFolder()) return;
        // Only the entries are copied here; the text is made on the worker as well.
        var entries = Snapshot();
        _dirty = false;
        var previous = _writing ?? Task.FromResult<string?>(null);
        _writing = previous.ContinueWith(_ =>
        {
            try
            {
                WriteFile(Serialise(entries));
                return (string?)null;
            }
            catch (Exception e)
            {
                if (e is IOException or UnauthorizedAccessException) TryDelete(TempPath);
                return FailureMessage(e);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // The background writes in flight, each after the one before; the last one's result is that of the chain,
    // since a write failed only matters until a later one succeeded.
    Task<string?>? _writing;

    // Waits for (or, without waiting, looks at) the background writes; a failed one marks the store changed again
    // and is reported on this thread.
    void FinishBackgroundWrite(bool wait)
    {
        var writing = _writing;
        if (writing == null || (!wait && !writing.IsCompleted)) return;
        string? failure = writing.GetAwaiter().GetResult();
        _writing = null;
        if (failure == null)
        {
            _lastSaveFailure = null;
            return;
        }
        _dirty = true;
        ReportSaveFailure(failure);
    }

    // A folder in the file's place: the rename would only say "access denied" or "is a directory"; name the real problem.
    bool RefuseFolder()
    {
        if (!Directory.Exists(FilePath)) return false;
        ReportSaveFailure($"Preferences could not be saved: '{FilePath}' is a folder, not a file. Move or delete that folder; the changes are kept until then.");
        return true;
    }

    string FailureMessage(Exception e) => $"Preferences could not be saved to '{FilePath}': {e.Message}. The previous file is kept.";

    // Writes contents through the temporary file and renames it over the store's file, keeping the old one as the backup.
    void WriteFile(byte[] contents)
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        // Readers are let in (a copy of the folder taken while a background write runs sees what a kill would leave);
        // writers are not, and the store's own writes never overlap.
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.Read))
        {
            int half = contents.Length / 2;
            stream.Write(contents, 0, half);
            // To the system only: what a kill leaves is what the system has. The disk need hold the file only before
            // it replaces the old one, so one flush to the disk, after the whole file, is enough.
            stream.Flush();
            SaveFault?.Invoke(SaveStage.TempHalfWritten);
            stream.Write(contents, half, contents.Length - half);
            stream.Flush(flushToDisk: true);
        }
        SaveFault?.Invoke(SaveStage.TempWritten);

        if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, FilePath);
    }

    void ReportSaveFailure(string message)
    {
        if (message == _lastSaveFailure) return;
        _lastSaveFailure = message;
        Debug.LogError(message);
    }

    byte[] Serialise() => Serialise(Snapshot());

    // The entries as they stand, sorted by key so that the file is stable from save to save.
    KeyValuePair<string, Entry>[] Snapshot()
    {
        var entries = new KeyValuePair<string, Entry>[_entries.Count];
        ((ICollection<KeyValuePair<string, Entry>>)_entries).CopyTo(entries, 0);
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    static byte[] Serialise(KeyValuePair<string, Entry>[] entries)
    {
        using var memory = new MemoryStream();
        using (var w = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartArray("entries");
            foreach (var (key, e) in entries)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        // Shortest text that reads back to the same bits; non-finite values as names.
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return memory.ToArray();
    }

    void Load()
    {
        if (File.Exists(TempPath))
            Debug.LogWarning($"An unfinished preference save was found at '{TempPath}'; it is ignored and will be replaced by the next save.");

        bool isFolder = Directory.Exists(FilePath);
        if (isFolder)
            Debug.LogError($"Preferences cannot be read: '{FilePath}' is a folder, not a file. Preferences will not be saved until it is moved or deleted.");

        bool mainExisted = File.Exists(FilePath);
        if (mainExisted)
        {
            if (TryRead(FilePath, out string? problem)) return;
            string aside = MoveAside(FilePath);
            Debug.LogError($"Preferences file '{FilePath}' could not be read ({problem}); it was moved to '{aside}'. Trying the backup.");
        }

        if (!File.Exists(BackupPath)) return;
        if (TryRead(BackupPath, out string? backupProblem))
        {
            // A recovery that worked is worth a warning, not an error; a folder in the file's place was reported above.
            if (mainExisted) Debug.LogWarning($"Preferences were recovered from the backup '{BackupPath}'.");
            else if (isFolder) Debug.LogWarning($"The backup '{BackupPath}' was read in place of the folder '{FilePath}'.");
            else Debug.LogWarning($"Preferences file '{FilePath}' is missing; the backup '{BackupPath}' was used.");
            return;
        }
        string backupAside = MoveAside(BackupPath);
        Debug.LogError($"Preferences backup '{BackupPath}' could not be read either ({backupProblem}); it was moved to '{backupAside}'. Starting with empty preferences.");
    }

    // Reads a whole file into the store, or leaves the store empty and says why.
    bool TryRead(string path, out string? problem)
    {
        _entries.Clear();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        try
        {
            // Editors on some systems start a UTF-8 file with a byte order mark; the JSON reader refuses it.
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            using var document = JsonDocument.Parse(bytes.AsMemory(start), new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problem = "it is not a preferences file: no \"entries\" list";
                return false;
            }
            int skipped = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (TryReadEntry(item, out string? key, out var entry)) _entries[key!] = entry;
                else
                {
                    skipped++;
                    Debug.LogWarning($"Preferences file '{path}': skipped the damaged entry {LogText.Quote(item.GetRawText(), 120)}");
                }
            }
            if (skipped > 0)
                Debug.LogError($"Preferences file '{path}': {skipped} damaged entr{(skipped == 1 ? "y was" : "ies were")} skipped.");
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            _entries.Clear();
            problem = "malformed JSON: " + e.Message;
            return false;
        }
    }

    static bool TryReadEntry(JsonElement item, out string? key, out Entry entry)
    {
        key = null;
        entry = default;
        if (item.ValueKind != JsonValueKind.Object) return false;
        if (!item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) return false;
        if (!item.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) return false;
        if (!item.TryGetProperty("value", out var v)) return false;
        key = k.GetString();
        switch (t.GetString())
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                entry = new Entry(i);
                return true;
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f))
                {
                    entry = new Entry(f);
                    return true;
                }
                if (v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named) && !float.IsFinite(named))
                {
                    entry = new Entry(named);
                    return true;
                }
                return false;
            case "string":
                if (v.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    // Renames a damaged file out of the way, never over another file; returns where it went.
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, target);
                return target;
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Damaged file '{path}' could not be moved aside: {e.Message}");
                return path;
            }
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to replace.
        }
    }
}
