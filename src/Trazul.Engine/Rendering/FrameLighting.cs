namespace Trazul.Engine.Rendering;

/// <summary>The lighting of a frame: the main light, ambient light, fog and the shadow set-up chosen by the quality level.</summary>
public struct FrameLighting
{
    /// <summary>True when a main light exists (else only ambient light lights the scene).</summary>
    public bool HasLight;
    /// <summary>The direction the light travels (unit, world space).</summary>
    public Vector3 Direction;
    /// <summary>Colour times intensity.</summary>
    public Color LightColor;
    /// <summary>Ambient colour times intensity.</summary>
    public Color Ambient;
    /// <summary>True when shadows are drawn this frame.</summary>
    public bool Shadows;
    /// <summary>Shadow map size in texels.</summary>
    public int ShadowResolution;
    public float ShadowStrength;
    /// <summary>World to the light's clip space (orthographic, row-vector) for the shadow map.</summary>
    public Matrix4x4 LightViewProjection;
    public bool Fog;
    public Color FogColor;
    public FogMode FogMode;
    public float FogDensity, FogStart, FogEnd;
}
