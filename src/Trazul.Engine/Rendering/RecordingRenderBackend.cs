namespace Trazul.Engine.Rendering;

/// <summary>A back end for tests: keeps a summary of the last frame (views, batches, instance counts, transparent order, counts of triangles, lines and texts).</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    /// <summary>One view of the last frame.</summary>
    public sealed record ViewRecord(Camera Camera, bool IsOverlay, IReadOnlyList<(Mesh Mesh, Material Material, int Instances)> Batches,
        IReadOnlyList<MeshDraw> Transparent, int Triangles, int Lines, IReadOnlyList<TextDraw> Texts)
    {
        /// <summary>The view's outlined sub-meshes.</summary>
        public IReadOnlyList<OutlineDraw> Outlines { get; init; } = [];
    }

    /// <summary>Frames received.</summary>
    public int Frames { get; private set; }
    /// <summary>The views of the last frame, in drawing order.</summary>
    public List<ViewRecord> Views { get; } = new();
    /// <summary>The lighting of the last frame.</summary>
    public FrameLighting Lighting { get; private set; }
    /// <summary>The canvas commands of the last frame.</summary>
    public int CanvasCommands { get; private set; }
    /// <summary>The world-space canvases of the last frame: placement and number of commands.</summary>
    public List<(Matrix4x4 World, int Commands, int Layer)> WorldCanvases { get; } = new();
    /// <summary>The last frame's list itself (valid until the next frame is built).</summary>
    public DrawList? Last { get; private set; }

    public void Render(DrawList frame)
    {
        Frames++;
        Last = frame;
        Lighting = frame.Lighting;
        CanvasCommands = frame.Canvas.Count;
        WorldCanvases.Clear();
        for (int i = 0; i < frame.WorldCanvases.Count; i++)
        {
            ref var w = ref frame.WorldCanvases[i];
            WorldCanvases.Add((w.World, w.CommandCount, w.Layer));
        }
        Views.Clear();
        for (int v = 0; v < frame.Views.Count; v++)
        {
            ref var view = ref frame.Views[v];
            var batches = new List<(Mesh, Material, int)>();
            for (int b = view.BatchStart; b < view.BatchStart + view.BatchCount; b++)
            {
                ref var batch = ref frame.Batches[b];
                batches.Add((batch.Mesh, batch.Material, batch.InstanceCount));
            }
            Views.Add(new ViewRecord(view.Camera, view.IsOverlay, batches,
                frame.Transparent.AsSpan(view.TransparentStart, view.TransparentCount).ToArray(),
                view.TriangleCount / 3, view.LineCount,
                frame.Texts.AsSpan(view.TextStart, view.TextCount).ToArray())
            {
                Outlines = frame.Outlines.AsSpan(view.OutlineStart, view.OutlineCount).ToArray(),
            });
        }
    }
}
