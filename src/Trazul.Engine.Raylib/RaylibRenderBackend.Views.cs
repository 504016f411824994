/*
 * Draws camera views: DrawTargetViews handles those with a render target, while DrawFrame calls
 * DrawView directly for those that go to the window. DrawView clears the view's rectangle, then
 * draws opaque batches, outlines, transparent surfaces, world texts, world canvases, loose
 * triangles and lines, in that order. Each view owns start-and-count slices of the frame's shared
 * lists. Rlgl state is global and its vertices are batched, so a step that changes state flushes
 * around the change and puts the state back for the next step.
 */
using Raylib_cs;
using Trazul.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Trazul.Engine.Raylib;

// One camera's pass, to the screen or into its render target.
public sealed unsafe partial class RaylibRenderBackend
{
    // Cameras with a render target first: the canvas shows their pictures this frame.
    void DrawTargetViews(DrawList frame, bool shadows, int screenWidth, int screenHeight)
    {
        for (int v = 0; v < frame.Views.Count; v++)
        {
            ref var view = ref frame.Views[v];
            if (view.Target is null) continue;
            // Flushes vertices still waiting, which would otherwise be drawn into this target.
            Rlgl.DrawRenderBatchActive();
            RL.BeginTextureMode(_textures.GetTarget(view.Target));
            // Targets are drawn at full size; the render scale applies only to views in the
            // window.
            DrawView(frame, ref view, shadows, 1f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            RL.EndTextureMode();
        }
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>
    /// Scale multiplies the pixel rectangle only; the matrices stay the same. It is below 1 when
    /// the window's views go to a smaller off-screen target.
    /// </summary>
    void DrawView(DrawList frame, ref CameraView view, bool shadows, float scale)
    {
        Rlgl.DrawRenderBatchActive();
        var r = view.PixelRect;
        // Truncation could give an empty rectangle, so the size is kept at 1 or more: a width of 1
        // at scale 0.5 becomes 0, then 1.
        int x = (int)(r.x * scale), y = (int)(r.y * scale), w = Math.Max(1, (int)(r.width * scale)), h = Math.Max(1, (int)(r.height * scale));
        Rlgl.Viewport(x, y, w, h);
        // A GL clear ignores the viewport but obeys the scissor, so this keeps it from wiping
        // other views.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // An overlay keeps the picture beneath it and clears only depth, whatever its own flags
        // say.
        var clear = view.IsOverlay ? CameraClearFlags.Depth : view.ClearFlags;
        if (clear != CameraClearFlags.Nothing)
        {
            var c = view.BackgroundColor;
            // ClearScreenBuffers clears colour and depth together; masking the colour writes
            // leaves a depth-only clear.
            if (clear == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
            // A render target keeps the clear colour's alpha, so the panel behind its image shows through.
            byte alpha = view.Target is null ? (byte)255 : (byte)(Math.Clamp(c.a, 0f, 1f) * 255);
            Rlgl.ClearColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), alpha);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // A new stamp makes every surface program out of date, so Surface uploads this view's
        // camera, light and fog values when it is first used here.
        _viewStamp++;

        // Opaque surfaces replace what is behind them: blending them would only cost the rasteriser a read and a mix
        // for every sample of every pixel (and leave the picture to the draw order where a colour's alpha is below 1).
        Rlgl.DisableColorBlend();
        for (int b = view.BatchStart; b < view.BatchStart + view.BatchCount; b++)
        {
            ref var batch = ref frame.Batches[b];
            if (!_meshes.TryGet(batch.Mesh, batch.SubMesh, out var gpu)) continue;
            bool instanced = batch.InstanceCount >= InstancingThreshold && batch.Material.enableInstancing;
            // Surface picks the program and SetMaterial then fills its shared material, so both
            // must run before each draw.
            var p = Surface(batch.Material, instanced, batch.ReceiveShadows, frame, ref view, shadows);
            SetMaterial(p, batch.Material);
            // The program already matches the instancing choice, so one material serves both
            // parameters.
            DrawInstances(gpu, ref p.Material, ref p.Material, frame, batch.InstanceStart, batch.InstanceCount, instanced);
        }
        Rlgl.EnableColorBlend();

        if (view.OutlineCount > 0) DrawOutlines(frame, ref view, w, h);

        if (view.TransparentCount > 0)
        {
            // Transparent surfaces are still hidden by opaque ones but write no depth, so they
            // don't cut each other out; list order decides how they blend.
            Rlgl.DisableDepthMask();
            for (int i = view.TransparentStart; i < view.TransparentStart + view.TransparentCount; i++)
            {
                ref var d = ref frame.Transparent[i];
                if (!_meshes.TryGet(d.Mesh, d.SubMesh, out var gpu)) continue;
                var p = Surface(d.Material, false, true, frame, ref view, shadows);
                SetMaterial(p, d.Material);
                RL.DrawMesh(gpu, p.Material, Matrix4x4.Transpose(d.World));
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
        }

        DrawWorldTexts(frame, ref view);
        DrawWorldCanvases(frame, ref view);

        if (view.TriangleCount > 0)
        {
            // Batched vertices are drawn with the state in force at the flush, so earlier ones
            // must go out before culling and depth writes change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.Begin(DrawMode.Triangles);
            // Each entry is one vertex, so three make a triangle and TriangleCount counts
            // vertices.
            for (int i = view.TriangleStart; i < view.TriangleStart + view.TriangleCount; i++)
            {
                ref var v = ref frame.Triangles[i];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
            // Flushed before the state is restored, or the triangles would be culled and write
            // depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            DrawCalls++;
        }

        if (view.LineCount > 0)
        {
            Rlgl.Begin(DrawMode.Lines);
            for (int i = view.LineStart; i < view.LineStart + view.LineCount; i++)
            {
                ref var l = ref frame.Lines[i];
                Rlgl.Color4ub(l.Color.r, l.Color.g, l.Color.b, l.Color.a);
                Rlgl.Vertex3f(l.From.X, l.From.Y, l.From.Z);
                Rlgl.Vertex3f(l.To.X, l.To.Y, l.To.Z);
            }
            Rlgl.End();
            // Sends the lines out while this view's matrices and viewport still apply.
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }
    }
}
