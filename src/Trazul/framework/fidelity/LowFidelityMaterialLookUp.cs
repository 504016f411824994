using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>The shared table of cheaper materials: normal material to low-fidelity material.</summary>
public class LowFidelityMaterialLookUp : KelvoScriptableSingleton<LowFidelityMaterialLookUp>
{
    const string LOG_TAG = "[LowFidelityMaterialLookUp] ";

    public class Row
    {
        public Material? _normalMaterial;
        public Material? _loFiMaterial;
    }

    public Row?[]? _rows;
    [NonSerialized] Dictionary<Material, Material?>? _dict;

    /// <summary>The low-fidelity material for <paramref name="normalMaterial"/>, or null (also for a null material).</summary>
    public Material? GetLowFidelityMaterial(Material? normalMaterial)
    {
        if (normalMaterial == null) return null;
        return _dict is not null ? GetLoFiMaterial_Fast(normalMaterial) : GetLoFiMaterial_Slow(normalMaterial);
    }

    Material? GetLoFiMaterial_Fast(Material m) => _dict!.TryGetValue(m, out var lofi) ? lofi : null;

    Material? GetLoFiMaterial_Slow(Material m)
    {
        if (_rows is null) return null;
        foreach (var row in _rows)
            if (row is not null && ReferenceEquals(row._normalMaterial, m)) return row._loFiMaterial;
        return null;
    }

    protected override void Initialise()
    {
        base.Initialise();
        Init();
    }

    /// <summary>Builds the map; a material listed twice keeps its first row.</summary>
    public void Init()
    {
        var rows = _rows ?? Array.Empty<Row?>();
        _dict = new Dictionary<Material, Material?>(rows.Length, ReferenceEqualityComparer.Instance);
        foreach (var row in rows)
            if (row?._normalMaterial != null) _dict.TryAdd(row._normalMaterial, row._loFiMaterial);
    }
}
