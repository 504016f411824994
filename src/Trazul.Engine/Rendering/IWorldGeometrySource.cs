namespace Trazul.Engine.Rendering;

/// <summary>
/// A component that adds camera-dependent geometry to each view of the draw list (line and trail ribbons facing the
/// camera, particle billboards, world text). Sources register with the <see cref="RenderSystem"/> while enabled.
/// </summary>
public interface IWorldGeometrySource
{
    /// <summary>The layer of the source's object (checked against each camera's culling mask).</summary>
    int Layer { get; }

    /// <summary>Appends this source's geometry for one view to <paramref name="list"/>; must not allocate in steady play.</summary>
    void Emit(in CameraView view, DrawList list);
}
