namespace Trazul.Engine.Rendering;

/// <summary>
/// One camera's pass in a <see cref="DrawList"/>: its matrices and viewport, what to clear, and the ranges of the
/// draw list's buffers that belong to it.
/// </summary>
public struct CameraView
{
    public Camera Camera;
    /// <summary>World to view (+Z forward), row-vector.</summary>
    public Matrix4x4 View;
    /// <summary>View to clip (depth −1..1), row-vector.</summary>
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Right;
    public Vector3 Up;
    /// <summary>Viewport in pixels from the bottom left.</summary>
    public Rect PixelRect;
    public CameraClearFlags ClearFlags;
    public Color BackgroundColor;
    /// <summary>The render target the view draws into; null for the screen.</summary>
    public Texture2D? Target;
    /// <summary>True for an overlay camera of a stack (clears depth only).</summary>
    public bool IsOverlay;
    public bool Orthographic;
    public float Near, Far;

    public int BatchStart, BatchCount;
    public int TransparentStart, TransparentCount;
    public int TriangleStart, TriangleCount;
    public int LineStart, LineCount;
    public int TextStart, TextCount;
    public int OutlineStart, OutlineCount;
}
