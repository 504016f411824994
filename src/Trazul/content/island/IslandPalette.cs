/*
 * Supplies the island's colours as red, green, blue and alpha fractions from 0 to 1, so shapes,
 * figures and screens draw on one set. The named fields are built once, when the type is
 * initialised, while Kind picks a colour by number on each call. Its switch answers a number
 * outside 1 to 12, such as 0 or 13, with mid grey instead of throwing. IslandShapes caches
 * materials by name and colour together, so parts share a material only when both match.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The island's flat colours, one place for the whole look.</summary>
public static class IslandPalette
{
    public const string LOG_TAG = "[IslandPalette] ";

    public static readonly Color Sea = new(0.16f, 0.46f, 0.70f, 1f);
    public static readonly Color Sky = new(0.58f, 0.78f, 0.92f, 1f);
    /// <summary>
    /// Backs the loading screen's logo, whose dark brown title colour is set in BuildLoading, so
    /// keep this light enough to read against.
    /// </summary>
    public static readonly Color Sand = new(0.80f, 0.66f, 0.42f, 1f);
    /// <summary>
    /// GroundMat uses this both as part of its cache key and as the ground's tint, with or without
    /// the "Ground" shader.
    /// </summary>
    public static readonly Color Grass = new(0.45f, 0.72f, 0.33f, 1f);
    public static readonly Color GrassDark = new(0.30f, 0.58f, 0.24f, 1f);
    public static readonly Color Paving = new(0.74f, 0.72f, 0.68f, 1f);
    public static readonly Color Badlands = new(0.72f, 0.55f, 0.38f, 1f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.20f, 1f);
    /// <summary>
    /// Also colours the small perch bird's wings, so a change for timber shows there too.
    /// </summary>
    public static readonly Color WoodLight = new(0.72f, 0.52f, 0.30f, 1f);
    public static readonly Color Rope = new(0.82f, 0.70f, 0.45f, 1f);
    public static readonly Color Metal = new(0.52f, 0.55f, 0.60f, 1f);
    public static readonly Color MetalDark = new(0.30f, 0.32f, 0.36f, 1f);
    public static readonly Color Olive = new(0.42f, 0.45f, 0.25f, 1f);
    public static readonly Color Red = new(0.85f, 0.22f, 0.18f, 1f);
    public static readonly Color Yellow = new(0.98f, 0.80f, 0.20f, 1f);
    public static readonly Color White = new(0.95f, 0.95f, 0.93f, 1f);
    public static readonly Color Stone = new(0.62f, 0.60f, 0.58f, 1f);
    public static readonly Color Road = new(0.25f, 0.25f, 0.28f, 1f);
    public static readonly Color Water = new(0.20f, 0.55f, 0.85f, 1f);
    /// <summary>The pond's water: see-through, so the fish show under it.</summary>
    public static readonly Color PondWater = new(0.25f, 0.6f, 0.85f, 0.45f);
    public static readonly Color PondBed = new(0.30f, 0.38f, 0.30f, 1f);
    /// <summary>
    /// Shared by the heron's and the gull's wings.
    /// </summary>
    public static readonly Color HeronGrey = new(0.62f, 0.66f, 0.72f, 1f);
    public static readonly Color Sparrow = new(0.55f, 0.40f, 0.28f, 1f);
    public static readonly Color Teal = new(0.20f, 0.65f, 0.62f, 1f);
    public static readonly Color Belt = new(0.20f, 0.20f, 0.22f, 1f);
    public static readonly Color Sandbag = new(0.78f, 0.70f, 0.50f, 1f);
    public static readonly Color Roof = new(0.70f, 0.25f, 0.20f, 1f);
    public static readonly Color Ghost = new(0.45f, 0.65f, 0.98f, 1f);
    /// <summary>
    /// Alpha 0.82 lets about 18% of what lies behind show through when blended.
    /// </summary>
    public static readonly Color PanelBack = new(0.10f, 0.12f, 0.16f, 0.82f);
    public static readonly Color Arrow = new(1f, 0.85f, 0.1f, 1f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.15f, 1f);
    public static readonly Color Note = new(0.35f, 0.70f, 0.35f, 1f);

    /// <summary>The shelf colour of each goods kind (index = kind number 1-12).</summary>
    public static Color Kind(int subType) => subType switch
    {
        1 => new Color(0.30f, 0.50f, 0.90f, 1f),
        2 => new Color(0.25f, 0.65f, 0.85f, 1f),
        3 => new Color(0.90f, 0.40f, 0.65f, 1f),
        4 => new Color(0.55f, 0.35f, 0.75f, 1f),
        5 => new Color(0.85f, 0.90f, 0.25f, 1f),
        6 => new Color(0.60f, 0.38f, 0.22f, 1f),
        7 => new Color(0.92f, 0.92f, 0.92f, 1f),
        8 => new Color(0.30f, 0.60f, 0.35f, 1f),
        9 => new Color(0.60f, 0.40f, 0.25f, 1f),
        10 => new Color(0.95f, 0.80f, 0.30f, 1f),
        11 => new Color(0.35f, 0.70f, 0.30f, 1f),
        12 => new Color(0.60f, 0.35f, 0.75f, 1f),
        _ => new Color(0.6f, 0.6f, 0.6f, 1f),
    };
}
