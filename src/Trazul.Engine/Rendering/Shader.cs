namespace Trazul.Engine.Rendering;

/// <summary>
/// A named shader of one <see cref="ShaderKind"/> with the properties it declares. The built-in shaders are found by
/// name ("Lit", "Standard", "Unlit", "Transparent", "AlphaCutout", "Ground", "DebugDrawShader"); game code may add more with <see cref="Register"/>.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    static readonly List<string> _idNames = new();
    static readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);

    readonly HashSet<int> _properties = new();

    Shader(string name, ShaderKind kind, int renderQueue, string[] properties)
    {
        this.name = name;
        this.kind = kind;
        this.renderQueue = renderQueue;
        foreach (var p in properties) _properties.Add(PropertyToID(p));
        Assets.AssetRegistry.Loaded.Add(this);
    }

    internal override long RuntimeMemorySize => 64 + _properties.Count * 4L;

    /// <summary>What the shader does.</summary>
    public ShaderKind kind { get; }

    /// <summary>The queue materials of this shader draw in by default (2000 opaque, 2450 cut-out, 3000 transparent).</summary>
    public int renderQueue { get; }

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(int nameId) => _properties.Contains(nameId);

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(string propertyName) => _properties.Contains(PropertyToID(propertyName));

    /// <summary>The number that stands for a property name, stable for the process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_ids)
        {
            if (_ids.TryGetValue(name, out int id)) return id;
            id = _idNames.Count;
            _ids[name] = id;
            _idNames.Add(name);
            return id;
        }
    }

    /// <summary>The name of a property id, or null for an unknown id.</summary>
    public static string? PropertyName(int id)
    {
        lock (_ids) return (uint)id < (uint)_idNames.Count ? _idNames[id] : null;
    }

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name)
    {
        EnsureBuiltIns();
        return name is not null && _shaders.TryGetValue(name, out var s) && IsAlive(s) ? s : null;
    }

    /// <summary>Registers (or replaces) a shader name for a kind with the properties it declares.</summary>
    public static Shader Register(string name, ShaderKind kind, params string[] properties)
    {
        EnsureBuiltIns();
        var s = new Shader(name, kind, DefaultQueue(kind), properties);
        _shaders[name] = s;
        return s;
    }

    /// <summary>The built-in lit shader.</summary>
    public static Shader Lit => Find("Lit")!;

    internal static int DefaultQueue(ShaderKind kind) => kind switch
    {
        ShaderKind.Transparent => 3000,
        ShaderKind.AlphaCutout => 2450,
        _ => 2000,
    };

    static readonly string[] _common = ["_Color", "_MainTex", "_EmissionColor", "_Glossiness"];

    static void EnsureBuiltIns()
    {
        if (_shaders.Count > 0) return;
        Add(new Shader("Lit", ShaderKind.Lit, 2000, _common), "Standard", "Trazul/Lit");
        Add(new Shader("Unlit", ShaderKind.Unlit, 2000, ["_Color", "_MainTex"]), "Unlit/Color", "Unlit/Texture", "Trazul/Unlit");
        Add(new Shader("Transparent", ShaderKind.Transparent, 3000, _common), "Trazul/Transparent");
        Add(new Shader("AlphaCutout", ShaderKind.AlphaCutout, 2450, ["_Color", "_MainTex", "_Cutoff"]), "Trazul/AlphaCutout");
        Add(new Shader("Ground", ShaderKind.Ground, 2000, ["_Color", "_MainTex", "_ColorDim", "_TimeIndex", "_AnimTime", "_Origin", "_RippleColor"]), "Trazul/Ground");
        // Debug shapes: flat colour, blended over the scene.
        Add(new Shader("DebugDrawShader", ShaderKind.Unlit, 3000, ["_Color"]));

        static void Add(Shader s, params string[] aliases)
        {
            _shaders[s.name] = s;
            foreach (var a in aliases) _shaders[a] = s;
        }
    }
}
