namespace Trazul.Engine.Rendering;

/// <summary>Draws the frames the <see cref="RenderSystem"/> builds. The window back end draws with the GPU; tests record.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame; called once per frame at the end of the render phase. The list is valid only during the call.</summary>
    void Render(DrawList frame);
}
