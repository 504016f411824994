namespace Trazul.Engine.Rendering;

/// <summary>A back end that draws nothing (headless runs); it counts the frames it was given.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>Frames received.</summary>
    public int Frames { get; private set; }

    public void Render(DrawList frame) => Frames++;
}
