namespace Trazul.Engine.Tweening;

/// <summary>Anything with a colour that a colour tween can drive (images, text, materials).</summary>
public interface IColorTarget
{
    /// <summary>The colour, alpha included.</summary>
    Color color { get; set; }
}
