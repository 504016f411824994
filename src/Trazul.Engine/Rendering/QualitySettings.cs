namespace Trazul.Engine.Rendering;

/// <summary>
/// The quality levels of the current runtime, ordered from cheapest to best: "Low" (no shadows, 0.75 render scale,
/// no anti-aliasing), "Medium" (no shadows, full scale, 2× anti-aliasing), "High" (shadows at 1024 texels over 120 units, 4× anti-aliasing).
/// "High" is current at start. Switching takes effect from the next rendered frame.
/// </summary>
public static class QualitySettings
{
    static RenderSystem S => EngineRuntime.Current.GetSystem<RenderSystem>();

    /// <summary>The level names in order.</summary>
    public static string[] names
    {
        get
        {
            var levels = S.QualityLevels;
            var n = new string[levels.Count];
            for (int i = 0; i < n.Length; i++) n[i] = levels[i].Name;
            return n;
        }
    }

    /// <summary>True once a level was set (by the command line, a setting or the game); false while the start level stands.</summary>
    public static bool isLevelChosen => S.QualityChosen;

    /// <summary>The index of the current level.</summary>
    public static int GetQualityLevel() => S.QualityIndex;

    /// <summary>Switches level; an index out of range logs an error and keeps the current level. <paramref name="applyExpensiveChanges"/> is accepted for familiarity (every change applies).</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => S.SetQualityLevel(index);

    /// <summary>Raised after the level changes, with the previous and the new index.</summary>
    public static event Action<int, int>? activeQualityLevelChanged
    {
        add => S.QualityChanged += value;
        remove => S.QualityChanged -= value;
    }

    /// <summary>The current level.</summary>
    public static QualityLevel current => S.QualityLevels[S.QualityIndex];

    /// <summary>The current level's multisample count.</summary>
    public static int antiAliasing { get => current.AntiAliasing; set => current.AntiAliasing = value; }
    /// <summary>Whether the current level draws shadows.</summary>
    public static bool shadows { get => current.Shadows; set => current.Shadows = value; }
    /// <summary>The current level's shadow map size.</summary>
    public static int shadowResolution { get => current.ShadowResolution; set => current.ShadowResolution = Math.Clamp(value, 256, 8192); }
    /// <summary>The current level's shadow distance.</summary>
    public static float shadowDistance { get => current.ShadowDistance; set => current.ShadowDistance = MathF.Max(1f, value); }
    /// <summary>The current level's render scale.</summary>
    public static float renderScale { get => current.RenderScale; set => current.RenderScale = Math.Clamp(value, 0.25f, 2f); }
}
