namespace Trazul.Engine.Raylib;

/// <summary>What one build of the surface program does; each combination is compiled once, when first drawn.</summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    /// <summary>Instance matrices from the instanced attribute in place of the model matrix.</summary>
    Instanced = 1,
    /// <summary>Fragments below the material's cut-off are discarded.</summary>
    CutOut = 2,
    /// <summary>The shadow map is looked up.</summary>
    Shadows = 4,
}
