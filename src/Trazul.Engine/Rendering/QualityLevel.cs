namespace Trazul.Engine.Rendering;

/// <summary>One named quality level: anti-aliasing, shadows and render scale.</summary>
public sealed class QualityLevel
{
    public QualityLevel(string name, int antiAliasing, bool shadows, int shadowResolution, float shadowDistance, float renderScale)
    {
        Name = name;
        AntiAliasing = antiAliasing;
        Shadows = shadows;
        ShadowResolution = shadowResolution;
        ShadowDistance = shadowDistance;
        RenderScale = renderScale;
    }

    /// <summary>The level's name as listed in <see cref="QualitySettings.names"/>.</summary>
    public string Name { get; }
    /// <summary>Multisample count: 0, 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }
    /// <summary>Whether the main light casts shadows.</summary>
    public bool Shadows { get; set; }
    /// <summary>Shadow map size in texels.</summary>
    public int ShadowResolution { get; set; }
    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; }
    /// <summary>Fraction of the window's resolution the world is drawn at (0.25..2).</summary>
    public float RenderScale { get; set; }
}
