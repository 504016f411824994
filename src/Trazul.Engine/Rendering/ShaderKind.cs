namespace Trazul.Engine.Rendering;

/// <summary>What a shader does; the back end has one program per kind.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the main light and ambient light, casts and receives shadows.</summary>
    Lit = 0,
    /// <summary>Opaque, flat colour times texture, no lighting.</summary>
    Unlit = 1,
    /// <summary>Alpha-blended, lit, drawn back to front after opaque geometry.</summary>
    Transparent = 2,
    /// <summary>Opaque with pixels below "_Cutoff" alpha discarded.</summary>
    AlphaCutout = 3,
    /// <summary>Lit ground with a ripple driven by "_TimeIndex", "_AnimTime" and "_Origin".</summary>
    Ground = 4,
}
