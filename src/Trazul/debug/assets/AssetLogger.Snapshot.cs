using System.Text;

namespace KelvoEngine;

public static partial class AssetLogger
{
    /// <summary>
    /// The assets in memory at one moment, grouped by kind (or, as a difference, the change since a saved moment).
    /// Holds only names, numbers and text, never the assets.
    /// </summary>
    public sealed class Snapshot
    {
        public readonly DateTime _timeStamp = DateTime.Now;
        public AssetInfo_Texture[] _textureInfos = [];
        public AssetInfo_Shader[] _shaderInfos = [];
        public AssetInfo_AudioClip[] _audioInfos = [];
        public AssetInfo_Mesh[] _meshInfos = [];
        public AssetInfo_Material[] _materialInfos = [];

        /// <summary>Scene objects loaded (in a difference: present minus saved).</summary>
        public int _pTotalGameObjects { get; set; }

        /// <summary>Engine objects of any kind loaded (in a difference: present minus saved).</summary>
        public int _pTotalAssets { get; set; }

        public override string ToString() => ToString(false);

        /// <summary>The report: a summary line per kind and for the totals, then every group of each kind.</summary>
        public string ToString(bool asDiff)
        {
            var sb = new StringBuilder(4096);
            string nl = Environment.NewLine;
            Summary(sb, "Texture", _textureInfos, asDiff);
            Summary(sb, "Shader", _shaderInfos, asDiff);
            Summary(sb, "AudioClip", _audioInfos, asDiff);
            Summary(sb, "Mesh", _meshInfos, asDiff);
            Summary(sb, "Material", _materialInfos, asDiff);
            CountLine(sb, SCENE_OBJECT_LABEL, _pTotalGameObjects, asDiff).Append(nl);
            CountLine(sb, "All", _pTotalAssets, asDiff).Append(nl);
            sb.Append(nl);
            Section(sb, "Texture", _textureInfos, asDiff);
            Section(sb, "Shader", _shaderInfos, asDiff);
            Section(sb, "AudioClip", _audioInfos, asDiff);
            Section(sb, "Mesh", _meshInfos, asDiff);
            Section(sb, "Material", _materialInfos, asDiff);
            return sb.ToString();
        }

        static StringBuilder CountLine(StringBuilder sb, string typeName, long count, bool asDiff)
            => sb.Append((typeName + ":").PadRight(12)).Append(' ')
                 .Append(GetNumberString(count, null, asDiff ? static s => s.PadLeft(6) : static s => s.PadLeft(5), asDiff));

        static void Summary(StringBuilder sb, string typeName, IAssetInfo[] infos, bool asDiff)
        {
            long count = 0, memory = 0;
            foreach (var info in infos)
            {
                count += info._pCount;
                memory += info._pMemSize * info._pCount;
            }
            CountLine(sb, typeName, count, asDiff)
                .Append(" (").Append(GetNumberString(memory, FormatMemSize, static s => s.PadLeft(9), asDiff)).Append(')')
                .Append(Environment.NewLine);
        }

        static void Section(StringBuilder sb, string typeName, IAssetInfo[] infos, bool asDiff)
        {
            string nl = Environment.NewLine;
            sb.Append("---------------------------- ").Append(typeName).Append(" ----------------------------").Append(nl).Append(nl);
            foreach (var info in infos) sb.Append(info.ToString(asDiff)).Append(nl);
            sb.Append(nl).Append(nl);
        }
    }
}
