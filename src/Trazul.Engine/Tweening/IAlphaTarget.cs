namespace Trazul.Engine.Tweening;

/// <summary>Anything with an opacity that a fade tween can drive (canvas groups, images, text).</summary>
public interface IAlphaTarget
{
    /// <summary>The opacity, nominally 0 (invisible) to 1 (opaque).</summary>
    float alpha { get; set; }
}
