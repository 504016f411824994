/*
 * Holds timed draw requests (meshes, debug lines and triangles, gizmo lines) until their time runs
 * out. Each queue method stamps its entry with the current engine time plus a duration, and
 * ExpireQueues later drops the entries whose stamp has been reached. Culling groups are evaluated
 * here too, apart from the queues.
 */
namespace Trazul.Engine.Rendering;

public sealed partial class RenderSystem
{
    // ---- Queues ---------------------------------------------------------------------------------

    internal void QueueMesh(Mesh mesh, int submesh, Matrix4x4 matrix, Material material, int layer, float duration)
    {
        ref var q = ref _queuedMeshes.Add();
        q.Mesh = mesh; q.SubMesh = submesh; q.World = matrix; q.Material = material; q.Layer = layer;
        q.Expires = Now + duration;
    }

    internal void QueueLine(Vector3 a, Vector3 b, Color color, float duration)
    {
        ref var l = ref _debugLines.Add();
        l.Segment = new LineSegment(a, b, color);
        l.Expires = Now + duration;
    }

    internal void QueueGizmoLine(Vector3 a, Vector3 b, Color color)
    {
        if (!GizmosVisible) return;
        ref var l = ref _gizmoLines.Add();
        l.Segment = new LineSegment(a, b, color);
        // No duration is added, so the strict comparison in Compact drops the line at the next
        // ExpireQueues, even if time has not advanced.
        l.Expires = Now;
    }

    /// <summary>Whether gizmo lines are drawn; while false they are dropped as they are queued.</summary>
    internal bool GizmosVisible;

    /// <summary>The colour the next gizmo line is drawn in.</summary>
    internal Color GizmoColor = Color.white;

    internal void QueueTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, float duration)
    {
        ref var t = ref _debugTriangles.Add();
        t.A = a; t.B = b; t.C = c; t.Color = color;
        t.Expires = Now + duration;
    }

    static double Now => EngineRuntime.Current.TimeState.Time;

    internal int QueuedDebugLines => _debugLines.Count;

    void UpdateCullingGroups()
    {
        for (int i = 0; i < _cullingGroups.Count; i++)
        {
            // Caught per group, so one that throws is logged and the rest are still evaluated.
            try { _cullingGroups[i].Evaluate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    void ExpireQueues()
    {
        // Read once, so all four queues are judged against the same instant.
        double now = Now;
        Compact(_queuedMeshes, now);
        Compact(_debugLines, now);
        Compact(_gizmoLines, now);
        Compact(_debugTriangles, now);
    }

    static void Compact<T>(RefList<T> list, double now) where T : struct, ITimed
    {
        // Survivors slide forward in order; keep never passes i, so no unread entry is
        // overwritten. With expiries 5, 2, 7 at time 2, 5 stays, 2 goes, 7 moves to index 1 and
        // the count becomes 2.
        int keep = 0;
        var items = list.Items;
        for (int i = 0; i < list.Count; i++)
            if (items[i].ExpiresAt > now) items[keep++] = items[i];
        list.SetCount(keep);
    }
}
