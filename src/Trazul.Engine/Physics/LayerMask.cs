namespace Trazul.Engine.Physics;

/// <summary>
/// A set of layers as bits (bit n = layer n). Layer names come from a per-runtime table with the usual
/// built-in names, which game code may extend with <see cref="SetLayerName"/>.
/// </summary>
[Serializable]
public struct LayerMask : IEquatable<LayerMask>
{
    [SerializeField] int _mask;

    /// <summary>The bits.</summary>
    public int value { readonly get => _mask; set => _mask = value; }

    /// <summary>A mask of the given bits.</summary>
    public LayerMask(int mask) => _mask = mask;

    /// <summary>The bits of the mask.</summary>
    public static implicit operator int(LayerMask mask) => mask._mask;
    /// <summary>A mask of the given bits.</summary>
    public static implicit operator LayerMask(int mask) => new(mask);

    /// <summary>The mask of the named layers; unknown names are skipped (a null array gives 0).</summary>
    public static int GetMask(params string[]? layerNames)
    {
        if (layerNames is null) return 0;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        var names = Names;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed layer or an index outside 0..31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Names (or with null or "", unnames) a layer of the current runtime. Throws for an index outside 0..31.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31");
        Names[layer] = name ?? "";
    }

    static string[] Names => EngineRuntime.Current.GetSystem<PhysicsWorld>().LayerNames;

    public readonly bool Equals(LayerMask other) => _mask == other._mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => _mask;
    public static bool operator ==(LayerMask a, LayerMask b) => a._mask == b._mask;
    public static bool operator !=(LayerMask a, LayerMask b) => a._mask != b._mask;
    public override readonly string ToString() => _mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
