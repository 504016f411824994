namespace Trazul.Engine.Tweening;

/// <summary>The alpha of a colour target, for the targets whose opacity is their colour's alpha.</summary>
internal static class ColorAlpha
{
    /// <summary>Sets only the colour's alpha, through the colour setter so an overriding setter sees it.</summary>
    public static void Set(IColorTarget target, float alpha)
    {
        var c = target.color;
        c.a = alpha;
        target.color = c;
    }
}
