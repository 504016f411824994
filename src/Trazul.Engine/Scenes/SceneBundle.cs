using System.IO.Compression;
using System.Text.Json;
using Trazul.Engine.Serialization;

namespace Trazul.Engine.Scenes;

/// <summary>
/// A file of one or more serialised scenes. Loading a bundle checks every scene (malformed data or an unregistered
/// type refuses the whole bundle, with a logged error and a null result) and registers its scenes by name with the
/// <see cref="SceneRegistry"/>; loading such a scene builds its objects from the file. Files are read only from the
/// packaged folder or the data folder. Bundles may be gzip-compressed.
/// </summary>
public sealed class SceneBundle : EngineObject
{
    /// <summary>The format tag of a bundle file.</summary>
    public const string Format = "trazul-bundle";
    /// <summary>The version written; newer files are refused.</summary>
    public const int Version = 1;
    /// <summary>Larger files are refused.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    readonly JsonDocument _doc;
    readonly Dictionary<string, JsonElement> _scenes;
    readonly string[] _names;
    readonly List<GameObject> _built = new();
    bool _unloaded;

    SceneBundle(string name, JsonDocument doc, Dictionary<string, JsonElement> scenes, string[] names)
    {
        this.name = name;
        _doc = doc;
        _scenes = scenes;
        _names = names;
    }

    static SceneBundleRegistry Registry => EngineRuntime.Current.GetSystem<SceneBundleRegistry>();

    /// <summary>The names of the scenes in the bundle, in file order.</summary>
    public string[] GetAllScenePaths() => (string[])_names.Clone();

    /// <summary>True when the bundle holds a scene of that name.</summary>
    public bool Contains(string sceneName) => sceneName is not null && _scenes.ContainsKey(sceneName);

    /// <summary>Always true: bundles hold scenes.</summary>
    public bool isStreamedSceneAssetBundle => true;

    /// <summary>False once unloaded.</summary>
    public bool IsLoaded => !_unloaded;

    /// <summary>The bundles loaded now.</summary>
    public static IReadOnlyList<SceneBundle> GetAllLoadedBundles() => Registry.Loaded.ToArray();

    // ---- Loading -----------------------------------------------------------------------------

    /// <summary>Loads a bundle file from the packaged or the data folder; null with a logged error otherwise.</summary>
    public static SceneBundle? LoadFromFile(string path)
    {
        if (!CheckPath(path, out var full)) return null;
        byte[] bytes;
        try
        {
            if (!File.Exists(full)) { Debug.LogError($"Scene bundle not found: {full}"); return null; }
            if (new FileInfo(full).Length > MaxBytes) { Debug.LogError($"Scene bundle {full} is too large"); return null; }
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Scene bundle {full} could not be read: {e.Message}");
            return null;
        }
        return LoadFromMemory(bytes, Path.GetFileNameWithoutExtension(full));
    }

    /// <summary>Loads a bundle from its bytes; null with a logged error when it is malformed, names an unregistered type or clashes with a registered scene.</summary>
    public static SceneBundle? LoadFromMemory(byte[] bytes) => LoadFromMemory(bytes, "bundle");

    internal static SceneBundle? LoadFromMemory(byte[] bytes, string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var doc = Parse(bytes, out var error);
        return doc is null ? Fail(bundleName, error!) : Register(bundleName, doc);
    }

    /// <summary>Loads a bundle file over frames: the file is read and parsed on a worker, checked and registered on the main thread.</summary>
    public static SceneBundleCreateRequest LoadFromFileAsync(string path)
    {
        var request = new SceneBundleCreateRequest();
        if (!CheckPath(path, out var full))
        {
            request.Finish(null);
            return request;
        }
        var context = EngineRuntime.Current.SynchronizationContext;
        var bundleName = Path.GetFileNameWithoutExtension(full);
        _ = Task.Run(() =>
        {
            JsonDocument? doc = null;
            string? error = null;
            try
            {
                if (!File.Exists(full)) error = $"Scene bundle not found: {full}";
                else if (new FileInfo(full).Length > MaxBytes) error = $"Scene bundle {full} is too large";
                else doc = Parse(File.ReadAllBytes(full), out error);
            }
            catch (Exception e) { error = $"Scene bundle {full} could not be read: {e.Message}"; }
            context.Post(_ =>
            {
                var bundle = doc is null ? Fail(bundleName, error ?? "unknown error") : Register(bundleName, doc);
                request.Finish(bundle);
            }, null);
        });
        return request;
    }

    static SceneBundle? Fail(string bundleName, string error)
    {
        Debug.LogError($"Scene bundle '{bundleName}' could not be loaded: {error}");
        return null;
    }

    static JsonDocument? Parse(byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            if (bytes.Length >= 2 && bytes[0] == 0x1f && bytes[1] == 0x8b)
            {
                using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
                using var ms = new MemoryStream();
                var chunk = new byte[65536];
                int n;
                while ((n = gz.Read(chunk, 0, chunk.Length)) > 0)
                {
                    ms.Write(chunk, 0, n);
                    if (ms.Length > MaxBytes) { error = "it unpacks to more than the size limit"; return null; }
                }
                bytes = ms.ToArray();
            }
            var doc = JsonDocument.Parse(bytes, ObjectSerializer.ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            {
                doc.Dispose();
                error = "it is not a scene bundle";
                return null;
            }
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var ver) || ver < 1 || ver > Version)
            {
                doc.Dispose();
                error = "its version is not supported";
                return null;
            }
            return doc;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            error = "it is malformed (" + e.Message + ")";
            return null;
        }
    }

    static SceneBundle? Register(string bundleName, JsonDocument doc)
    {
        var reg = Registry;
        var scenes = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var names = new List<string>();
        bool ok = false;
        try
        {
            if (!doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                return Fail(bundleName, "it holds no scenes");
            foreach (var s in list.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
                    return Fail(bundleName, "a scene has no name");
                if (!s.TryGetProperty("objects", out var objects)) return Fail(bundleName, $"scene '{n.GetString()}' has no objects");
                var sceneName = n.GetString()!;
                if (!scenes.TryAdd(sceneName, objects)) return Fail(bundleName, $"it holds scene '{sceneName}' twice");
                names.Add(sceneName);
                if (reg.Owners.TryGetValue(sceneName, out var owner) && owner.IsLoaded)
                    return Fail(bundleName, $"scene '{sceneName}' is already held by the loaded bundle '{owner.name}'");
                if (!reg.Owners.ContainsKey(sceneName) && SceneRegistry.Contains(sceneName))
                    return Fail(bundleName, $"a scene named '{sceneName}' is already registered");
                // A dry run builds the objects outside any scene and throws them away: every error shows now, not at load time.
                var check = ObjectSerializer.ReadObjects(objects, null, out var error);
                if (check is null) return Fail(bundleName, $"scene '{sceneName}': {error}");
                foreach (var r in check) DestroyImmediate(r);
            }
            ok = true;
        }
        finally
        {
            if (!ok) doc.Dispose();
        }
        var bundle = new SceneBundle(bundleName, doc, scenes, names.ToArray());
        reg.Loaded.Add(bundle);
        foreach (var sceneName in names)
        {
            reg.Owners[sceneName] = bundle;
            var captured = sceneName;
            SceneRegistry.Register(sceneName, scene => bundle.Build(captured, scene));
        }
        return bundle;
    }

    void Build(string sceneName, Scene scene)
    {
        if (_unloaded)
        {
            Debug.LogError($"Scene '{sceneName}' comes from the scene bundle '{name}', which was unloaded; the scene is empty");
            return;
        }
        var roots = ObjectSerializer.ReadObjects(_scenes[sceneName], scene.Data, out var error);
        if (roots is null)
        {
            Debug.LogError($"Scene '{sceneName}' of bundle '{name}' could not be built: {error}");
            return;
        }
        _built.RemoveAll(static g => !IsAlive(g));
        _built.AddRange(roots);
    }

    /// <summary>
    /// Unloads the bundle: its scenes can no longer be loaded (loading one logs an error and builds nothing). With
    /// <paramref name="unloadAllLoadedObjects"/> the objects built from it are destroyed too (at the end of the frame).
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        _unloaded = true;
        var reg = EngineRuntime.CurrentOrNull?.FindSystem<SceneBundleRegistry>();
        reg?.Loaded.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var g in _built)
                if (IsAlive(g)) Destroy(g);
        _built.Clear();
        _doc.Dispose();
        DestroyInternal();
    }

    // ---- Paths -------------------------------------------------------------------------------

    /// <summary>True when <paramref name="path"/> lies inside the packaged folder or the data folder (after resolving "..", and the file's own link).</summary>
    public static bool IsAllowedPath(string path) => Allowed(path, out _);

    static bool CheckPath(string path, out string full)
    {
        if (Allowed(path, out full)) return true;
        Debug.LogError($"Scene bundles are read only from the packaged folder or the data folder; '{path}' is outside both");
        return false;
    }

    internal static bool Allowed(string path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path)) return false;
        try
        {
            full = Path.GetFullPath(path);
            if (!Inside(full)) return false;
            // Links inside an allowed folder (the file itself or a folder on the way) must not lead outside it.
            var file = new FileInfo(full);
            if (file.LinkTarget is not null)
            {
                var target = file.ResolveLinkTarget(true);
                if (target is null || !Inside(Path.GetFullPath(target.FullName))) return false;
            }
            for (var dir = file.Directory; dir is not null && Inside(dir.FullName); dir = dir.Parent)
            {
                if (dir.LinkTarget is null) continue;
                var target = dir.ResolveLinkTarget(true);
                if (target is null || !Inside(Path.GetFullPath(target.FullName) + Path.DirectorySeparatorChar)) return false;
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static bool Inside(string full)
    {
        foreach (var root in new[] { Application.streamingAssetsPath, Application.persistentDataPath })
        {
            if (string.IsNullOrEmpty(root)) continue;
            var r = Path.GetFullPath(root);
            if (!r.EndsWith(Path.DirectorySeparatorChar)) r += Path.DirectorySeparatorChar;
            if (full.StartsWith(r, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
