using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The pond's fish kinds, registered as templates: a fish rig of the kind's colour with its <see cref="Fish"/>.</summary>
public static class PondTemplates
{
    public const string LOG_TAG = "[PondTemplates] ";

    public const string FISH_ORANGE = "Fish_Orange";
    public const string FISH_YELLOW = "Fish_Yellow";
    public const string FISH_BLUE = "Fish_Blue";

    /// <summary>Nose to tail of a pond fish.</summary>
    public const float FISH_LENGTH = 1f;

    /// <summary>The kinds in the order of the pond's template list.</summary>
    public static readonly (string Name, Color Colour)[] Kinds =
    [
        (FISH_ORANGE, new Color(0.95f, 0.55f, 0.2f, 1f)), (FISH_YELLOW, new Color(0.95f, 0.85f, 0.3f, 1f)), (FISH_BLUE, new Color(0.3f, 0.5f, 0.95f, 1f)),
    ];

    /// <summary>Registers the fish templates.</summary>
    public static void RegisterTemplates()
    {
        foreach (var k in Kinds)
        {
            var kind = k;
            Resources.RegisterTemplate(kind.Name, () => BuildFish(kind.Name, kind.Colour));
        }
    }

    static GameObject BuildFish(string name, Color colour)
    {
        var go = IslandRigs.Fish(null, name, colour, Vector3.Zero, 0f, FISH_LENGTH);
        go.AddComponent<Fish>();
        return go;
    }
}
