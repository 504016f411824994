namespace Trazul.Engine.Rendering;

/// <summary>
/// Gizmo lines: a second channel of one-frame debug lines, drawn with the debug lines only while
/// <see cref="visible"/> is on. It is off by default, as a player never sees gizmos; lines drawn while it is off are
/// dropped at once and cost nothing in the render phase.
/// </summary>
public static class Gizmos
{
    static RenderSystem S => EngineRuntime.Current.GetSystem<RenderSystem>();

    /// <summary>Whether gizmo lines are drawn (for this runtime; false until switched on).</summary>
    public static bool visible { get => S.GizmosVisible; set => S.GizmosVisible = value; }

    /// <summary>The colour of the gizmo lines drawn next (white at first).</summary>
    public static Color color { get => S.GizmoColor; set => S.GizmoColor = value; }

    /// <summary>A line between two world points in <see cref="color"/>, for this frame.</summary>
    public static void DrawLine(Vector3 from, Vector3 to)
    {
        var s = S;
        s.QueueGizmoLine(from, to, s.GizmoColor);
    }
}
