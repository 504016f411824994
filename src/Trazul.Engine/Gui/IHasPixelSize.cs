namespace Trazul.Engine.Gui;

/// <summary>An image resource that knows its size in pixels (textures and sprites).</summary>
internal interface IHasPixelSize
{
    Vector2 PixelSize { get; }
}
