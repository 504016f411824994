using System.Globalization;
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Assets;
using Trazul.Engine.Audio;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Snapshots of the assets held in memory (textures, shaders, audio clips, meshes, materials), with like assets
/// grouped and counted, rendered as a text report; saved snapshots by index and the difference between a saved one
/// and the present, rendered with colour markup. Reads the engine's registry of loaded assets unless given another.
/// </summary>
public static partial class AssetLogger
{
    public const string LOG_TAG = "[AssetLogger] ";

    /// <summary>The file name of a saved report, filled with the local date and time.</summary>
    public const string REPORT_FILE_NAME_FORMAT = "asset_report_{0:dd-MM-yy_HH.mm.ss}.txt";

    /// <summary>The label of the scene-object summary line: the engine's type of a scene object.</summary>
    public const string SCENE_OBJECT_LABEL = "GameObject";

    sealed class RunState
    {
        public readonly List<Snapshot?> SavedSnapshots = new();
    }

    // Saved snapshots last as long as the run: a new runtime starts with none.
    static List<Snapshot?> _savedSnapshots => RunScope.Get<RunState>().SavedSnapshots;

    /// <summary>The present state of the engine's registry of loaded assets.</summary>
    public static Snapshot CreateSnapshot() => CreateSnapshot(AssetRegistry.Loaded);

    /// <summary>The present state of the given registry.</summary>
    public static Snapshot CreateSnapshot(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var snapshot = new Snapshot
        {
            _textureInfos = GetAssetInfos<Texture2D, AssetInfo_Texture>(registry),
            _shaderInfos = GetAssetInfos<Shader, AssetInfo_Shader>(registry),
            _audioInfos = GetAssetInfos<AudioClip, AssetInfo_AudioClip>(registry),
            _meshInfos = GetAssetInfos<Mesh, AssetInfo_Mesh>(registry),
            _materialInfos = GetAssetInfos<Material, AssetInfo_Material>(registry),
        };
        snapshot._pTotalGameObjects = AssetRegistry.CountSceneObjects();
        snapshot._pTotalAssets = registry.CountLoadedObjects();
        return snapshot;
    }

    /// <summary>Stores the present state at <paramref name="index"/> (0 or more), replacing what was there.</summary>
    public static void SaveSnapshot(int index) => SaveSnapshot(index, AssetRegistry.Loaded);

    /// <summary>Stores the present state of the given registry at <paramref name="index"/> (0 or more).</summary>
    public static void SaveSnapshot(int index, AssetRegistry registry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var saved = _savedSnapshots;
        while (saved.Count < index + 1) saved.Add(null);
        saved[index] = CreateSnapshot(registry);
    }

    /// <summary>The snapshot saved at <paramref name="index"/>, or null (negative, beyond the list or never saved).</summary>
    public static Snapshot? GetSavedSnapshot(int index)
    {
        var saved = _savedSnapshots;
        return index >= 0 && index < saved.Count ? saved[index] : null;
    }

    /// <summary>The change from the snapshot saved at the index to the present, or null when nothing is saved there.</summary>
    public static Snapshot? GetDiffWithSavedSnapshot(int savedSnapshotIndex) => GetDiffWithSavedSnapshot(savedSnapshotIndex, AssetRegistry.Loaded);

    /// <summary>The change from the snapshot saved at the index to the present state of the given registry, or null.</summary>
    public static Snapshot? GetDiffWithSavedSnapshot(int savedSnapshotIndex, AssetRegistry registry)
    {
        var saved = GetSavedSnapshot(savedSnapshotIndex);
        if (saved == null) return null;
        var fresh = CreateSnapshot(registry);
        var diff = new Snapshot
        {
            _textureInfos = GetDifference(saved._textureInfos, fresh._textureInfos),
            _shaderInfos = GetDifference(saved._shaderInfos, fresh._shaderInfos),
            _audioInfos = GetDifference(saved._audioInfos, fresh._audioInfos),
            _meshInfos = GetDifference(saved._meshInfos, fresh._meshInfos),
            _materialInfos = GetDifference(saved._materialInfos, fresh._materialInfos),
        };
        diff._pTotalGameObjects = AssetRegistry.CountSceneObjects() - saved._pTotalGameObjects;
        diff._pTotalAssets = registry.CountLoadedObjects() - saved._pTotalAssets;
        return diff;
    }

    /// <summary>The name a report written now gets.</summary>
    public static string GetReportFileName(DateTime localTime) => string.Format(CultureInfo.InvariantCulture, REPORT_FILE_NAME_FORMAT, localTime);

    /// <summary>
    /// Writes the report of a fresh snapshot into the data folder under a name made from the local time, and says
    /// whether it was written. The path is never taken from outside: it is the data folder and the fixed name pattern,
    /// and a result that would lie outside the data folder is refused. <paramref name="path"/> is the full path tried.
    /// </summary>
    public static bool SaveReportToFile(out string path) => SaveReportToFile(CreateSnapshot().ToString(), DateTime.Now, out path);

    /// <summary>Writes <paramref name="report"/> as the report of <paramref name="localTime"/>; see <see cref="SaveReportToFile(out string)"/>.</summary>
    public static bool SaveReportToFile(string report, DateTime localTime, out string path)
    {
        path = "";
        string folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            Debug.LogWarning(LOG_TAG + "SaveReportToFile: there is no data folder to write the report into");
            return false;
        }
        try
        {
            string root = Path.GetFullPath(folder);
            path = Path.GetFullPath(Path.Combine(root, GetReportFileName(localTime)));
            string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            if (!path.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            {
                Debug.LogWarning(LOG_TAG + "SaveReportToFile: refused a path outside the data folder: " + LogText.Quote(path, 200));
                return false;
            }
            Directory.CreateDirectory(root);
            File.WriteAllText(path, report ?? "", new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning(LOG_TAG + "SaveReportToFile: Failed to write file: " + LogText.Quote(path, 200) + " (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>The text the report page shows after a save: where the file went, or that it could not be written.</summary>
    public static string GetSaveReportMessage(bool saved, string path)
        => saved ? "File saved to \"" + path + "\"" : "File could not be saved to \"" + path + "\" (see the log)";

    static TInfo[] GetAssetInfos<TAsset, TInfo>(AssetRegistry registry)
        where TAsset : EngineObject
        where TInfo : AssetInfo<TAsset>, new()
    {
        var assets = new List<TAsset>();
        registry.GetAll(assets);
        var infos = new List<TInfo>();
        foreach (var asset in assets)
        {
            TInfo? group = null;
            foreach (var info in infos)
                if (info.DoesAssetBelong(asset)) { group = info; break; }
            if (group != null)
            {
                group._count++;
                continue;
            }
            var created = new TInfo();
            created.Init(asset);
            infos.Add(created);
        }
        return Sorted(infos);
    }

    static TInfo[] GetDifference<TInfo>(TInfo[] oldInfos, TInfo[] newInfos) where TInfo : class, IAssetInfo
    {
        var result = new List<TInfo>();
        foreach (var old in oldInfos)
        {
            TInfo? match = null;
            foreach (var n in newInfos)
                if (n.Matches(old)) { match = n; break; }
            int a = old._pCount, b = match?._pCount ?? 0;
            if (a == b) continue;
            var clone = (TInfo)old.GetCloneInfo();
            clone._pCount = b - a;
            result.Add(clone);
        }
        foreach (var n in newInfos)
        {
            bool matched = false;
            foreach (var old in oldInfos)
                if (old.Matches(n)) { matched = true; break; }
            if (!matched) result.Add((TInfo)n.GetCloneInfo());
        }
        return Sorted(result);
    }

    // Largest size × count first; equal products keep the order they were found in. (A comparison that calls equal
    // products "greater" is not a valid ordering and can make the sort fail.)
    static TInfo[] Sorted<TInfo>(List<TInfo> infos) where TInfo : IAssetInfo
    {
        var keyed = new (double Key, int Index, TInfo Info)[infos.Count];
        for (int i = 0; i < keyed.Length; i++) keyed[i] = (infos[i].SizeForComparison * (double)infos[i]._pCount, i, infos[i]);
        Array.Sort(keyed, static (x, y) => x.Key != y.Key ? y.Key.CompareTo(x.Key) : x.Index.CompareTo(y.Index));
        var result = new TInfo[keyed.Length];
        for (int i = 0; i < keyed.Length; i++) result[i] = keyed[i].Info;
        return result;
    }

    /// <summary>The texture's format name, or the empty text for no texture.</summary>
    public static string GetTextureFormat(Texture2D? texture) => texture != null ? texture!.format.ToString() : "";

    // ---- Number formatting ---------------------------------------------------------------------

    public static string GetNumberString(long number, Func<long, string>? formatNumber, Func<string, string>? formatString, bool asDiff)
    {
        if (asDiff) return FormatNumberAsDiff(number, formatNumber, formatString);
        formatNumber ??= DontFormatNumber;
        formatString ??= DontFormatString;
        return formatString(formatNumber(number));
    }

    /// <summary>The number with its sign in colour markup: red and "+" above 0, white below, grey and "±" at 0.</summary>
    public static string FormatNumberAsDiff(long number, Func<long, string>? formatNumber, Func<string, string>? formatString)
    {
        formatNumber ??= DontFormatNumber;
        formatString ??= DontFormatString;
        string colour = number > 0 ? "#FF0000" : number < 0 ? "#FFFFFF" : "#7F7F7F";
        string prefix = number > 0 ? "+" : number < 0 ? "" : "±";
        return "<color=" + colour + ">" + formatString(prefix + formatNumber(number)) + "</color>";
    }

    public static string DontFormatNumber(long number) => number.ToString(CultureInfo.InvariantCulture);

    public static string DontFormatString(string text) => text;

    /// <summary>A byte count as the report prints it ("512.0 B ", "1.5 KB").</summary>
    public static string FormatMemSize(long bytes) => Utils.MemSizeToString(bytes, "0.0", 2);
}
