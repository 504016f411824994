using Trazul.Engine.Tweening;

namespace Trazul.Engine.Rendering;

/// <summary>
/// A shader with values for its named properties (colours, floats, vectors, textures). Values may be set for any
/// name; <see cref="HasProperty"/> says whether the shader declares it. <see cref="version"/> changes on every edit.
/// <c>DOColor</c> and <c>DOFade</c> tween its main colour (the material is the tween's target).
/// </summary>
public sealed class Material : EngineObject, IColorTarget, IAlphaTarget
{
    static readonly int _colorId = Shader.PropertyToID("_Color");
    static readonly int _mainTexId = Shader.PropertyToID("_MainTex");

    readonly Dictionary<int, Color> _colors = new();
    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, Vector4> _vectors = new();
    readonly Dictionary<int, Texture2D?> _textures = new();
    Shader _shader;
    int _renderQueue = -1;

    /// <summary>Creates a material of a shader with a white main colour.</summary>
    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
        _colors[_colorId] = Color.white;
        Assets.AssetRegistry.Loaded.Add(this);
    }

    /// <summary>The number of passes the material draws in (every shader kind of this engine draws in one).</summary>
    public int passCount => 1;

    // Each property table entry: its id and value (colours and vectors 16 bytes, floats 4, texture references 8).
    internal override long RuntimeMemorySize => 64 + _colors.Count * 20L + _vectors.Count * 20L + _floats.Count * 8L + _textures.Count * 12L;

    /// <summary>Creates a copy of another material (same shader and values).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        _renderQueue = source._renderQueue;
        enableInstancing = source.enableInstancing;
        Assets.AssetRegistry.Loaded.Add(this);
    }

    /// <summary>A lit material of one colour.</summary>
    public static Material CreateLit(Color color, string? name = null) => new(Shader.Lit) { color = color, name = name ?? "Lit" };

    /// <summary>The shader; changing it keeps the property values.</summary>
    public Shader shader { get => _shader; set { _shader = value ?? throw new ArgumentNullException(nameof(value)); version++; } }

    /// <summary>The shader's kind.</summary>
    public ShaderKind kind => _shader.kind;

    /// <summary>Increases on every change.</summary>
    public int version { get; private set; } = 1;

    /// <summary>Whether renderers of this material may be drawn instanced (on by default).</summary>
    public bool enableInstancing { get; set; } = true;

    /// <summary>The draw queue: below 2500 opaque, from 2500 on transparent (sorted back to front). Defaults to the shader's.</summary>
    public int renderQueue { get => _renderQueue < 0 ? _shader.renderQueue : _renderQueue; set { _renderQueue = value; version++; } }

    /// <summary>True when drawn in the transparent pass.</summary>
    public bool isTransparent => renderQueue >= 2500;

    /// <summary>The main colour ("_Color").</summary>
    public Color color { get => GetColor(_colorId); set => SetColor(_colorId, value); }

    float IAlphaTarget.alpha { get => color.a; set => ColorAlpha.Set(this, value); }

    /// <summary>The main texture ("_MainTex"), or null.</summary>
    public Texture2D? mainTexture { get => GetTexture(_mainTexId); set => SetTexture(_mainTexId, value); }

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(string propertyName) => _shader.HasProperty(propertyName);
    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(int nameId) => _shader.HasProperty(nameId);

    public void SetColor(string propertyName, Color value) => SetColor(Shader.PropertyToID(propertyName), value);
    public void SetColor(int nameId, Color value) { _colors[nameId] = value; version++; }
    /// <summary>The colour value; unset gives black (opaque) unless it is the main colour, which defaults to white.</summary>
    public Color GetColor(string propertyName) => GetColor(Shader.PropertyToID(propertyName));
    public Color GetColor(int nameId) => _colors.TryGetValue(nameId, out var c) ? c : _vectors.TryGetValue(nameId, out var v) ? (Color)v : new Color(0, 0, 0, 0);

    public void SetFloat(string propertyName, float value) => SetFloat(Shader.PropertyToID(propertyName), value);
    public void SetFloat(int nameId, float value) { _floats[nameId] = value; version++; }
    /// <summary>The float value; unset gives 0.</summary>
    public float GetFloat(string propertyName) => GetFloat(Shader.PropertyToID(propertyName));
    public float GetFloat(int nameId) => _floats.TryGetValue(nameId, out var f) ? f : 0f;

    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetVector(string propertyName, Vector4 value) => SetVector(Shader.PropertyToID(propertyName), value);
    public void SetVector(int nameId, Vector4 value) { _vectors[nameId] = value; version++; }
    /// <summary>The vector value; unset gives zero (a colour set under that name is returned as a vector).</summary>
    public Vector4 GetVector(string propertyName) => GetVector(Shader.PropertyToID(propertyName));
    public Vector4 GetVector(int nameId) => _vectors.TryGetValue(nameId, out var v) ? v : _colors.TryGetValue(nameId, out var c) ? (Vector4)c : Vector4.Zero;

    public void SetTexture(string propertyName, Texture2D? value) => SetTexture(Shader.PropertyToID(propertyName), value);
    public void SetTexture(int nameId, Texture2D? value) { _textures[nameId] = value; version++; }
    public Texture2D? GetTexture(string propertyName) => GetTexture(Shader.PropertyToID(propertyName));
    public Texture2D? GetTexture(int nameId) => _textures.TryGetValue(nameId, out var t) && IsAlive(t) ? t : null;

    /// <summary>True when a value was set under that name (whatever the shader declares).</summary>
    public bool HasValue(string propertyName)
    {
        int id = Shader.PropertyToID(propertyName);
        return _colors.ContainsKey(id) || _floats.ContainsKey(id) || _vectors.ContainsKey(id) || _textures.ContainsKey(id);
    }

    /// <summary>Copies every property value of another material (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        _colors.Clear(); _floats.Clear(); _vectors.Clear(); _textures.Clear();
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        version++;
    }
}
