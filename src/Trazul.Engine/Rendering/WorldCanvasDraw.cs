namespace Trazul.Engine.Rendering;

/// <summary>
/// One world-space canvas of the frame: a range of <see cref="DrawList.WorldCanvas"/> recorded in the canvas's own
/// plane and a matrix that places it in the scene. Canvas space is that of the screen canvas (top-left origin, y down)
/// but in the canvas's units; <see cref="World"/> (row-vector) maps a canvas point (x, y, 0) to the world. Back ends draw
/// the range as quads in the 3D view, tested against the depth buffer without writing to it, in recorded order.
/// </summary>
public struct WorldCanvasDraw
{
    public Matrix4x4 World;
    public int CommandStart, CommandCount;
    /// <summary>The canvas object's layer (cameras whose culling mask leaves it out do not draw it).</summary>
    public int Layer;
    /// <summary>The canvas's centre in the world, for ordering canvases far to near.</summary>
    public Vector3 Center;
}
