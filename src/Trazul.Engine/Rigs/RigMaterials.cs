using Trazul.Engine.Rendering;

namespace Trazul.Engine.Rigs;

/// <summary>One shared lit material per colour, so rigs of the same look draw in the same instanced batches.</summary>
internal static class RigMaterials
{
    static readonly Dictionary<Color, Material> _cache = new();

    public static Material Get(Color color)
    {
        if (_cache.TryGetValue(color, out var m) && EngineObject.IsAlive(m)) return m;
        m = Material.CreateLit(color, "Rig");
        _cache[color] = m;
        return m;
    }
}
