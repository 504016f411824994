namespace Trazul.Engine.Rendering;

/// <summary>
/// Everything one frame draws, built by the <see cref="RenderSystem"/> in the render phase into buffers reused from
/// frame to frame. Views are in drawing order (base cameras by depth, each followed by its overlay stack); each view
/// owns ranges of the shared buffers. The screen-space canvas is drawn after all views.
/// </summary>
public sealed class DrawList
{
    public readonly RefList<CameraView> Views = new(4);
    /// <summary>Opaque batches (grouped by mesh, sub-mesh and material); room from the start for a full island's camera and shadow batches.</summary>
    public readonly RefList<MeshBatch> Batches = new(512);
    /// <summary>World matrices (row-vector) of the batches' instances; back ends only read them (a kept pass leaves the ranges that did not change since the last frame as they are).</summary>
    public readonly RefList<Matrix4x4> Instances = new(1024);
    /// <summary>Transparent draws, each view's range sorted back to front.</summary>
    public readonly RefList<MeshDraw> Transparent = new(64);
    /// <summary>Blended unlit triangles: lines and trails as ribbons facing the camera, particles, debug solids.</summary>
    public readonly RefList<ColoredVertex> Triangles = new(1024);
    /// <summary>Thin lines (debug lines, wire shapes).</summary>
    public readonly RefList<LineSegment> Lines = new(256);
    /// <summary>World-space texts projected to the screen.</summary>
    public readonly RefList<TextDraw> Texts = new(32);
    /// <summary>Outlined sub-meshes (see <see cref="Outline"/>).</summary>
    public readonly RefList<OutlineDraw> Outlines = new(16);

    /// <summary>The range of <see cref="Batches"/> drawn into the shadow map: every caster inside the light's box, seen or not.</summary>
    public int ShadowBatchStart, ShadowBatchCount;

    /// <summary>The frame's lighting.</summary>
    public FrameLighting Lighting;

    /// <summary>The current quality level's render scale (1 = full resolution).</summary>
    public float RenderScale = 1f;

    /// <summary>The current quality level's anti-aliasing sample count (0 = off).</summary>
    public int AntiAliasing;

    /// <summary>The screen-space drawing of this frame, drawn over every view in call order.</summary>
    public CanvasCommandList Canvas = null!;

    /// <summary>The drawing of the frame's world-space canvases, each in its own plane (see <see cref="WorldCanvases"/>).</summary>
    public CanvasCommandList WorldCanvas = null!;

    /// <summary>The world-space canvases of this frame, in recorded order; like the canvas lists they are kept until the frame is drawn.</summary>
    public readonly RefList<WorldCanvasDraw> WorldCanvases = new(8);

    /// <summary>The frame number this list was built for.</summary>
    public int FrameCount;

    /// <summary>Total instances over all opaque batches.</summary>
    public int InstanceCount => Instances.Count;

    internal void Clear()
    {
        Views.Clear(); Batches.Clear(); Instances.Clear(); Transparent.Clear();
        Triangles.Clear(); Lines.Clear(); Texts.Clear(); Outlines.Clear();
        ShadowBatchStart = ShadowBatchCount = 0;
    }
}
