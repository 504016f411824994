namespace Trazul.Engine.Animation;

/// <summary>A component whose opacity a clip's "alpha" curve drives (canvas groups, images, texts).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0..1.</summary>
    float alpha { get; set; }
}
