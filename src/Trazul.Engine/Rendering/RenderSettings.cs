namespace Trazul.Engine.Rendering;

/// <summary>Scene-wide lighting settings of the current runtime: ambient light, fog and the main light.</summary>
public static class RenderSettings
{
    static RenderSystem S => EngineRuntime.Current.GetSystem<RenderSystem>();

    /// <summary>The light that reaches every surface from all sides.</summary>
    public static Color ambientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    /// <summary>Multiplier of <see cref="ambientLight"/>.</summary>
    public static float ambientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }
    /// <summary>Whether fog is drawn.</summary>
    public static bool fog { get => S.Fog; set => S.Fog = value; }
    public static Color fogColor { get => S.FogColor; set => S.FogColor = value; }
    public static FogMode fogMode { get => S.FogMode; set => S.FogMode = value; }
    public static float fogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static float fogStartDistance { get => S.FogStart; set => S.FogStart = value; }
    public static float fogEndDistance { get => S.FogEnd; set => S.FogEnd = value; }
    /// <summary>The main light when set; else the first enabled directional light is used.</summary>
    public static Light? sun { get => S.Sun; set => S.Sun = value; }
    /// <summary>The material of the sky (its colour fills the background of cameras that clear to the sky), or null for the default sky.</summary>
    public static Material? skybox { get => S.Skybox; set => S.Skybox = value; }
}
