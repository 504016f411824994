namespace Trazul.Engine.Rendering;

/// <summary>
/// A light. The main light is the first enabled directional light (or <see cref="RenderSettings.sun"/> when set);
/// it shines along the object's forward (+Z) axis.
/// </summary>
[MemberOf<RenderSystem>]
public sealed class Light : Behaviour
{
    [SerializeField] LightType _type = LightType.Directional;
    [SerializeField] Color _color = Color.white;
    [SerializeField] float _intensity = 1f;
    [SerializeField] LightShadows _shadows = LightShadows.Soft;
    [SerializeField] float _shadowStrength = 0.8f;
    [SerializeField] float _range = 10f;
    [SerializeField] int _cullingMask = -1;

    public LightType type { get => _type; set => _type = value; }
    public Color color { get => _color; set => _color = value; }
    /// <summary>Brightness multiplier (0 turns the light off).</summary>
    public float intensity { get => _intensity; set => _intensity = MathF.Max(0f, value); }
    public LightShadows shadows { get => _shadows; set => _shadows = value; }
    /// <summary>How dark shadows are, 0..1.</summary>
    public float shadowStrength { get => _shadowStrength; set => _shadowStrength = Mathf.Clamp01(value); }
    public float range { get => _range; set => _range = value; }
    public int cullingMask { get => _cullingMask; set => _cullingMask = value; }
}
