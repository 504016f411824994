using System.Globalization;
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

public static partial class AssetLogger
{
    /// <summary>What the report and the difference need of a group of like assets, whatever its kind.</summary>
    public interface IAssetInfo
    {
        /// <summary>The number of assets in the group; in a difference, the change in number.</summary>
        int _pCount { get; set; }
        /// <summary>The memory of one asset of the group in bytes.</summary>
        long _pMemSize { get; }
        /// <summary>The number the group is ordered by, times its count (memory, or a clip's length).</summary>
        double SizeForComparison { get; }
        /// <summary>True when <paramref name="other"/> is a group of the same kind describing the same assets.</summary>
        bool Matches(IAssetInfo other);
        /// <summary>A copy of the group, its count included.</summary>
        IAssetInfo GetCloneInfo();
        /// <summary>The group's report line.</summary>
        string ToString(bool asDiff);
    }

    /// <summary>One group of like assets of engine type T: its name, the memory of one asset and how many there are.</summary>
    public abstract class AssetInfo<T> : IAssetInfo, IComparable<AssetInfo<T>> where T : EngineObject
    {
        public string _name = "";
        public long _memSize;
        public int _count = 1;

        int IAssetInfo._pCount { get => _count; set => _count = value; }
        long IAssetInfo._pMemSize => _memSize;
        double IAssetInfo.SizeForComparison => SizeForComparison;

        /// <summary>Orders the larger group (size × count) first; equal groups compare equal.</summary>
        public virtual int CompareTo(AssetInfo<T>? other)
        {
            if (other is null) return -1;
            return (other.SizeForComparison * other._count).CompareTo(SizeForComparison * _count);
        }

        /// <summary>Takes the name, the memory size and the kind's own fields from the asset.</summary>
        public virtual void Init(T asset)
        {
            _name = asset.name;
            _memSize = Trazul.Engine.Assets.AssetRegistry.GetRuntimeMemorySize(asset);
        }

        /// <summary>True when the asset is one more of this group.</summary>
        public abstract bool DoesAssetBelong(T asset);

        /// <summary>True when the other info describes the same assets (same kind and fields).</summary>
        public abstract bool Matches(AssetInfo<T> other);

        bool IAssetInfo.Matches(IAssetInfo other) => other is AssetInfo<T> o && o.GetType() == GetType() && Matches(o);

        public abstract AssetInfo<T> GetClone();

        IAssetInfo IAssetInfo.GetCloneInfo() => GetClone();

        /// <summary>The group's line; in a difference the count is shown with its sign in colour.</summary>
        public abstract string ToString(bool asDiff);

        public override string ToString() => ToString(false);

        public virtual double SizeForComparison => _memSize;

        public string NameString() => "name: " + (string.IsNullOrEmpty(_name) ? "[no name]" : _name);

        protected TInfo ProcessGetClone<TInfo>(TInfo clone) where TInfo : AssetInfo<T>
        {
            clone._count = _count;
            clone._name = _name;
            clone._memSize = _memSize;
            return clone;
        }

        public string GetCountString(bool asDiff)
            => asDiff ? FormatNumberAsDiff(_count, null, static s => (s + " x").PadLeft(6))
                      : (_count.ToString(CultureInfo.InvariantCulture) + " x").PadLeft(5);

        public string GetMemSizeString() => FormatMemSize(_memSize).PadLeft(9);

        /// <summary>The count, the memory and the kind's pieces, joined by one blank each.</summary>
        protected string Line(bool asDiff, params string[] pieces)
        {
            var sb = new StringBuilder(160);
            sb.Append(GetCountString(asDiff)).Append(' ').Append(GetMemSizeString());
            foreach (var piece in pieces) sb.Append(' ').Append(piece);
            return sb.ToString();
        }

        protected static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
    }

    public sealed class AssetInfo_Texture : AssetInfo<Texture2D>
    {
        public Type? _type;
        public int _width, _height;
        public string _format = "";

        public override void Init(Texture2D asset)
        {
            base.Init(asset);
            _type = asset.GetType();
            _width = asset.width;
            _height = asset.height;
            _format = GetTextureFormat(asset);
        }

        public override bool DoesAssetBelong(Texture2D asset)
            => asset.width == _width && asset.height == _height && asset.GetType() == _type && GetTextureFormat(asset) == _format && asset.name == _name;

        public override bool Matches(AssetInfo<Texture2D> other)
            => other is AssetInfo_Texture o && o._type == _type && o._width == _width && o._height == _height && o._format == _format && o._name == _name;

        public override AssetInfo<Texture2D> GetClone()
            => ProcessGetClone(new AssetInfo_Texture { _type = _type, _width = _width, _height = _height, _format = _format });

        public override string ToString(bool asDiff)
            => Line(asDiff, (_type?.Name ?? "").PadRight(14), Num(_width).PadLeft(4) + "*" + Num(_height).PadRight(4),
                "format: " + _format.PadRight(14), NameString());
    }

    public sealed class AssetInfo_Shader : AssetInfo<Shader>
    {
        public override bool DoesAssetBelong(Shader asset) => asset.name == _name;

        public override bool Matches(AssetInfo<Shader> other) => other is AssetInfo_Shader && other._name == _name;

        public override AssetInfo<Shader> GetClone() => ProcessGetClone(new AssetInfo_Shader());

        public override string ToString(bool asDiff) => Line(asDiff, NameString());
    }

    public sealed class AssetInfo_AudioClip : AssetInfo<AudioClip>
    {
        public float _length;
        public int _channels;
        public AudioClipLoadType _loadType;

        public override void Init(AudioClip asset)
        {
            base.Init(asset);
            _length = asset.length;
            _channels = asset.channels;
            _loadType = asset.loadType;
        }

        public override bool DoesAssetBelong(AudioClip asset) => asset.length == _length && asset.channels == _channels && asset.name == _name;

        public override bool Matches(AssetInfo<AudioClip> other)
            => other is AssetInfo_AudioClip o && o._channels == _channels && o._length == _length && o._name == _name;

        public override AssetInfo<AudioClip> GetClone()
            => ProcessGetClone(new AssetInfo_AudioClip { _length = _length, _channels = _channels, _loadType = _loadType });

        // Clips are ordered by how long they play, not by their memory.
        public override double SizeForComparison => _length;

        public override string ToString(bool asDiff)
            => Line(asDiff, "length: " + _length.ToString("0.##", CultureInfo.InvariantCulture).PadRight(6), "channels: " + Num(_channels),
                "loadType: " + _loadType.ToString().PadRight(18), NameString());
    }

    public sealed class AssetInfo_Mesh : AssetInfo<Mesh>
    {
        public int _vertexCount, _subMeshCount;

        public override void Init(Mesh asset)
        {
            base.Init(asset);
            _vertexCount = asset.vertexCount;
            _subMeshCount = asset.subMeshCount;
        }

        public override bool DoesAssetBelong(Mesh asset) => asset.name == _name && asset.vertexCount == _vertexCount && asset.subMeshCount == _subMeshCount;

        public override bool Matches(AssetInfo<Mesh> other)
            => other is AssetInfo_Mesh o && o._vertexCount == _vertexCount && o._subMeshCount == _subMeshCount && o._name == _name;

        public override AssetInfo<Mesh> GetClone() => ProcessGetClone(new AssetInfo_Mesh { _vertexCount = _vertexCount, _subMeshCount = _subMeshCount });

        public override string ToString(bool asDiff)
            => Line(asDiff, "vertexCount: " + Num(_vertexCount).PadRight(5), "subMeshCount: " + Num(_subMeshCount).PadRight(4), NameString());
    }

    public sealed class AssetInfo_Material : AssetInfo<Material>
    {
        public string _shader = "";
        public int _passCount;

        public override void Init(Material asset)
        {
            base.Init(asset);
            _shader = ShaderName(asset);
            _passCount = asset.passCount;
        }

        static string ShaderName(Material m) => m.shader != null ? m.shader.name : "";

        public override bool DoesAssetBelong(Material asset) => asset.name == _name && asset.passCount == _passCount && ShaderName(asset) == _shader;

        public override bool Matches(AssetInfo<Material> other)
            => other is AssetInfo_Material o && o._passCount == _passCount && o._shader == _shader && o._name == _name;

        public override AssetInfo<Material> GetClone() => ProcessGetClone(new AssetInfo_Material { _shader = _shader, _passCount = _passCount });

        public override string ToString(bool asDiff)
            => Line(asDiff, "passCount: " + Num(_passCount).PadRight(2), NameString().PadRight(50), "shader: " + _shader);
    }
}
